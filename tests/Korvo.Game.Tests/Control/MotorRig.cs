/*
 * Gives motor tests a small physics world that only moves when they step it. The constructor
 * builds the ground, then the caller's level, then the character, all inside the entered world. A
 * manual clock and a fixed step equal to the frame step keep runs repeatable, and Listener,
 * sitting on the character, logs the motor's messages with frame numbers that tests can compare.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Game.Control;

namespace Korvo.Game.Tests.Control;

/// <summary>A world with ground and one motor-driven character, stepped one fixed step per frame.</summary>
internal sealed class MotorRig : IDisposable
{
    public readonly World World;
    public readonly CharacterMotor Motor;
    public readonly Listener Messages;
    public readonly float Dt;

    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = [];

        public void OnJump() => Heard.Add($"OnJump@{world!.Time.frameCount}");

        public void OnFall() => Heard.Add($"OnFall@{world!.Time.frameCount}");

        public void OnLand() => Heard.Add($"OnLand@{world!.Time.frameCount}");

        public void OnExternalVelocity() => Heard.Add("OnExternalVelocity");

        /// <summary>
        /// Returns the frame of the first matching entry, so "OnJump@12" gives 12, and -1 if there
        /// is none. OnExternalVelocity is logged without a frame, so it gives -1 even when it was
        /// heard.
        /// </summary>
        public int FrameOf(string message) =>
            Heard.Find(h => h.StartsWith(message + "@", StringComparison.Ordinal)) is { } line ? int.Parse(line[(message.Length + 1)..]) : -1;
    }

    public MotorRig(Vector3 feet, float dt = 0.02f, Action? level = null, bool ground = true)
    {
        Dt = dt;
        World = new World("motor", new ManualClock());
        World.Time.fixedDeltaTime = dt;
        using (World.Enter())
        {
            // The slab is 1 thick and centred at -0.5, which puts its top at y = 0; feet at y = 0
            // therefore stand on it.
            if (ground) Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            // Runs before the character exists, so the callback can add geometry but cannot use
            // Motor or Messages.
            level?.Invoke();
            var go = new GameObject("character");
            go.transform.position = feet;
            CharacterController cc = go.AddComponent<CharacterController>();
            cc.skinWidth = 0.02f;
            Motor = go.AddComponent<CharacterMotor>();
            Messages = go.AddComponent<Listener>();
        }
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        if (rotation is { } r) go.transform.rotation = r;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public Vector3 Position => Motor.transform.position;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Steps until <paramref name="done"/> or the limit; returns the frames run.</summary>
    public int StepUntil(Func<bool> done, int limit = 1000)
    {
        // The condition is tested before each step, so 0 means it already held. A result equal to
        // the limit does not tell whether it came true on the last step.
        int n = 0;
        while (!done() && n < limit)
        {
            World.Step(Dt);
            n++;
        }
        return n;
    }

    public void Dispose() => World.Dispose();
}
