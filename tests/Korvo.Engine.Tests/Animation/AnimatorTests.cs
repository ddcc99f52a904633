/*
 * Steps animators through whole frames and checks the states, events, bone positions and log lines
 * that come out. Rig builds a fresh world, a small skeleton and a two-layer controller, and a test
 * then sets parameters or plays a state, advances time with Steps and reads the result. The
 * expected numbers follow from the 0.05 s default step together with the key times, fade lengths
 * and conditions in BuildController, so changing one of those shifts the expectations of several
 * tests. EventLog sits on the same object as the Animator, where it receives the clip events and
 * the IK callback.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;

namespace Korvo.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Receives the clips' events and notes the state time it saw them at.</summary>
    public sealed class EventLog : Behaviour
    {
        /// <summary>
        /// Entries stay in arrival order, so comparing the whole list checks both the order and the
        /// number of calls.
        /// </summary>
        public readonly List<string> Seen = new();

        public void OnAction() => Seen.Add($"OnAction@{Time()}");

        public void FootStep() => Seen.Add($"FootStep@{Time()}");

        /// <summary>
        /// Writes the event's argument instead of the time, which lets a test see that the string
        /// given to AddEvent arrives with the call.
        /// </summary>
        public void ReloadComplete(object? arg) => Seen.Add($"ReloadComplete:{arg}");

        /// <summary>
        /// Adds to the position instead of setting it. The sum stays at one offset only because a
        /// new pose overwrites the chest before the next call; without that, two frames would give
        /// 0.6 on X.
        /// </summary>
        public void OnAnimatorIK(int layer)
        {
            // The pose is already written here; what is set now stays until the next frame.
            GetComponent<Animator>()!.GetBoneTransform("Chest")!.localPosition += new Vector3(0.3f, 0f, 0f);
        }

        /// <summary>
        /// Two decimals hide the rounding error of summed 0.05 steps, and the invariant culture
        /// keeps the decimal point on machines that would print a comma. It needs a current world,
        /// so it works only while one is entered or stepping.
        /// </summary>
        private string Time() => World.Current!.Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A small body: Body/Hips/Spine/Chest/Head and Body/Hips/LegL, with a two-layer controller.</summary>
    private sealed class Rig : System.IDisposable
    {
        public readonly World World = new();
        public readonly GameObject Body;
        public readonly Animator Animator;
        public readonly EventLog Events;
        public readonly Transform Hips;
        public readonly Transform Chest;
        public readonly Transform Leg;
        public readonly AnimatorController Controller;

        /// <summary>
        /// Objects are created inside World.Enter so that they belong to this world. The hips start
        /// at height 1, the same as in the idle clip, so a later change in height comes from
        /// another state. With ik set, the upper layer calls OnAnimatorIK.
        /// </summary>
        public Rig(bool ik = false)
        {
            Controller = BuildController(ik);
            using (World.Enter())
            {
                Body = new GameObject("Body");
                Hips = Body.CreateChild("Hips").transform;
                Hips.localPosition = new Vector3(0f, 1f, 0f);
                Transform spine = Hips.gameObject.CreateChild("Spine").transform;
                Chest = spine.gameObject.CreateChild("Chest").transform;
                Chest.gameObject.CreateChild("Head");
                Leg = Hips.gameObject.CreateChild("LegL").transform;
                Events = Body.AddComponent<EventLog>();
                Animator = Body.AddComponent<Animator>();
                Animator.controller = Controller;
            }
        }

        /// <summary>
        /// Static, so that a test can use the same controller on a skeleton of its own. Tracks name
        /// bones either by a path such as "Hips/LegL" or by a bare name such as "Chest", which lies
        /// deeper in the body.
        /// </summary>
        public static AnimatorController BuildController(bool ik)
        {
            var idle = new AnimationClip("idle", loop: true);
            idle.Track("Hips").Position(0f, new Vector3(0f, 1f, 0f)).Position(1f, new Vector3(0f, 1f, 0f));
            var walk = new AnimationClip("walk", loop: true);
            // A single key holds the hips at 0.5 for the whole clip, which makes blends with the
            // idle height of 1 easy to work out. The leg's keys are what stretch the walk to one
            // second.
            walk.Track("Hips").Position(0f, new Vector3(0f, 0.5f, 0f));
            walk.Track("Hips/LegL").Rotation(0f, 0f, 0f, 0f).Rotation(0.5f, 40f, 0f, 0f).Rotation(1f, 0f, 0f, 0f);
            walk.AddEvent(0.5f, "FootStep");
            var fire = new AnimationClip("fire");
            fire.Track("Chest").Position(0f, Vector3.Zero).Position(0.3f, new Vector3(0f, 0f, -0.1f));
            fire.AddEvent(0.1f, "OnAction");
            var reload = new AnimationClip("reload");
            // This clip has no tracks whose keys could give it a length, so the length is set by
            // hand. The event lies exactly on the end, the spot where an off-by-one in the time
            // window would lose it.
            reload.length = 0.5f;
            reload.AddEvent(0.5f, "ReloadComplete", "magazine");
            var aim = new AnimationClip("aim");
            aim.Track("Chest").Position(0f, new Vector3(0f, 0.2f, 0f));
            // A trap for the mask: the upper layer plays this clip but may not touch the hips, so
            // a hips position near 5 means that the mask leaked.
            aim.Track("Hips").Position(0f, new Vector3(5f, 5f, 5f));

            var controller = new AnimatorController("soldier")
                .AddParameter("Velocity", AnimatorControllerParameterType.Float)
                .AddParameter("Shoot", AnimatorControllerParameterType.Trigger)
                .AddParameter("reloading", AnimatorControllerParameterType.Trigger)
                .AddParameter("UpperState", AnimatorControllerParameterType.Int);
            AnimatorControllerLayer lower = controller.baseLayer;
            AnimatorState idleState = lower.AddState("Idle", idle);
            AnimatorState walkState = lower.AddState("Walk", walk);
            AnimatorState fireState = lower.AddState("Fire", fire);
            AnimatorState reloadState = lower.AddState("Reload", reload);
            // The two conditions share the threshold 0.4, so a test that wants to stay in Walk has
            // to raise Velocity above it first; at the default of 0 the walk fades back to Idle.
            idleState.AddTransition(walkState).AddCondition(AnimatorConditionMode.Greater, "Velocity", 0.4f).Over(0.2f);
            walkState.AddTransition(idleState).AddCondition(AnimatorConditionMode.Less, "Velocity", 0.4f).Over(0.2f);
            // Allowing a transition to itself lets a second Shoot restart a shot that is still
            // playing. The zero fade makes the new state current in the frame that takes the
            // trigger.
            lower.AddAnyStateTransition(fireState).When("Shoot").Over(0f).canTransitionToSelf = true;
            lower.AddAnyStateTransition(reloadState).When("reloading").Over(0f);
            fireState.AddTransition(idleState).ExitAt(1f).Over(0f);
            reloadState.AddTransition(idleState).ExitAt(1f).Over(0f);

            // The mask names Spine and thereby covers the chest below it, while the hips above it
            // stay with the base layer.
            AnimatorControllerLayer upper = controller.AddLayer("Upper", new AvatarMask("Spine"));
            upper.iKPass = ik;
            AnimatorState rest = upper.AddState("Rest");
            AnimatorState aimState = upper.AddState("Aim", aim);
            rest.AddTransition(aimState).WhenEquals("UpperState", 1).Over(0f);
            aimState.AddTransition(rest).WhenEquals("UpperState", 0).Over(0f);
            return controller;
        }

        /// <summary>
        /// Advances whole frames, so count times dt is the time played: 12 steps of 0.05 s make 0.6
        /// s.
        /// </summary>
        public void Steps(int count, float dt = 0.05f)
        {
            for (int i = 0; i < count; i++)
            {
                World.Step(dt);
            }
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The two numbers after the mode are the fewest and the most poses allowed in 60 frames. At 50
    /// units about one frame in three may pose, hence 15 to 25; at 200 none does unless the mode or
    /// the culling switch says otherwise. In the last two rows nothing is drawn, and there the mode
    /// alone decides, even with distance culling off.
    /// </summary>
    [Theory]
    [InlineData(10f, true, AnimatorCullingMode.CullUpdateTransforms, 60, 60)]
    [InlineData(50f, true, AnimatorCullingMode.CullUpdateTransforms, 15, 25)]
    [InlineData(200f, true, AnimatorCullingMode.CullUpdateTransforms, 0, 0)]
    [InlineData(200f, true, AnimatorCullingMode.AlwaysAnimate, 60, 60)]
    [InlineData(200f, false, AnimatorCullingMode.CullUpdateTransforms, 60, 60)]
    [InlineData(10f, false, AnimatorCullingMode.CullCompletely, 0, 0, true)]
    [InlineData(10f, false, AnimatorCullingMode.CullUpdateTransforms, 60, 60, true)]
    public void FarFromTheCameraACullingAnimatorPosesLessOftenOrNotAtAllYetKeepsItsStatesAndEvents(float distance, bool culling,
        AnimatorCullingMode mode, int leastPoses, int mostPoses, bool drawsNothing = false)
    {
        using var rig = new Rig(ik: true);
        using (rig.World.Enter())
        {
            new GameObject("Eye").AddComponent<Korvo.Engine.Rendering.Camera>().transform.position = new Vector3(0f, 0f, -distance);
            rig.Animator.cullingMode = mode;
            AnimationSystem.Of(rig.World).culling = culling;
            Korvo.Engine.Rendering.RenderRegistry.Of(rig.World).drawsNothing = drawsNothing;
        }

        // Without this the walk would fade to Idle, and the count of footsteps below would fall
        // short.
        rig.Animator.SetFloat("Velocity", 1f);
        rig.Animator.Play("Walk");
        int poses = 0;
        for (int i = 0; i < 60; i++)
        {
            // The IK pass moves the chest after each pose; a frame without a pose leaves it where it was.
            rig.Chest.localPosition = Vector3.Zero;
            rig.Steps(1);
            poses += rig.Chest.localPosition != Vector3.Zero ? 1 : 0;
        }

        Assert.InRange(poses, leastPoses, mostPoses);
        // Three seconds of a one-second walk, pose or none.
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // The footstep lies 0.5 s into the loop, so three seconds contain it at 0.5, 1.5 and 2.5
        // s.
        Assert.Equal(3, rig.Events.Seen.Count(e => e.StartsWith("FootStep")));
    }

    [Fact]
    public void ATriggerIsUsedOnceAndTheEventFiresOnceAtItsTime()
    {
        using var rig = new Rig();
        rig.Steps(2);
        rig.Animator.SetTrigger("Shoot");
        // Setting the trigger twice before a frame still gives one shot, because a trigger is a
        // flag and not a counter.
        rig.Animator.SetTrigger("Shoot");
        rig.Steps(1);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.False(rig.Animator.IsTriggerSet("Shoot"));
        rig.Steps(9);
        // The frame ending at 0.15 s takes the transition and already plays its 0.05 s in the new state, so the
        // event 0.1 s into the clip arrives with the frame ending at 0.20 s; the clip ends 0.3 s in.
        Assert.Equal(new[] { "OnAction@0.20" }, rig.Events.Seen);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Shooting again while the shot plays restarts it (a transition to itself was allowed).
        rig.Animator.SetTrigger("Shoot");
        rig.Steps(2);
        rig.Animator.SetTrigger("Shoot");
        // The second shot reached 0.1 s and fired its event before the restart, and the third gets
        // there again within these steps. With the first shot that makes three entries.
        rig.Steps(3);
        Assert.Equal(3, rig.Events.Seen.Count);
    }

    [Fact]
    public void EventsAtTheEndOfAClipAndInLoopsFireEveryTime()
    {
        using var rig = new Rig();
        rig.Animator.SetTrigger("reloading");
        // 0.6 s run past the 0.5 s clip, so the event on its last instant must have fired and the
        // exit to Idle must have been taken.
        rig.Steps(12);
        Assert.Equal(new[] { "ReloadComplete:magazine" }, rig.Events.Seen);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        rig.Events.Seen.Clear();
        rig.Animator.SetFloat("Velocity", 1f);
        rig.Animator.Play("Walk");
        rig.Steps(60);
        Assert.Equal(3, rig.Events.Seen.Count(e => e.StartsWith("FootStep")));
    }

    [Fact]
    public void CrossFadeBlendsBothPosesByItsProgress()
    {
        using var rig = new Rig();
        rig.Steps(1);
        Assert.Equal(1f, rig.Hips.localPosition.Y, 4);
        rig.Animator.SetFloat("Velocity", 1f);
        // Two steps are 0.1 s of a 0.2 s fade, so progress is 0.5 and the hips stand half-way
        // between 1 and 0.5, at 0.75. Two more steps finish the fade.
        rig.Steps(2);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal("Walk", rig.Animator.GetNextAnimatorStateInfo(0).name);
        Assert.Equal(0.5f, rig.Animator.GetAnimatorTransitionInfo(0).normalizedTime, 4);
        Assert.Equal(0.75f, rig.Hips.localPosition.Y, 4);
        rig.Steps(2);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal(0.5f, rig.Hips.localPosition.Y, 4);
        // Half-way through the step cycle the leg is at its key.
        rig.Animator.Play("Walk", 0, 0.45f);
        // Starting at 0.45 of a one-second clip, one step of 0.05 s lands on the key at 0.5, where
        // the leg is turned by 40 degrees.
        rig.Steps(1);
        Assert.Equal(40f, Quat.Angle(Quaternion.Identity, rig.Leg.localRotation), 1);
    }

    [Fact]
    public void AnUpperLayerMovesOnlyTheBonesOfItsMaskByItsWeight()
    {
        using var rig = new Rig();
        rig.Animator.SetInteger("UpperState", 1);
        rig.Steps(1);
        Assert.Equal(0.2f, rig.Chest.localPosition.Y, 4);
        // The aim clip also moves the hips to (5, 5, 5); the idle height shows that the mask held
        // it back.
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Hips.localPosition);

        // Half the weight takes half of the clip's 0.2 offset, which leaves 0.1 on a chest that
        // otherwise rests at zero.
        rig.Animator.SetLayerWeight(1, 0.5f);
        rig.Steps(1);
        Assert.Equal(0.1f, rig.Chest.localPosition.Y, 4);

        // The Rest state has no clip, so the chest must return to its resting place instead of
        // keeping the last aim pose.
        rig.Animator.SetInteger("UpperState", 0);
        rig.Steps(1);
        Assert.Equal(0f, rig.Chest.localPosition.Y, 4);
    }

    [Fact]
    public void UnknownNamesAreLoggedOnceAndChangeNothing()
    {
        using var rig = new Rig();
        rig.Animator.SetFloat("Nope", 1f);
        rig.Animator.SetFloat("Nope", 2f);
        rig.Animator.SetTrigger("Velocity");
        rig.Animator.Play("Dance");
        // Reading an unknown name returns zero and adds no fourth line, since "Nope" has been
        // reported already.
        Assert.Equal(0, rig.Animator.GetInteger("Nope"));
        rig.Steps(2);
        string[] warnings = rig.World.Log.Lines.Select(l => l.Text).ToArray();
        Assert.Equal(new[]
        {
            "Animator on 'Body': no parameter \"Nope\"",
            "Animator on 'Body': parameter \"Velocity\" is a Float, not a Trigger",
            "Animator on 'Body': no state \"Dance\"",
        }, warnings);
        Assert.Equal(0f, rig.Animator.GetFloat("Velocity"));
    }

    [Fact]
    public void SpeedAndUpdateModeDecideWhetherTimeRuns()
    {
        using var rig = new Rig();
        rig.Animator.Play("Walk");
        rig.Animator.speed = 0f;
        rig.Steps(10);
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        rig.Animator.speed = 2f;
        rig.World.Time.timeScale = 0f;
        rig.Steps(10);
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // Time scale is still zero here, so only unscaled time can move the state: 5 steps of 0.05
        // s at speed 2 play 0.5 s of a one-second clip.
        rig.Animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        rig.Steps(5);
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void TheInverseKinematicsPassCanOverrideTheWrittenPose()
    {
        using var rig = new Rig(ik: true);
        rig.Animator.SetInteger("UpperState", 1);
        rig.Steps(2);
        // Y comes from the aim clip and X from the callback. After two frames X is 0.3 and not
        // 0.6, so the pose was written anew before the second callback.
        Assert.Equal(new Vector3(0.3f, 0.2f, 0f), rig.Chest.localPosition);
    }

    [Fact]
    public void ACopyOfATemplateAnimatesItsOwnBones()
    {
        using var world = new World();
        GameObject copy;
        GameObject template = GameObject.CreateTemplate("Soldier");
        Transform templateHips = template.CreateChild("Hips").transform;
        // Puts a second bone called Hips below the first, so the copy has to bind the clip's
        // "Hips" track with a duplicate name in its skeleton.
        template.CreateChild("Hips").transform.SetParent(templateHips);
        var animator = template.AddComponent<Animator>();
        animator.controller = Rig.BuildController(false);
        using (world.Enter())
        {
            copy = EngineObject.Instantiate(template);
        }
        Animator copied = copy.GetComponent<Animator>()!;
        copied.SetFloat("Velocity", 1f);
        // Half a second is longer than the 0.2 s fade, so the copy's hips must have arrived at the
        // walk height of 0.5.
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.05f);
        }
        Assert.Equal(0.5f, copy.transform.Find("Hips")!.localPosition.Y, 4);
        // The template's bones and parameters must stay at their defaults; a copy still bound to
        // the template's transforms or sharing its parameter values would fail here.
        Assert.Equal(Vector3.Zero, templateHips.localPosition);
        Assert.Equal(0f, animator.GetFloat("Velocity"));
    }
}
