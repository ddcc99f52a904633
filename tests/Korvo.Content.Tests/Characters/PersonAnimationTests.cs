/*
 * Drives the character animation controllers with parameters, as the game would, and checks which
 * states they reach. Body builds a character inside an entered world, the test sets parameters,
 * Run steps the world by whole frames, and the state names are then read from layer 0 for the legs
 * and layer 1 for the upper body. Further tests match clips and parameter names against the model
 * and the character classes, and check the character sounds.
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
    private const float Frame = 1f / 60f;

    [Fact]
    public void EveryClipMovesBonesTheCharacterModelHasAndTheKindsFindEveryParameter()
    {
        GameObject model = GameObject.CreateTemplate("Probe");
        CharacterModel.BuildInto(model, CharacterLooks.Scout);
        foreach (AnimatorController controller in new[] { PersonAnimations.Controller, PersonAnimations.DieController })
        {
            foreach (AnimatorState state in controller.layers.SelectMany(l => l.states))
            {
                // A state without a motion has no tracks to check, so it is skipped.
                foreach (BoneTrack track in state.motion?.tracks ?? [])
                {
                    // A track finds its bone by path, so a renamed bone or a mistyped path is
                    // caught here, with the state and path in the message.
                    Assert.True(DeadBodyModel.Find(model.transform, track.path) != null, $"{state.name}: no bone {track.path}");
                }
            }
        }

        string[] used = [HumanCharacter.ShootTypeParameter, HumanCharacter.ShootParameter, HumanCharacter.BodyStateParameter, HumanCharacter.VelocityParameter,
            PlayerCharacter.UpperStateParameter, PlayerCharacter.LowerStateParameter];
        // The character classes address parameters by name, so each name they use must exist in
        // the main controller.
        Assert.All(used, p => Assert.Contains(PersonAnimations.Controller.parameters, q => q.name == p));
    }

    /// <summary>
    /// Speed picks between standing and moving states only on the ground: velocity 3 gives Walk,
    /// but the same speed while airborne gives Jump.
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
            // Thirty frames are half a second, enough for the blend into the new state to end, so
            // the current state can be read directly.
            Run(world, 30);
            Assert.Equal(state, animator.GetCurrentAnimatorStateInfo(0).name);
        }
    }

    /// <summary>
    /// Types 3 and 5 share the rifle states, while 0, 6 and 7 share the Relaxed hold and differ
    /// only in the action.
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
            Run(world, 3);
            // Three frames, or 0.05 s, after the trigger the layer may still be blending, so Upper
            // is used to see the state it is heading for.
            Assert.Equal(action, Upper(animator));
            // The trigger is set once and nothing else changes, so within 1.5 s the action has to
            // return to the hold by itself.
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
            // Unlike the shoot trigger, this flag stays set until it is cleared, and the reload
            // state must last as long.
            animator.SetBool(PersonAnimations.ReloadingParameter, true);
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
        foreach (var clip in CharacterSounds.Footsteps.Concat(CharacterSounds.PainSounds))
        {
            Assert.InRange(clip.length, 0.05f, 0.5f);
            // The peak is the largest absolute sample, so a loud negative swing counts too. Below
            // 0.2 a clip is taken as too quiet.
            float peak = clip.data.ToArray().Max(System.MathF.Abs);
            Assert.InRange(peak, 0.2f, 1f);
        }

        // The same clip listed twice would lower the distinct count below 4.
        Assert.Equal(4, CharacterSounds.Footsteps.Distinct().Count());
    }

    /// <summary>
    /// During a transition this gives the state being entered, otherwise the current one, so a test
    /// need not wait for the blend to end.
    /// </summary>
    private static string Upper(Animator animator) =>
        animator.IsInTransition(1) ? animator.GetNextAnimatorStateInfo(1).name : animator.GetCurrentAnimatorStateInfo(1).name;

    /// <summary>
    /// Call it inside world.Enter(), as the tests do, since the new GameObject is not told which
    /// world it belongs to.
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

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }
}
