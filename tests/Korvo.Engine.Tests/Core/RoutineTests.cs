/*
 * Checks when routines resume after each kind of wait, and when routines and repeating invokes
 * stop. Runner.Waits logs the frame number before and after one wait chosen by name, so a test can
 * tell how many frames it took. Routines are started either by method name or from an enumerator,
 * and then only World.Step moves them on.
 */
using System.Collections;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Tests.Core;

public class RoutineTests
{
    public sealed class Runner : Behaviour
    {
        public readonly List<string> Events = new();
        public int Ticks;
        public bool Flag;

        /// <summary>
        /// The parameter is an object so that the method can also be started by name with one
        /// argument. A kind that matches no case waits for nothing and goes straight on to "end".
        /// </summary>
        public IEnumerator Waits(object? kind)
        {
            Events.Add($"begin {World.Current!.Time.frameCount}");
            switch ((string)kind!)
            {
                case "frame":
                    yield return null;
                    break;
                case "seconds":
                    yield return new WaitForSeconds(0.5f);
                    break;
                case "realtime":
                    yield return new WaitForSecondsRealtime(0.5f);
                    break;
                case "end":
                    yield return WaitForEndOfFrame.Instance;
                    break;
                case "fixed":
                    yield return WaitForFixedUpdate.Instance;
                    break;
                case "until":
                    yield return new WaitUntil(() => Flag);
                    break;
                case "nested":
                    yield return Inner();
                    break;
            }
            Events.Add($"end {World.Current!.Time.frameCount}");
        }

        public void Tick() => Ticks++;

        /// <summary>
        /// Yields twice, so the outer routine gets control back two frames later.
        /// </summary>
        private IEnumerator Inner()
        {
            yield return null;
            yield return null;
        }

        protected override void LateUpdate() => Events.Add($"late {World.Current!.Time.frameCount}");
    }

    /// <summary>
    /// Routines start after frame 1. "seconds" needs 0.5 / 0.125 = 4 more frames and ends in frame
    /// 5; "nested" spends two frames in Inner and ends in frame 3. The rest finish within the next
    /// frame.
    /// </summary>
    [Theory]
    [InlineData("frame", 2)]
    [InlineData("seconds", 5)]
    [InlineData("end", 2)]
    [InlineData("fixed", 2)]
    [InlineData("nested", 3)]
    public void EachWaitResumesAtTheRightFrame(string kind, int endFrame)
    {
        using var world = new World();
        Runner runner;
        using (world.Enter())
        {
            runner = new GameObject("r").AddComponent<Runner>();
        }
        // Frames of 1/8 s keep the clock exact in binary floating point.
        world.Step(0.125f);
        // Drops the "late 1" entry from the first step, so that index 0 is the routine's own first
        // event.
        runner.Events.Clear();
        // StartRoutine runs the method up to its first yield before returning. It is called
        // outside Enter here, yet Waits reads World.Current, so the call itself has to make the
        // runner's world current.
        Routine routine = runner.StartRoutine("Waits", kind);
        Assert.Equal("begin 1", runner.Events[0]);
        // The limit of 40 makes a wait that never ends fail the test instead of hanging it.
        for (int i = 0; i < 40 && routine.IsRunning; i++)
        {
            world.Step(0.125f);
        }
        Assert.False(routine.IsRunning);
        Assert.Contains($"end {endFrame}", runner.Events);
    }

    [Fact]
    public void PausedWorldHoldsScaledWaitsButNotRealtimeOnes()
    {
        using var world = new World();
        Runner runner;
        using (world.Enter())
        {
            runner = new GameObject("r").AddComponent<Runner>();
        }
        world.Time.timeScale = 0f;
        Routine scaled = runner.StartRoutine(runner.Waits("seconds"));
        Routine realtime = runner.StartRoutine(runner.Waits("realtime"));
        // 40 steps of 0.02 s make 0.8 s of unscaled time, more than the 0.5 s both routines wait
        // for. Scaled time stays at 0, so only the realtime wait can end.
        for (int i = 0; i < 40; i++)
        {
            world.Step(0.02f);
        }
        Assert.True(scaled.IsRunning);
        Assert.False(realtime.IsRunning);
    }

    [Fact]
    public void ConditionWaitsAndStopsWhenDisabled()
    {
        using var world = new World();
        Runner runner;
        using (world.Enter())
        {
            runner = new GameObject("r").AddComponent<Runner>();
        }
        Routine routine = runner.StartRoutine(runner.Waits("until"));
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.True(routine.IsRunning);
        runner.Flag = true;
        // The condition is checked again during a step, so setting the flag alone does not finish
        // the routine.
        world.Step(0.02f);
        Assert.False(routine.IsRunning);

        Routine stopped = runner.StartRoutine(runner.Waits("seconds"));
        runner.enabled = false;
        // Disabling the behaviour stops its routines at once, without a step.
        Assert.False(stopped.IsRunning);
        runner.enabled = true;
        // An unknown name returns a Routine that is not running, rather than null, and logs an
        // error message.
        Assert.False(runner.StartRoutine("NoSuchRoutine").IsRunning);
        Assert.True(world.Log.Contains("StartRoutine: 'Runner' has no routine method 'NoSuchRoutine'"));
    }

    [Fact]
    public void InvokeRepeatingCallsAtItsRateUntilCancelled()
    {
        using var world = new World();
        Runner runner;
        using (world.Enter())
        {
            runner = new GameObject("r").AddComponent<Runner>();
        }
        runner.InvokeRepeating("Tick", 0.1f, 0.2f);
        for (int i = 0; i < 50; i++)
        {
            world.Step(0.02f);
        }
        // Due at 0.1, 0.3, 0.5, 0.7, 0.9 within one second.
        Assert.Equal(5, runner.Ticks);
        Assert.True(runner.IsInvoking("Tick"));
        runner.CancelInvoke("Tick");
        // The next call would be due at 1.1 s, within this step, so an unchanged count proves that
        // the cancel took hold.
        world.Step(1f);
        Assert.Equal(5, runner.Ticks);
        Assert.False(runner.IsInvoking());
    }
}
