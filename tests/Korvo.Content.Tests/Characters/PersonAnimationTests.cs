/*
 * Plays the character animations in small worlds and checks the states and bone positions that
 * come out. Body builds a model with an Animator and the shared controller; a test then sets
 * animator parameters, or adds components such as BodyMotion and FootPlacement that are expected
 * to drive the pose, and calls Run to let time pass. Layer 0 holds the legs and layer 1 the upper
 * body. Transitions take several frames, so how long a test runs before reading a state matters.
 */
using System.Linq;
using Korvo.Content.Characters;
using Korvo.Content.Templates;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Content.Tests.Characters;

public class PersonAnimationTests
{
    /// <summary>
    /// The frame counts passed to Run are in this unit: 30 is half a second, 60 a full one.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void EveryClipMovesBonesTheCharacterModelHasAndTheKindsFindEveryParameter()
    {
        // A clip track names its bone by text, so a renamed bone would otherwise leave the track
        // with nothing to move. The probe model gives the names to check against.
        GameObject model = GameObject.CreateTemplate("Probe");
        CharacterModel.BuildInto(model, CharacterLooks.Scout);
        foreach (AnimatorController controller in new[] { PersonAnimations.Controller, PersonAnimations.DieController })
        {
            foreach (AnimatorState state in controller.layers.SelectMany(l => l.states))
            {
                // A state without a motion has no tracks and is passed over.
                foreach (BoneTrack track in state.motion?.tracks ?? [])
                {
                    Assert.True(DeadBodyModel.Find(model.transform, track.path) != null, $"{state.name}: no bone {track.path}");
                }
            }
        }

        // The parameter names that the character classes hold as constants; each must exist in the
        // controller under exactly that name.
        string[] used = [HumanCharacter.ShootTypeParameter, HumanCharacter.ShootParameter, HumanCharacter.BodyStateParameter, HumanCharacter.VelocityParameter,
            PlayerCharacter.UpperStateParameter, PlayerCharacter.LowerStateParameter];
        Assert.All(used, p => Assert.Contains(PersonAnimations.Controller.parameters, q => q.name == p));
    }

    /// <summary>
    /// The same speed of 3 gives Walk on the ground and Jump in the air, so being airborne outranks
    /// speed. Crouching has its own walk, tried here at 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, false, "Idle")]
    [InlineData(0, 3f, false, "Walk")]
    [InlineData(0, 6f, false, "Run")]
    [InlineData(1, 0f, false, "Crouch")]
    [InlineData(1, 1.5f, false, "Crouch walk")]
    [InlineData(0, 3f, true, "Jump")]
    public void TheLegsFollowBodyStateSpeedAndTheGround(int bodyState, float velocity, bool airborne, string state)
    {
        using var world = new World("legs", new ManualClock());
        using (world.Enter())
        {
            Animator animator = Body(world);
            animator.SetInteger(HumanCharacter.BodyStateParameter, bodyState);
            animator.SetFloat(HumanCharacter.VelocityParameter, velocity);
            animator.SetBool(PersonAnimations.AirborneParameter, airborne);
            // Half a second lets the blend out of the starting state finish before the name is
            // read.
            Run(world, 30);
            Assert.Equal(state, animator.GetCurrentAnimatorStateInfo(0).name);
        }
    }

