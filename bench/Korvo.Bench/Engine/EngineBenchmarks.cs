/*
 * Measures one frame over many small behaviours and the copying of a 50-object template.
 * BenchmarkDotNet calls Setup before measuring, and DestroyCopies after each iteration of the copy
 * benchmark. The two benchmarks use separate worlds, so copies never add to the frame being timed.
 */
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvo.Engine.Core;

namespace Korvo.Bench.Engine;

[MemoryDiagnoser]
public class EngineBenchmarks
{
    /// <summary>
    /// Setup puts ten behaviours on each object, so this must stay a multiple of 10;
    /// EngineBenchmark divides the frame time by it.
    /// </summary>
    public const int BehaviourCount = 10000;
    /// <summary>
    /// Both the calls per iteration and the list's capacity, so that the list does not grow while
    /// copies are timed.
    /// </summary>
    private const int CopiesPerIteration = 200;

    private World _frameWorld = null!;
    private World _copyWorld = null!;
    private GameObject _template = null!;
    private readonly List<GameObject> _copies = new(CopiesPerIteration);

    [GlobalSetup]
    public void Setup()
    {
        _frameWorld = new World("frame");
        using (_frameWorld.Enter())
        {
            for (int i = 0; i < BehaviourCount / 10; i++)
            {
                var gameObject = new GameObject($"o{i}");
                for (int j = 0; j < 10; j++)
                {
                    gameObject.AddComponent<Spinner>();
                }
            }
        }
        // One frame before measuring, so first-frame work on the new behaviours stays out of the
        // result.
        _frameWorld.Step(0.02f);

        _copyWorld = new World("copy");
        _template = BuildTemplate();
    }

    /// <summary>One frame's Update pass over 10,000 enabled behaviours that each do a little work.</summary>
    [Benchmark]
    public void FrameWith10000Behaviours() => _frameWorld.Step(0f);

    [Benchmark]
    [InvocationCount(CopiesPerIteration)]
    public GameObject Instantiate50NodeTemplate()
    {
        using (_copyWorld.Enter())
        {
            GameObject copy = EngineObject.Instantiate(_template, new Vector3(1, 2, 3), Quaternion.Identity);
            _copies.Add(copy);
            return copy;
        }
    }

    /// <summary>
    /// Runs outside the timed part and keeps copies from piling up across iterations.
    /// </summary>
    [IterationCleanup(Target = nameof(Instantiate50NodeTemplate))]
    public void DestroyCopies()
    {
        foreach (GameObject copy in _copies)
        {
            EngineObject.DestroyImmediate(copy);
        }
        _copies.Clear();
    }

    /// <summary>A character-like tree: 50 objects, each with a behaviour holding values and references.</summary>
    private static GameObject BuildTemplate()
    {
        GameObject root = GameObject.CreateTemplate("character");
        var nodes = new List<GameObject> { root };
        for (int i = 1; i < 50; i++)
        {
            // Gives each node up to three children: bones 1 to 3 hang under the root, bone 4 under
            // bone 1, bone 49 under bone 16. The parent's index is always below i, so it already
            // exists.
            GameObject parent = nodes[(i - 1) / 3];
            nodes.Add(parent.CreateChild($"bone{i}"));
        }
        foreach (GameObject node in nodes)
        {
            var part = node.AddComponent<Part>();
            part.Root = root;
            part.Parent = node.transform.parent;
            part.Offsets = new[] { Vector3.One, Vector3.UnitY };
        }
        return root;
    }

    public sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += 0.5f;
    }

    public sealed class Part : Behaviour
    {
        public float Weight = 1f;
        public string Label = "bone";
        public GameObject? Root;
        public Transform? Parent;
        public Vector3[] Offsets = System.Array.Empty<Vector3>();
        public List<int> Flags = new();
    }
}
