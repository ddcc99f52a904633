/*
 * Builds the animator controller for a person from clips written in code. The base layer switches
 * between Idle and Walk by speed, while a second layer, masked to the upper arms, switches between
 * Aim and Shoot, so a person can fire in mid-stride. Clip keys are a time in seconds followed by
 * angles in degrees; a negative x angle swings a limb forward. Looping clips end on their first
 * pose, so the repeat shows no jump.
 */
using Korvo.Engine.Animation;
using Korvo.Game.Characters;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Templates;

/// <summary>
/// The animation controller of a person on the <see cref="CharacterBones"/> skeleton, driven by the human
/// character's parameters: legs and arms swing while it walks ("Velocity" above 0.4), the arms hold the weapon
/// forward, and "Shoot" kicks them back once.
/// </summary>
public static class HumanAnimations
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string AimState = "Aim";
    public const string ShootState = "Shoot";

    /// <summary>Speed above which the walk plays, metres per second.</summary>
    public const float WalkThreshold = 0.4f;

    /// <summary>
    /// Makes a new controller and new clips on each call. Parameter names come from HumanCharacter,
    /// so the conditions here and the character's code refer to the same strings.
    /// </summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Person");
        controller.AddParameter(HumanCharacter.ShootTypeParameter, AnimatorControllerParameterType.Int);
        controller.AddParameter(HumanCharacter.ShootParameter, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(HumanCharacter.BodyStateParameter, AnimatorControllerParameterType.Int);
        controller.AddParameter(HumanCharacter.VelocityParameter, AnimatorControllerParameterType.Float);

        AnimatorControllerLayer legs = controller.baseLayer;
        AnimatorState idle = legs.AddState(IdleState, Idle());
        AnimatorState walk = legs.AddState(WalkState, Walk());
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, HumanCharacter.VelocityParameter, WalkThreshold).Over(0.15f);
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, HumanCharacter.VelocityParameter, WalkThreshold).Over(0.2f);

        // The mask limits this layer to the two upper arms, leaving legs, hips and spine to the
        // base layer.
        AnimatorControllerLayer arms = controller.AddLayer("Arms", new AvatarMask(B.LeftUpperArm, B.RightUpperArm));
        AnimatorState aim = arms.AddState(AimState, Aim());
        AnimatorState shoot = arms.AddState(ShootState, Shoot());
        // Starting from any state lets a shot interrupt whatever the arms are doing; the very
        // short blend keeps the kick sharp.
        arms.AddAnyStateTransition(shoot).When(HumanCharacter.ShootParameter).Over(0.02f);
        // No parameter leads out of Shoot; the exit time alone returns the arms to Aim.
        shoot.AddTransition(aim).ExitAt(1f).Over(0.08f);
        return controller;
    }

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Person Idle", loop: true);
        clip.Track(B.Spine).Rotation(0f, 0f, 0f, 0f).Rotation(1.5f, 2f, 0f, 0f).Rotation(3f, 0f, 0f, 0f);
        return clip;
    }

    private static AnimationClip Walk()
    {
        // Half a cycle: the left leg goes from front to back in 0.35 s and returns by 0.7 s.
        const float step = 0.35f;
        var clip = new AnimationClip("Person Walk", loop: true);
        Swing(clip.Track(B.LeftUpperLeg), step, 28f);
        // The negated angle puts this leg half a cycle behind the left one: it starts at +28 while
        // the left starts at −28.
        Swing(clip.Track(B.RightUpperLeg), step, -28f);
        // Each knee is bent by 30 at the moment its own thigh is furthest back, at +28.
        clip.Track(B.LeftLowerLeg).Rotation(0f, 0f, 0f, 0f).Rotation(step, 30f, 0f, 0f).Rotation(2f * step, 0f, 0f, 0f);
        clip.Track(B.RightLowerLeg).Rotation(0f, 30f, 0f, 0f).Rotation(step, 0f, 0f, 0f).Rotation(2f * step, 30f, 0f, 0f);
        // The hips rise to 0.99 as the legs pass each other and sink to 0.96 at full stride, so
        // they bob twice per cycle.
        clip.Track(B.Hips).Position(0f, new(0f, 0.96f, 0f)).Position(step / 2f, new(0f, 0.99f, 0f)).Position(step, new(0f, 0.96f, 0f))
            .Position(1.5f * step, new(0f, 0.99f, 0f)).Position(2f * step, new(0f, 0.96f, 0f));
        return clip;
    }

    private static void Swing(BoneTrack track, float step, float angle) =>
        track.Rotation(0f, -angle, 0f, 0f).Rotation(step, angle, 0f, 0f).Rotation(2f * step, -angle, 0f, 0f);

    /// <summary>Both arms raised forward as if holding a gun at the chest.</summary>
    private static AnimationClip Aim()
    {
        var clip = new AnimationClip("Person Aim", loop: true);
        // Two equal keys hold the pose still for the whole loop.
        clip.Track(B.RightUpperArm).Rotation(0f, -75f, 0f, 0f).Rotation(1f, -75f, 0f, 0f);
        clip.Track(B.LeftUpperArm).Rotation(0f, -70f, 0f, 25f).Rotation(1f, -70f, 0f, 25f);
        return clip;
    }

    private static AnimationClip Shoot()
    {
        var clip = new AnimationClip("Person Shoot");
        // Starts and ends on the angles of Aim, with a 10 degree kick at 0.05 s; if Aim changes,
        // these keys must follow or the arms will jump.
        clip.Track(B.RightUpperArm).Rotation(0f, -75f, 0f, 0f).Rotation(0.05f, -85f, 0f, 0f).Rotation(0.15f, -75f, 0f, 0f);
        clip.Track(B.LeftUpperArm).Rotation(0f, -70f, 0f, 25f).Rotation(0.05f, -80f, 0f, 25f).Rotation(0.15f, -70f, 0f, 25f);
        return clip;
    }
}
