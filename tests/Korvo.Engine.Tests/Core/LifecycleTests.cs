/*
 * Pins the order and timing of behaviour callbacks, from Awake through disposal of the world.
 * Tests attach a Recorder with a journal list, drive the world with Step, and compare the journal.
 * Enabling, disabling and activating write to it at once, while Start, the update calls and
 * destruction wait for a step. Tests clear the journal between phases so that each comparison
 * covers one phase.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void CallbacksRunInOrderAndStartSeesFieldsSetAfterCreation()
    {
        using var world = new World();
        var journal = new List<string>();
        Recorder recorder;
        using (world.Enter())
        {
            var template = GameObject.CreateTemplate("T");
            template.AddComponent<Recorder>();
            recorder = EngineObject.Instantiate(template).GetComponent<Recorder>()!;
            // Awake ran inside Instantiate, before the journal existed.
            recorder.Journal = journal;
            recorder.Value = 42;
        }
        world.Step(0.02f);
        // Start is held back until the first step, so it sees the value assigned after Instantiate
        // returned, not the default 0.
        Assert.Equal(42, recorder.ValueSeenAtStart);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        recorder.enabled = false;
        // This step adds nothing to the journal, as the behaviour is disabled. Start is also
        // missing after re-enabling, because it runs once per behaviour.
        world.Step(0.02f);
        recorder.enabled = true;
        world.Step(0.02f);
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        // Destroy only marks the object; it still gets its full round of updates in the next step
        // before OnDisable and OnDestroy.
        EngineObject.Destroy(recorder.gameObject);
        world.Step(0.02f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.True(recorder.gameObject.IsDestroyed);
        Assert.False(recorder.IsAlive());
    }

    [Fact]
    public void AwakeWaitsForActivationAndTemplatesNeverRun()
    {
        using var world = new World();
        var journal = new List<string>();
        using (world.Enter())
        {
            var template = GameObject.CreateTemplate("T");
            template.AddComponent<Recorder>().Journal = journal;

            var parent = new GameObject("parent");
            parent.SetActive(false);
            GameObject child = parent.CreateChild("child");
            child.AddComponent<Recorder>().Journal = journal;
            // A step must not wake a child whose parent is inactive, nor anything on a template.
            world.Step(0.02f);
            Assert.Empty(journal);

            parent.SetActive(true);
            // Activation wakes the child inside SetActive, before any further step.
            Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        }
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndPauseAtZeroScale()
    {
        using var world = new World();
        var journal = new List<string>();
        using (world.Enter())
        {
            new GameObject("a").AddComponent<Recorder>().Journal = journal;
        }
        world.Step(0.1f);
        // A frame of 0.1 s holds five fixed steps of 0.02 s.
        Assert.Equal(5, journal.FindAll(s => s == "r.FixedUpdate").Count);
        Assert.Equal(0.1f, world.Time.deltaTime, 5);

        journal.Clear();
        world.Time.timeScale = 0f;
        world.Step(0.1f);
        // At zero scale Update still runs but sees no time pass, and no fixed steps fall due.
        // Unscaled time keeps counting, 0.1 + 0.1 = 0.2.
        Assert.Equal(0f, world.Time.deltaTime);
        Assert.DoesNotContain("r.FixedUpdate", journal);
        Assert.Contains("r.Update", journal);
        Assert.Equal(0.2f, world.Time.unscaledTime, 5);
    }

    [Fact]
    public void QuitCallsOnApplicationQuitOnce()
    {
        using var world = new World();
        var journal = new List<string>();
        using (world.Enter())
        {
            new GameObject("a").AddComponent<Recorder>().Journal = journal;
        }
        world.Step(0.02f);
        world.Application.Quit();
        // The second step after Quit is there to catch a repeated call.
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Single(journal, s => s == "r.OnApplicationQuit");
    }

    [Fact]
    public void ExceptionInOneBehaviourIsLoggedAndOthersStillRun()
    {
        using var world = new World();
        var journal = new List<string>();
        using (world.Enter())
        {
            // The throwing behaviour is created ahead of the good one, so an exception that
            // escaped its own call would stop the frame before the recorder ran.
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>().Journal = journal;
        }
        world.Step(0.02f);
        Assert.Contains("r.Update", journal);
        Assert.True(world.Log.ContainsPart("Thrower.Update on 'bad'"));
    }

    [Fact]
    public void DisposingAWorldDestroysItsObjectsBeforeItsSystemsAndSystemsInReverseOrder()
    {
        var journal = new List<string>();
        // Not in a using statement, because Dispose is the call under test.
        var world = new World();
        world.AddSystem(new JournalSystem("physics", journal));
        world.AddSystem(new JournalSystem("network", journal));
        using (world.Enter())
        {
            var kept = new GameObject("kept");
            EngineObject.DontDestroyOnLoad(kept);
            new GameObject("player").AddComponent<Recorder>().Journal = journal;
        }
        world.Dispose();
        // "kept" was created first but goes last, since DontDestroyOnLoad moves it out of the
        // ordinary scene. Systems hear of an object before its own OnDisable and OnDestroy run, in
        // the order they were added, and are disposed in reverse order once no objects are left.
        Assert.Equal(new[]
        {
            "physics saw player destroyed", "network saw player destroyed", "r.OnDisable", "r.OnDestroy",
            "physics saw kept destroyed", "network saw kept destroyed", "network disposed", "physics disposed",
        }, journal);
    }

    /// <summary>
    /// Writes into the same list as the Recorder, so one comparison shows how system and behaviour
    /// events interleave.
    /// </summary>
    private sealed class JournalSystem : IWorldSystem
    {
        private readonly string _name;
        private readonly List<string> _journal;

        public JournalSystem(string name, List<string> journal)
        {
            _name = name;
            _journal = journal;
        }

        public void OnObjectDestroyed(GameObject gameObject) => _journal.Add($"{_name} saw {gameObject.name} destroyed");

        public void Dispose() => _journal.Add($"{_name} disposed");
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new System.InvalidOperationException("boom");
    }
}