    /// <summary>
    /// The hands are busy in the dive, under the canopy and at the wheel. A passenger and a landing
    /// character keep the rifle hold, so the upper body depends on more than being seated.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, "Dive", "Hands busy")]
    [InlineData(2, false, false, false, "Canopy", "Hands busy")]
    [InlineData(0, true, true, false, "Seated", "Hands busy")]
    [InlineData(0, true, false, false, "Passenger", "Rifle")]
    [InlineData(0, false, false, true, "Land", "Rifle")]
    public void TheSkyTheSeatAndTheLandingEachHaveTheirPoseAndTheHandsLetGoWhereBusy(int sky, bool seated, bool driving, bool landing, string legs, string upper)
    {
        using var world = new World("poses", new ManualClock());
        using (world.Enter())
        {
            Animator animator = Body(world);
            animator.SetInteger(HumanCharacter.ShootTypeParameter, 3);
            // The rifle is in hold before the pose changes, so the upper layer has to leave it or
            // keep it, and does not merely start out somewhere else.
            Run(world, 30);
            animator.SetInteger(PersonAnimations.SkyParameter, sky);
            // Airborne is set along with the sky state, as it would be in a real fall, so the sky
            // poses must win over Jump.
            animator.SetBool(PersonAnimations.AirborneParameter, sky != 0);
            animator.SetBool(PersonAnimations.SeatedParameter, seated);
            animator.SetBool(PersonAnimations.DrivingParameter, driving);
            animator.SetBool(PersonAnimations.LandingParameter, landing);
            // Landing is read after 4 frames because the pose is brief; the others get three
            // quarters of a second to settle.
            Run(world, landing ? 4 : 45);

            // Settled, not flickering between two states whose conditions both hold.
            Assert.Equal(legs, animator.GetCurrentAnimatorStateInfo(0).name);
            // Landing is exempt, since after 4 frames it may still be blending in.
            Assert.False(animator.IsInTransition(0) && !landing, "the legs keep changing state");
            Assert.Equal(upper, animator.GetCurrentAnimatorStateInfo(1).name);

            // Back on foot, the legs stand and the hands take the gun again.
            animator.SetInteger(PersonAnimations.SkyParameter, 0);
            animator.SetBool(PersonAnimations.AirborneParameter, false);
            animator.SetBool(PersonAnimations.SeatedParameter, false);
            animator.SetBool(PersonAnimations.DrivingParameter, false);
            animator.SetBool(PersonAnimations.LandingParameter, false);
            Run(world, 45);
            Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);
            Assert.Equal("Rifle", animator.GetCurrentAnimatorStateInfo(1).name);
        }
    }

    [Fact]
    public void TheDiveLiesTheBodyFlatWithTheArmsSpreadAndTheCanopyHangsItUpright()
    {
        using var world = new World("dive", new ManualClock());
        using (world.Enter())
        {
            Animator animator = Body(world);
            // The bone transforms are fetched once and follow the animation, so their positions
            // are read anew after each Run.
            Transform hips = animator.GetBoneTransform(CharacterBones.Hips)!;
            Transform head = animator.GetBoneTransform(CharacterBones.Head)!;
            Transform leftHand = animator.GetBoneTransform(CharacterBones.LeftHand)!;
            Transform rightHand = animator.GetBoneTransform(CharacterBones.RightHand)!;
            animator.SetInteger(PersonAnimations.SkyParameter, PersonAnimations.FreeFall);
            Run(world, 60);

            // Head well ahead of the hips rather than over them (an upright body has it 0.7 m straight up), hands wide of the shoulders.
            System.Numerics.Vector3 spine = head.position - hips.position;
            Assert.True(spine.Z > 0.4f && spine.Y < 0.5f, $"spine {spine}");
            Assert.True(rightHand.position.X - leftHand.position.X > 1.1f, $"hands {leftHand.position} {rightHand.position}");

            // Goes straight from the dive to the canopy on the same body, so the change between
            // the two is covered as well as the final pose.
            animator.SetInteger(PersonAnimations.SkyParameter, PersonAnimations.UnderCanopy);
            Run(world, 60);
            spine = head.position - hips.position;
            Assert.True(spine.Y > 0.5f, $"spine {spine}");
            Assert.True(leftHand.position.Y > head.position.Y && rightHand.position.Y > head.position.Y, "hands up on the risers");
        }
    }

    [Fact]
    public void TheDiveBanksIntoTheSteeringRightShoulderDownWhenDriftingRight()
    {
        using var world = new World("bank", new ManualClock());
        using (world.Enter())
        {
            Animator animator = Body(world);
            animator.gameObject.AddComponent<HumanCharacter>();
            var sky = animator.gameObject.AddComponent<Korvo.Game.Match.CharacterSkyDriving>();
            BodyMotion motion = animator.gameObject.AddComponent<BodyMotion>();
            // One frame passes at rest, so the components have started before the jump and the
            // drift begin.
            world.Step(Frame);
            sky.isJumpped = true;
            Transform leftHand = animator.GetBoneTransform(CharacterBones.LeftHand)!;
            Transform rightHand = animator.GetBoneTransform(CharacterBones.RightHand)!;
            for (int i = 0; i < 60; i++)
            {
                // Moves the body 6 a second along x by hand. No animator parameter is set in this
                // test, so BodyMotion has to work out both the dive and the lean from the jump
                // flag and this movement.
                animator.transform.position += new System.Numerics.Vector3(6f * Frame, 0f, 0f);
                world.Step(Frame);
            }

            Assert.Equal(PersonAnimations.FreeFall, motion.Sky);
            Assert.Equal("Dive", animator.GetCurrentAnimatorStateInfo(0).name);
            Assert.True(motion.Lean.X > 0.6f, $"lean {motion.Lean}");
            // Checks the bones as well as the Lean value: the bank must bring the right hand at
            // least 0.15 below the left.
            Assert.True(rightHand.position.Y < leftHand.position.Y - 0.15f, $"hands {leftHand.position.Y} {rightHand.position.Y}");
        }
    }

    [Fact]
    public void ADeadBodyFallsFromThePoseItWasLeftIn()
    {
        using var world = new World("fall", new ManualClock());
        using (world.Enter())
        {
            GameObject body = EngineObject.Instantiate(PlayerTemplates.DeadBody(CharacterLooks.Medic), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            Transform thigh = DeadBodyModel.Find(body.transform, CharacterBones.LeftUpperLeg)!;

            // As a runner's copied pose: the left thigh far forward.
            System.Numerics.Quaternion stride = Korvo.Engine.Maths.Quat.Euler(-70f, 0f, 0f);
            thigh.localRotation = stride;
            // After a single frame the thigh must still be within 10° of the stride, so the fall
            // blends out of the pose it finds. A clip that took over at once would snap the leg
            // and fail here.
            world.Step(Frame);
            Assert.True(Angle(thigh.localRotation, stride) < 10f, $"first frame {Angle(thigh.localRotation, stride)}° from the copied pose");
            Run(world, 60);
            // The opposite limit: a second later the leg must be over 40° away, or the body would
            // be stuck in its running pose.
            Assert.True(Angle(thigh.localRotation, stride) > 40f, "the clip took over");
        }
    }

    [Fact]
    public void AHurtCharacterFlinchesAndRecoversButNotWhenHealedOrKilled()
    {
        using var world = new World("flinch", new ManualClock());
        using (world.Enter())
        {
            Animator animator = Body(world);
            HumanCharacter human = animator.gameObject.AddComponent<HumanCharacter>();
            BodyMotion motion = animator.gameObject.AddComponent<BodyMotion>();
            Transform spine = animator.GetBoneTransform(CharacterBones.Spine)!;
            // The pose is left to settle first, so that calm is a fair measure and later movement
            // comes from the flinch.
            Run(world, 10);
            System.Numerics.Quaternion calm = spine.localRotation;
            human.HP = 80;
            Run(world, 2);
            Assert.True(motion.Flinch > 0.5f);
            Assert.True(Angle(spine.localRotation, calm) > 5f, "the upper body is thrown back");
            Run(world, 30);
            // Exactly zero, not nearly: the flinch has to end completely within these 30 frames.
            Assert.Equal(0f, motion.Flinch);
            // A rise in HP is a change too, but must not set off a flinch.
            human.HP = 95;
            Run(world, 2);
            Assert.Equal(0f, motion.Flinch);
            // A drop to zero is a kill, which is left to the dead body's own animation, so no
            // flinch may start.
            human.HP = 0;
            Run(world, 2);
            Assert.Equal(0f, motion.Flinch);
        }
    }

    [Fact]
    public void OnAStairTheHipsSinkToTheLowerFootAndTheOtherKneeBendsOntoItsStep()
    {
        using var world = new World("stair", new ManualClock());
        // A recording backend takes the place of real sound output, so the test needs no audio
        // device.
        Korvo.Engine.Audio.AudioSystem.Install(world, new Korvo.Engine.Audio.RecordingAudioBackend());
        using (world.Enter())
        {
            // The body stands on a step 0.2 m up under its right foot; the left foot is over the floor below.
            Step(new System.Numerics.Vector3(-0.6f, -0.5f, 0f), 1f);
            // Each block is 1 high, so centres at -0.5 and -0.3 put the tops at 0 and 0.2. They
            // span x from -1.1 to -0.1 and from 0.1 to 1.1, one under each foot.
            Step(new System.Numerics.Vector3(0.6f, -0.3f, 0f), 1f);
            new GameObject("Ear").AddComponent<Korvo.Engine.Audio.AudioListener>().transform.position = new System.Numerics.Vector3(0f, 1.6f, -4f);
            Animator animator = Body(world);
            // The body's origin is level with the higher step, so the right foot needs no offset
            // and the left has to reach 0.2 down.
            animator.transform.position = new System.Numerics.Vector3(0f, 0.2f, 0f);
            animator.gameObject.AddComponent<HumanCharacter>();
            FootPlacement feet = animator.gameObject.AddComponent<FootPlacement>();
            Transform left = animator.GetBoneTransform(CharacterBones.LeftFoot)!;
            Transform right = animator.GetBoneTransform(CharacterBones.RightFoot)!;
            Run(world, 60);

            Assert.Equal(-0.2f, feet.Offsets.Left, 2);
            Assert.Equal(0f, feet.Offsets.Right, 2);
            Assert.InRange(feet.Weight, 0.95f, 1f);

            // Each ankle stands as high over its own ground as a foot on flat ground does (0.08 m).
            Assert.InRange(left.position.Y, 0.04f, 0.12f);
            // The step's 0.2 plus the ankle's 0.08 makes 0.28, with 0.04 allowed either way.
            Assert.InRange(right.position.Y, 0.24f, 0.32f);
        }
    }

    /// <summary>
    /// Places a collider with nothing to draw. Its height is fixed at 1, so the surface to stand on
    /// is 0.5 above centre.
    /// </summary>
    private static void Step(System.Numerics.Vector3 centre, float size)
    {
        var block = new GameObject("Step");
        block.transform.position = centre;
        block.AddComponent<Korvo.Engine.Physics.BoxCollider>().size = new System.Numerics.Vector3(size, 1f, size);
    }

    /// <summary>
    /// The angle in degrees between two rotations. A quaternion and its negative are the same
    /// rotation, so the sign of the dot product is dropped. Rounding can push it just above 1,
    /// where Acos gives NaN, hence the clamp. For a quarter turn the dot is about 0.707, which
    /// gives 90.
    /// </summary>
    private static float Angle(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        2f * System.MathF.Acos(System.Math.Clamp(System.MathF.Abs(System.Numerics.Quaternion.Dot(a, b)), 0f, 1f)) * 180f / System.MathF.PI;

    /// <summary>
    /// Types 3 and 5 share the rifle hold and action. Types 0, 6 and 7 look the same at rest and
    /// differ only in what they do on the trigger.
    /// </summary>
    [Theory]
    [InlineData(2, "Pistol", "Fire pistol")]
    [InlineData(3, "Rifle", "Fire rifle")]
    [InlineData(5, "Rifle", "Fire rifle")]
    [InlineData(0, "Relaxed", "Strike")]
    [InlineData(6, "Relaxed", "Throw")]
    [InlineData(7, "Relaxed", "Use")]
    public void TheUpperBodyHoldsTheItemByItsKindActsOnShootAndSettlesBack(int type, string hold, string action)
    {
        using var world = new World("arms", new ManualClock());
        using (world.Enter())
        {
            Animator animator = Body(world);
            animator.SetInteger(HumanCharacter.ShootTypeParameter, type);
            Run(world, 30);
            Assert.Equal(hold, animator.GetCurrentAnimatorStateInfo(1).name);
            animator.SetTrigger(HumanCharacter.ShootParameter);
            // Three frames is early enough to catch the action while it may still be blending in,
            // which is why Upper is used for the reading.
            Run(world, 3);
            Assert.Equal(action, Upper(animator));
            // A second and a half covers the whole action; the trigger was set once, so the hold
            // must come back without anything being reset.
            Run(world, 90);
            Assert.Equal(hold, animator.GetCurrentAnimatorStateInfo(1).name);
        }
    }

    [Fact]
    public void AGunIsReloadedOnTheBodyWhileTheOwnerReloads()
    {
        using var world = new World("reload", new ManualClock());
        using (world.Enter())
        {
            Animator animator = Body(world);
            animator.SetInteger(HumanCharacter.ShootTypeParameter, 3);
            animator.SetBool(PersonAnimations.ReloadingParameter, true);
            // The flag stays set for the whole half second, and the body must still be reloading
            // at the end of it; only clearing the flag brings the rifle hold back.
            Run(world, 30);
            Assert.Equal("Reload", Upper(animator));
            animator.SetBool(PersonAnimations.ReloadingParameter, false);
            Run(world, 30);
            Assert.Equal("Rifle", Upper(animator));
        }
    }

    [Fact]
    public void FootstepsAndPainAreShortAndNeitherSilentNorClipped()
    {
        // The lower limit on the peak catches a silent clip, and the upper one a sample beyond
        // full scale.
        foreach (var clip in CharacterSounds.Footsteps.Concat(CharacterSounds.PainSounds))
        {
            Assert.InRange(clip.length, 0.05f, 0.5f);
            float peak = clip.data.ToArray().Max(System.MathF.Abs);
            Assert.InRange(peak, 0.2f, 1f);
        }

        // Distinct makes sure the four footsteps are separate clips and not one repeated.
        Assert.Equal(4, CharacterSounds.Footsteps.Distinct().Count());
    }

    /// <summary>
    /// Names the state the upper body is in or heading for. During a transition the current state
    /// is still the old one, so the next one is returned instead.
    /// </summary>
    private static string Upper(Animator animator) =>
        animator.IsInTransition(1) ? animator.GetNextAnimatorStateInfo(1).name : animator.GetCurrentAnimatorStateInfo(1).name;

    /// <summary>
    /// Call it with the world entered, since it creates a GameObject. The body stands at the
    /// origin, unturned, so tests can read bone positions straight along the world axes.
    /// </summary>
    private static Animator Body(World world)
    {
        var body = new GameObject("Body");
        CharacterModel.BuildInto(body, CharacterLooks.Ranger);
        Animator animator = body.AddComponent<Animator>();
        animator.controller = PersonAnimations.Controller;
        _ = world;
        return animator;
    }

    /// <summary>
    /// Advances the whole world, so scripts, physics and animators all move on together, as they do
    /// in play.
    /// </summary>
    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }
}
