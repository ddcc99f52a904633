/*
 * Serves the lifecycle tests as a probe: each engine callback appends its label and name to a list
 * that the test supplies and may share between several objects.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// While this is null, calls go unrecorded without error. A test that wants Awake in the
    /// journal has to assign it before the object becomes active.
    /// </summary>
    public List<string>? Journal;
    public string Label = "r";
    public int Value;
    /// <summary>
    /// Stays at -1 until Start has run, then holds what Value was at that moment.
    /// </summary>
    public int ValueSeenAtStart = -1;

    protected override void Awake() => Journal?.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal?.Add($"{Label}.OnEnable");

    protected override void Start()
    {
        ValueSeenAtStart = Value;
        Journal?.Add($"{Label}.Start");
    }

    protected override void FixedUpdate() => Journal?.Add($"{Label}.FixedUpdate");

    protected override void Update() => Journal?.Add($"{Label}.Update");

    protected override void LateUpdate() => Journal?.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Journal?.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal?.Add($"{Label}.OnDestroy");

    protected override void OnApplicationQuit() => Journal?.Add($"{Label}.OnApplicationQuit");
}
