/*
 * Builds in code the two animator controllers for people, one for the living and one for the dead
 * body, together with the key-framed clips they play. Both controllers are made on first read and
 * then shared, so a change to one reaches all its users. In the living controller the base layer
 * picks one whole-body state from the parameters through any-state transitions, while the
 * upper-body layer moves between holds, actions and a hands-busy state. Game code steers it by
 * setting parameters; BodyMotion, for one, writes the sky value in each update. Clip builders key
 * bone angles in degrees and find limbs by a side number, −1 for left and 1 for right.
 */
using System;
using System.Numerics;
using Korvo.Content.Templates;
using Korvo.Engine.Animation;
using Korvo.Game.Characters;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Characters;

/// <summary>
/// The people's animator controller and clips, on the bones of <see cref="CharacterModel"/>. The base layer moves
/// the whole body by body state and speed (idle, walk, run, crouch, crouch walk, in the air and landing), in the
/// sky (the spread-limbs dive of free fall, hanging under the canopy) and in a vehicle (driving, riding along);
/// the upper-body layer (the spine and above) holds the item in hand by its kind and plays firing, striking,
/// throwing, using and reloading over the legs, and lets go of it while the hands are busy (in the sky, at the
/// wheel). The chest itself is left to the aim bend of <see cref="CharacterAnimation"/>; leaning with the steering,
/// flinching when hit and the feet on uneven ground are laid over the clips by <see cref="BodyMotion"/>.
/// A limb hanging down swings forward with a negative X turn; the knee bends with a positive one.
/// </summary>
public static class PersonAnimations
{
    /// <summary>
    /// Tested on the base layer once Seated is false and Sky is 0; in a seat or in the sky its
    /// value makes no difference there.
    /// </summary>
    public const string AirborneParameter = "Airborne";
    public const string ReloadingParameter = "Reloading";
    public const string SeatedParameter = "Seated";
    /// <summary>
    /// State name of the driver's pose. A passenger sits in the separate "Passenger" state, so
    /// asking whether the base layer is in this state does not tell whether a person is seated; the
    /// parameter of the same text does.
    /// </summary>
    public const string SeatedState = "Seated";
    /// <summary>
    /// Chooses between the two seated poses, and on the upper layer keeps the hands busy. Leaving
    /// the busy state looks at this flag and not at Seated, so it has to be cleared when the driver
    /// gets out.
    /// </summary>
    public const string DrivingParameter = "Driving";
    /// <summary>
    /// Holds the landing pose while true, provided Airborne is already false. The walking, standing
    /// and crouching states wait for it to clear.
    /// </summary>
    public const string LandingParameter = "Landing";

    /// <summary>0 on the ground or in a vehicle, 1 in free fall, 2 under the open canopy.</summary>
    public const string SkyParameter = "Sky";

    /// <summary>
    /// BodyMotion.SkyOf returns these values. A further sky value would need its own any-state
    /// transition on the base layer, since the ground states ask for exactly 0; it would also have
    /// to be positive for the upper layer to free the hands.
    /// </summary>
    public const int FreeFall = 1;
    public const int UnderCanopy = 2;

    /// <summary>
    /// Length of the landing clip. The Land state has no timed exit, so how long it really shows
    /// depends on how long Landing stays set.
    /// </summary>
    public const float LandSeconds = 0.3f;

    /// <summary>Below this speed (metres a second) a person stands; above <see cref="RunSpeed"/> it runs.</summary>
    public const float WalkSpeed = 0.4f;

    /// <summary>
    /// The speed tests are strict on both sides: at exactly 4.5 neither Walk nor Run matches, and
    /// the layer stays in the state it had.
    /// </summary>
    public const float RunSpeed = 4.5f;

    /// <summary>Item kinds (the held item's using type) that are held like a pistol, like a long gun, or thrown.</summary>
    public const int PistolType = 2;

    /// <summary>
    /// Types 3, 4 and 5 share the rifle hold and its recoil; LongGun turns this inclusive range
    /// into two strict comparisons.
    /// </summary>
    public const int FirstLongGunType = 3;
    public const int LastLongGunType = 5;
    /// <summary>
    /// This type is thrown, and larger ones play the Use clip. Both are carried in the relaxed
    /// hold, because the gun holds cover types 2 to 5.
    /// </summary>
    public const int ThrowType = 6;

    /// <summary>
    /// Action lengths in seconds. Each one scales the keys of its clip or places the last of them,
    /// so changing a length stretches the motion and also delays the return to the hold, which
    /// waits for the clip's end.
    /// </summary>
    public const float FireSeconds = 0.16f;
    public const float StrikeSeconds = 0.45f;
    public const float ThrowSeconds = 0.7f;
    public const float UseSeconds = 0.9f;
    public const float ReloadSeconds = 1f;
    public const float DieSeconds = 0.8f;

    /// <summary>
    /// Hips heights for standing and crouching. The clips turn the leg bones without stretching
    /// them, so a height and the thigh and shin angles used with it must change together, or the
    /// feet float or sink.
    /// </summary>
    private const float HipsHeight = 0.96f;
    private const float CrouchHips = 0.6f;

    /// <summary>
    /// Lazy building matters here beyond saving work: static fields are initialised in the order
    /// they are written, and Build reads PistolHold and RifleHold, which stand further down. Built
    /// eagerly at this point, the gun holds would still be all zeros. The factory runs once; if it
    /// throws, later reads throw the same exception.
    /// </summary>
    private static readonly Lazy<AnimatorController> Person = new(Build);
    private static readonly Lazy<AnimatorController> Fall = new(BuildDie);

    /// <summary>The standing hips height of the clips.</summary>
    public static float StandingHips => HipsHeight;

    /// <summary>The controller every person template shares.</summary>
    public static AnimatorController Controller => Person.Value;

    /// <summary>The dead body's controller: one fall from the pose it was left in to lying on its back.</summary>
    public static AnimatorController DieController => Fall.Value;

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Person");
        controller.AddParameter(HumanCharacter.ShootTypeParameter, AnimatorControllerParameterType.Int);
        // A trigger is used up by the transition that takes it, so one shot gives one kick. A
        // plain bool would keep restarting the recoil for as long as it stayed true.
        controller.AddParameter(HumanCharacter.ShootParameter, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(HumanCharacter.BodyStateParameter, AnimatorControllerParameterType.Int);
        controller.AddParameter(HumanCharacter.VelocityParameter, AnimatorControllerParameterType.Float);
        controller.AddParameter(PlayerCharacter.UpperStateParameter, AnimatorControllerParameterType.Int);
        controller.AddParameter(PlayerCharacter.LowerStateParameter, AnimatorControllerParameterType.Int);
        controller.AddParameter(AirborneParameter, AnimatorControllerParameterType.Bool);
        controller.AddParameter(ReloadingParameter, AnimatorControllerParameterType.Bool);
        controller.AddParameter(SeatedParameter, AnimatorControllerParameterType.Bool);
        controller.AddParameter(DrivingParameter, AnimatorControllerParameterType.Bool);
        controller.AddParameter(LandingParameter, AnimatorControllerParameterType.Bool);
        controller.AddParameter(SkyParameter, AnimatorControllerParameterType.Int);
        BuildLegs(controller.baseLayer);
        BuildUpperBody(controller.AddLayer("Upper body", new AvatarMask(B.Spine)));
        return controller;
    }

    /// <summary>
    /// Adds the whole-body states and then one any-state transition for each. The conditions split
    /// the parameter space: seated first, then sky, airborne, landing, and last the body state with
    /// speed. For example, with all flags false, Sky 0, body state 0 and velocity 2, Walk alone
    /// matches; raising the velocity to 5 makes it Run alone.
    /// </summary>
    private static void BuildLegs(AnimatorControllerLayer layer)
    {
        AnimatorState idle = layer.AddState("Idle", Idle());
        // With these numbers the walking hips move between 0.925 and 0.96.
        AnimatorState walk = layer.AddState("Walk", Cycle("Walk", 0.8f, thigh: 30f, knee: 45f, arm: 22f, elbow: -15f, lean: 3f, bob: 0.035f, hips: HipsHeight));
        // The run starts 0.02 lower and bobs further, so its hips move between 0.88 and 0.94, with
        // a shorter cycle and more sharply bent elbows.
        AnimatorState run = layer.AddState("Run", Cycle("Run", 0.55f, thigh: 50f, knee: 80f, arm: 40f, elbow: -70f, lean: 12f, bob: 0.06f, hips: HipsHeight - 0.02f));
        AnimatorState crouch = layer.AddState("Crouch", Crouch());
        AnimatorState crouchWalk = layer.AddState("Crouch walk", CrouchWalk());
        AnimatorState air = layer.AddState("Jump", Jump());

        AnimatorState seated = layer.AddState(SeatedState, Seated());
        AnimatorState passenger = layer.AddState("Passenger", Passenger());
        AnimatorState dive = layer.AddState("Dive", Dive());
        AnimatorState canopy = layer.AddState("Canopy", Canopy());
        AnimatorState land = layer.AddState("Land", Land());

        // Any state: the first whose conditions all hold wins; a state never restarts itself, so no two may hold at once.
        layer.AddAnyStateTransition(seated).When(SeatedParameter).When(DrivingParameter).Over(0.15f);
        // The opposite test on Driving keeps this apart from the driver's transition; without it
        // both would match at the wheel.
        layer.AddAnyStateTransition(passenger).When(SeatedParameter).AddCondition(AnimatorConditionMode.IfNot, DrivingParameter).Over(0.15f);
        NotSeated(layer.AddAnyStateTransition(dive)).WhenEquals(SkyParameter, FreeFall).Over(0.35f);
        NotSeated(layer.AddAnyStateTransition(canopy)).WhenEquals(SkyParameter, UnderCanopy).Over(0.5f);
        // Asking for Sky 0 keeps the jump pose from competing with the dive or the canopy when
        // Airborne is also true during a fall.
        NotSeated(layer.AddAnyStateTransition(air)).WhenEquals(SkyParameter, 0).When(AirborneParameter).Over(0.1f);
        // The fade is short because the clip itself lasts 0.3 seconds and reaches its lowest point
        // after about 0.1; a slow blend would swallow the dip.
        NotSeated(layer.AddAnyStateTransition(land)).WhenEquals(SkyParameter, 0).AddCondition(AnimatorConditionMode.IfNot, AirborneParameter)
            .When(LandingParameter).Over(0.06f);
        Standing(layer.AddAnyStateTransition(idle)).AddCondition(AnimatorConditionMode.Less, HumanCharacter.VelocityParameter, WalkSpeed).Over(0.15f);
        Standing(layer.AddAnyStateTransition(walk)).AddCondition(AnimatorConditionMode.Greater, HumanCharacter.VelocityParameter, WalkSpeed)
            .AddCondition(AnimatorConditionMode.Less, HumanCharacter.VelocityParameter, RunSpeed).Over(0.15f);
        Standing(layer.AddAnyStateTransition(run)).AddCondition(AnimatorConditionMode.Greater, HumanCharacter.VelocityParameter, RunSpeed).Over(0.15f);
        // Crouching has a single speed threshold: anything above WalkSpeed is the crouch walk,
        // even beyond RunSpeed.
        Crouching(layer.AddAnyStateTransition(crouch)).AddCondition(AnimatorConditionMode.Less, HumanCharacter.VelocityParameter, WalkSpeed).Over(0.2f);
        Crouching(layer.AddAnyStateTransition(crouchWalk)).AddCondition(AnimatorConditionMode.Greater, HumanCharacter.VelocityParameter, WalkSpeed).Over(0.2f);
    }

    /// <summary>
    /// Any body state other than 1 counts as standing, so an unknown value still gets a pose
    /// instead of matching nothing.
    /// </summary>
    private static AnimatorStateTransition Standing(AnimatorStateTransition t) =>
        OnFoot(t).AddCondition(AnimatorConditionMode.NotEqual, HumanCharacter.BodyStateParameter, 1f);

    private static AnimatorStateTransition Crouching(AnimatorStateTransition t) => OnFoot(t).WhenEquals(HumanCharacter.BodyStateParameter, 1);

    /// <summary>
    /// Being seated outranks the sky, the jump and the landing. Conditions on one transition must
    /// all hold, and the transition is handed back so the caller can chain more onto it.
    /// </summary>
    private static AnimatorStateTransition NotSeated(AnimatorStateTransition t) => t.AddCondition(AnimatorConditionMode.IfNot, SeatedParameter);

    /// <summary>
    /// The negation of the seated, sky, airborne and landing cases together. When another any-state
    /// pose is added, its opposite belongs here too, or it will match at the same time as Idle,
    /// Walk, Run or a crouch.
    /// </summary>
    private static AnimatorStateTransition OnFoot(AnimatorStateTransition t) =>
        t.AddCondition(AnimatorConditionMode.IfNot, SeatedParameter).AddCondition(AnimatorConditionMode.IfNot, AirborneParameter)
            .AddCondition(AnimatorConditionMode.IfNot, LandingParameter).WhenEquals(SkyParameter, 0);

    /// <summary>
    /// Wires the layer in three groups: a busy state reachable from anywhere, three holds that
    /// follow the item type, and actions that start from a hold and return to the one matching the
    /// item then in hand. An action therefore ends correctly even if the item changed while it
    /// played.
    /// </summary>
    private static void BuildUpperBody(AnimatorControllerLayer layer)
    {
        // This pass is what brings the OnAnimatorIK calls that BodyMotion and FootPlacement rely
        // on. Both ignore the layer number and add to the current pose, so asking for the pass on
        // the base layer as well would lay their changes on twice.
        layer.iKPass = true;
        // A clip with no tracks poses no bone, so the arms of the base layer, such as the swing of
        // the walk, show through. With no keys to give it a duration, its length is set by hand.
        AnimatorState relaxed = layer.AddState("Relaxed", new AnimationClip("Upper relaxed", loop: true) { length = 1f });
        AnimatorState pistol = layer.AddState("Pistol", Pose("Pistol hold", PistolHold));
        AnimatorState rifle = layer.AddState("Rifle", Pose("Rifle hold", RifleHold));
        AnimatorState firePistol = layer.AddState("Fire pistol", Recoil("Fire pistol", PistolHold));
        AnimatorState fireRifle = layer.AddState("Fire rifle", Recoil("Fire rifle", RifleHold));
        AnimatorState strike = layer.AddState("Strike", Strike());
        AnimatorState toss = layer.AddState("Throw", Throw());
        AnimatorState use = layer.AddState("Use", Use());
        AnimatorState reload = layer.AddState("Reload", Reload());
        AnimatorState[] holds = [relaxed, pistol, rifle];

        // In the sky and at the wheel the hands have other work: the item is let go of (held, not aimed).
        AnimatorState busy = layer.AddState("Hands busy", new AnimationClip("Upper hands busy", loop: true) { length = 1f });
        // Coming from any state, this also cuts short a shot or a reload in progress. A passenger
        // matches neither this nor the next transition and can go on holding and firing.
        layer.AddAnyStateTransition(busy).AddCondition(AnimatorConditionMode.Greater, SkyParameter, 0f).Over(0.25f);
        layer.AddAnyStateTransition(busy).When(SeatedParameter).When(DrivingParameter).Over(0.15f);
        // The busy clip loops and has no end to wait for, so its way out is by conditions instead
        // of by time.
        Back(busy, relaxed, pistol, rifle, 0.25f, free: true);

        // For each hold the shoot conditions divide the item types without overlap: below 2
        // strikes, 2 fires the pistol, 3 to 5 fire the rifle, 6 throws and above 6 uses. A new
        // kind of item must keep this division intact.
        foreach (AnimatorState hold in holds)
        {
            // Skips a transition from a hold to itself, which would hold true for as long as the
            // item stays and keep restarting the pose.
            if (hold != pistol)
            {
                hold.AddTransition(pistol).WhenEquals(HumanCharacter.ShootTypeParameter, PistolType).Over(0.2f);
            }

            if (hold != rifle)
            {
                LongGun(hold.AddTransition(rifle)).Over(0.2f);
            }

            if (hold != relaxed)
            {
                // Conditions on one transition are joined by "and", so "below 2 or above 5" takes
                // two transitions to the same state.
                hold.AddTransition(relaxed).AddCondition(AnimatorConditionMode.Less, HumanCharacter.ShootTypeParameter, PistolType).Over(0.2f);
                hold.AddTransition(relaxed).AddCondition(AnimatorConditionMode.Greater, HumanCharacter.ShootTypeParameter, LastLongGunType).Over(0.2f);
                // Placed inside this test so that the relaxed hold has no way into the reload; the
                // clip is shaped round a gun.
                hold.AddTransition(reload).When(ReloadingParameter).Over(0.1f);
            }

            // Shots blend in within 0.02 seconds since the kick peaks at 0.03; the slower actions
            // can afford longer fades.
            hold.AddTransition(firePistol).When(HumanCharacter.ShootParameter).WhenEquals(HumanCharacter.ShootTypeParameter, PistolType).Over(0.02f);
            LongGun(hold.AddTransition(fireRifle).When(HumanCharacter.ShootParameter)).Over(0.02f);
            hold.AddTransition(strike).When(HumanCharacter.ShootParameter).AddCondition(AnimatorConditionMode.Less, HumanCharacter.ShootTypeParameter, PistolType).Over(0.05f);
            hold.AddTransition(toss).When(HumanCharacter.ShootParameter).WhenEquals(HumanCharacter.ShootTypeParameter, ThrowType).Over(0.05f);
            hold.AddTransition(use).When(HumanCharacter.ShootParameter).AddCondition(AnimatorConditionMode.Greater, HumanCharacter.ShootTypeParameter, ThrowType).Over(0.08f);
        }

        // Automatic fire restarts the kick; every action settles back into the hold of the item in hand.
        firePistol.AddTransition(firePistol).When(HumanCharacter.ShootParameter).Over(0f);
        fireRifle.AddTransition(fireRifle).When(HumanCharacter.ShootParameter).Over(0f);
        // Strike, throw and use get the return to a hold but no restart on a new shot, so they
        // play through unless the busy state cuts in.
        foreach (AnimatorState action in new[] { firePistol, fireRifle, strike, toss, use })
        {
            Back(action, relaxed, pistol, rifle, 0.1f);
        }

        // The reload clip loops, so these exits wait for the flag to clear and not for a clip end;
        // the reload shows for as long as the game says it lasts.
        reload.AddTransition(pistol).AddCondition(AnimatorConditionMode.IfNot, ReloadingParameter).WhenEquals(HumanCharacter.ShootTypeParameter, PistolType).Over(0.15f);
        LongGun(reload.AddTransition(rifle).AddCondition(AnimatorConditionMode.IfNot, ReloadingParameter)).Over(0.15f);
        // The fallback has no item test and would also match for a gun. It has to stay after the
        // pistol and rifle transitions, which get the first chance.
        reload.AddTransition(relaxed).AddCondition(AnimatorConditionMode.IfNot, ReloadingParameter).Over(0.15f);
    }

    /// <summary>
    /// Strict comparisons with whole numbers on either side make an inclusive range: greater than 2
    /// and less than 6 accepts 3, 4 and 5.
    /// </summary>
    private static AnimatorStateTransition LongGun(AnimatorStateTransition t) =>
        t.AddCondition(AnimatorConditionMode.Greater, HumanCharacter.ShootTypeParameter, FirstLongGunType - 1)
            .AddCondition(AnimatorConditionMode.Less, HumanCharacter.ShootTypeParameter, LastLongGunType + 1);

    /// <summary>
    /// Adds the three ways from a state back to the holds. By default they open when the clip has
    /// played to its end; with free set they open as soon as the person is out of the sky and not
    /// driving.
    /// </summary>
    private static void Back(AnimatorState action, AnimatorState relaxed, AnimatorState pistol, AnimatorState rifle, float fade, bool free = false)
    {
        AnimatorStateTransition Leave(AnimatorState to)
        {
            AnimatorStateTransition t = action.AddTransition(to);
            return free ? t.WhenEquals(SkyParameter, 0).AddCondition(AnimatorConditionMode.IfNot, DrivingParameter) : t.ExitAt(1f);
        }

        Leave(pistol).WhenEquals(HumanCharacter.ShootTypeParameter, PistolType).Over(fade);
        LongGun(Leave(rifle)).Over(fade);
        // Without an item test this takes whatever the two above did not, so it must be added
        // last.
        Leave(relaxed).Over(fade);
    }

    // ---- Clips -------------------------------------------------------------------------------------------------

    private static AnimationClip Idle()
    {
        // In this and the other looping clips the first and last key of a track are equal and the
        // tracks end together, so the loop closes without a jump. Two equal keys simply hold a
        // bone still for the whole clip.
        var clip = new AnimationClip("Idle", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, HipsHeight, 0f)).Position(1.5f, new Vector3(0f, HipsHeight - 0.008f, 0f)).Position(3f, new Vector3(0f, HipsHeight, 0f))
            .Rotation(0f, 0f, 0f, 0f).Rotation(3f, 0f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, 0f, 0f, 0f).Rotation(1.5f, 1.5f, 0f, 0f).Rotation(3f, 0f, 0f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            // Multiplying the Z angle by side mirrors it: +6 on the right and −6 on the left both
            // move the arm away from the body.
            clip.Track(Arm(side)).Rotation(0f, 2f, 0f, side * 6f).Rotation(1.5f, 0f, 0f, side * 7f).Rotation(3f, 2f, 0f, side * 6f);
            clip.Track(Forearm(side)).Rotation(0f, -10f, 0f, 0f).Rotation(3f, -10f, 0f, 0f);
            clip.Track(Thigh(side)).Rotation(0f, 0f, 0f, side * 2f).Rotation(3f, 0f, 0f, side * 2f);
            clip.Track(Shin(side)).Rotation(0f, 2f, 0f, 0f).Rotation(3f, 2f, 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, 0f, 0f, 0f).Rotation(3f, 0f, 0f, 0f);
        }

        return clip;
    }

    /// <summary>A walking or running cycle: the left leg forward at the start, the right half a cycle later.</summary>
    private static AnimationClip Cycle(string name, float t, float thigh, float knee, float arm, float elbow, float lean, float bob, float hips)
    {
        var clip = new AnimationClip(name, loop: true);
        // The cycle is keyed in quarters. For the walk, 0.8 seconds long, a quarter is 0.2: the
        // legs are furthest apart at 0, 0.4 and 0.8 and pass each other at 0.2 and 0.6.
        float q = t / 4f;
        // The hips are lowest when the legs are spread and highest as they pass, which makes two
        // bobs in a cycle but one turn to each side.
        clip.Track(B.Hips)
            .Position(0f, new Vector3(0f, hips - bob, 0f)).Position(q, new Vector3(0f, hips, 0f)).Position(2f * q, new Vector3(0f, hips - bob, 0f))
            .Position(3f * q, new Vector3(0f, hips, 0f)).Position(t, new Vector3(0f, hips - bob, 0f))
            .Rotation(0f, 0f, 6f, 0f).Rotation(2f * q, 0f, -6f, 0f).Rotation(t, 0f, 6f, 0f);
        // The spine turns 8 degrees against the 6 of the hips, so the shoulders counter the legs.
        // For bones that point up, a positive X leans forward, the reverse of a hanging limb.
        clip.Track(B.Spine).Rotation(0f, lean, -8f, 0f).Rotation(2f * q, lean, 8f, 0f).Rotation(t, lean, -8f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            // side −1 is the left: it leads; the right runs half a cycle behind.
            float s = side < 0 ? 1f : -1f;
            // With the negative angle being forward, the left thigh of the walk goes from −30 to
            // 30 and back while the right goes from 30 to −30.
            clip.Track(Thigh(side)).Rotation(0f, -thigh * s, 0f, 0f).Rotation(2f * q, thigh * s, 0f, 0f).Rotation(t, -thigh * s, 0f, 0f);
            BoneTrack shin = clip.Track(Shin(side));
            if (side < 0)
            {
                // The knee bends most at three quarters of the cycle, while this leg swings from
                // back to front; nearly straight there, it would drag the foot along the ground.
                shin.Rotation(0f, 8f, 0f, 0f).Rotation(q, 12f, 0f, 0f).Rotation(2f * q, 15f, 0f, 0f).Rotation(3f * q, knee, 0f, 0f).Rotation(t, 8f, 0f, 0f);
            }
            else
            {
                // The same curve moved by half a cycle and written out, because its keys must
                // still begin at 0 and finish at t. The peak falls at q, when the right leg swings
                // through.
                shin.Rotation(0f, 15f, 0f, 0f).Rotation(q, knee, 0f, 0f).Rotation(2f * q, 8f, 0f, 0f).Rotation(3f * q, 12f, 0f, 0f).Rotation(t, 15f, 0f, 0f);
            }

            clip.Track(Foot(side)).Rotation(0f, -8f * s, 0f, 0f).Rotation(2f * q, 10f * s, 0f, 0f).Rotation(t, -8f * s, 0f, 0f);
            // The sign is opposite to the thigh's, so each arm swings against the leg on its own
            // side.
            clip.Track(Arm(side)).Rotation(0f, arm * s, 0f, side * 6f).Rotation(2f * q, -arm * s, 0f, side * 6f).Rotation(t, arm * s, 0f, side * 6f);
            clip.Track(Forearm(side)).Rotation(0f, elbow, 0f, 0f).Rotation(t, elbow, 0f, 0f);
        }

        return clip;
    }

    private static AnimationClip Crouch()
    {
        var clip = new AnimationClip("Crouch", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, CrouchHips, 0.02f)).Position(2f, new Vector3(0f, CrouchHips - 0.01f, 0.02f)).Position(4f, new Vector3(0f, CrouchHips, 0.02f))
            .Rotation(0f, 0f, 0f, 0f).Rotation(4f, 0f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, 22f, 0f, 0f).Rotation(4f, 22f, 0f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            // Thigh, shin and foot turn by −80, 100 and −20, which add up to 0, so the sole stays
            // about level. Changing one angle means making up for it in another.
            clip.Track(Thigh(side)).Rotation(0f, -80f, 0f, side * 8f).Rotation(4f, -80f, 0f, side * 8f);
            clip.Track(Shin(side)).Rotation(0f, 100f, 0f, 0f).Rotation(4f, 100f, 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, -20f, 0f, 0f).Rotation(4f, -20f, 0f, 0f);
            clip.Track(Arm(side)).Rotation(0f, -20f, 0f, side * 10f).Rotation(4f, -20f, 0f, side * 10f);
            clip.Track(Forearm(side)).Rotation(0f, -35f, 0f, 0f).Rotation(4f, -35f, 0f, 0f);
        }

        return clip;
    }

    private static AnimationClip CrouchWalk()
    {
        const float t = 0.9f;
        var clip = new AnimationClip("Crouch walk", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, CrouchHips, 0.02f)).Position(t / 4f, new Vector3(0f, CrouchHips + 0.03f, 0.02f))
            .Position(t / 2f, new Vector3(0f, CrouchHips, 0.02f)).Position(3f * t / 4f, new Vector3(0f, CrouchHips + 0.03f, 0.02f)).Position(t, new Vector3(0f, CrouchHips, 0.02f));
        clip.Track(B.Spine).Rotation(0f, 24f, -5f, 0f).Rotation(t / 2f, 24f, 5f, 0f).Rotation(t, 24f, -5f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            float s = side < 0 ? 1f : -1f;
            // Both thighs swing 18 degrees about the crouched −80, in opposite phase: the left
            // goes from −98 to −62 while the right goes from −62 to −98.
            clip.Track(Thigh(side)).Rotation(0f, -80f - (18f * s), 0f, side * 8f).Rotation(t / 2f, -80f + (18f * s), 0f, side * 8f).Rotation(t, -80f - (18f * s), 0f, side * 8f);
            clip.Track(Shin(side)).Rotation(0f, 100f - (10f * s), 0f, 0f).Rotation(t / 2f, 100f + (10f * s), 0f, 0f).Rotation(t, 100f - (10f * s), 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, -20f, 0f, 0f).Rotation(t, -20f, 0f, 0f);
            clip.Track(Arm(side)).Rotation(0f, -20f + (12f * s), 0f, side * 10f).Rotation(t / 2f, -20f - (12f * s), 0f, side * 10f).Rotation(t, -20f + (12f * s), 0f, side * 10f);
            clip.Track(Forearm(side)).Rotation(0f, -35f, 0f, 0f).Rotation(t, -35f, 0f, 0f);
        }

        return clip;
    }

    /// <summary>Sitting in a car: hips at standing height over the seat, thighs forward, shins down, hands on the wheel.</summary>
    private static AnimationClip Seated()
    {
        var clip = new AnimationClip("Seated", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, HipsHeight, 0f)).Position(2f, new Vector3(0f, HipsHeight, 0f))
            .Rotation(0f, 0f, 0f, 0f).Rotation(2f, 0f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, -8f, 0f, 0f).Rotation(2f, -8f, 0f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            // Thigh and shin add up to −6, which leaves the shins nearly upright below the level
            // thighs.
            clip.Track(Thigh(side)).Rotation(0f, -84f, 0f, side * 6f).Rotation(2f, -84f, 0f, side * 6f);
            clip.Track(Shin(side)).Rotation(0f, 78f, 0f, 0f).Rotation(2f, 78f, 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, 0f, 0f, 0f).Rotation(2f, 0f, 0f, 0f);
            clip.Track(Arm(side)).Rotation(0f, -48f, 0f, side * 10f).Rotation(2f, -48f, 0f, side * 10f);
            clip.Track(Forearm(side)).Rotation(0f, -40f, 0f, 0f).Rotation(2f, -40f, 0f, 0f);
        }

        return clip;
    }

    /// <summary>Riding along: sat back, hands resting on the knees.</summary>
    private static AnimationClip Passenger()
    {
        var clip = new AnimationClip("Passenger", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, HipsHeight, 0f)).Position(3f, new Vector3(0f, HipsHeight, 0f))
            .Rotation(0f, 0f, 0f, 0f).Rotation(3f, 0f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, -12f, 0f, 0f).Rotation(1.5f, -10f, 0f, 0f).Rotation(3f, -12f, 0f, 0f);
        clip.Track(B.Head).Rotation(0f, 0f, -8f, 0f).Rotation(1.5f, 4f, 12f, 0f).Rotation(3f, 0f, -8f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            clip.Track(Thigh(side)).Rotation(0f, -84f, 0f, side * 10f).Rotation(3f, -84f, 0f, side * 10f);
            clip.Track(Shin(side)).Rotation(0f, 80f, 0f, 0f).Rotation(3f, 80f, 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, 0f, 0f, 0f).Rotation(3f, 0f, 0f, 0f);
            // These arms show while the upper layer is relaxed; a passenger with a gun in hand
            // gets the gun hold over them.
            clip.Track(Arm(side)).Rotation(0f, -30f, 0f, side * 12f).Rotation(3f, -30f, 0f, side * 12f);
            clip.Track(Forearm(side)).Rotation(0f, -42f, 0f, 0f).Rotation(3f, -42f, 0f, 0f);
        }

        return clip;
    }

    /// <summary>
    /// Free fall: the body tipped well forward and face down (not quite flat, so the chasing camera sees the
    /// whole figure), back arched, arms spread and bent up, legs apart with the knees bent; the limbs buffet a
    /// little in the wind.
    /// </summary>
    private static AnimationClip Dive()
    {
        const float t = 1.2f;
        var clip = new AnimationClip("Dive", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, HipsHeight + 0.1f, 0f)).Position(t, new Vector3(0f, HipsHeight + 0.1f, 0f))
            .Rotation(0f, 62f, 0f, 0f).Rotation(t * 0.5f, 64f, 0f, 1.5f).Rotation(t, 62f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, -16f, 0f, 0f).Rotation(t, -16f, 0f, 0f);
        // The head bends back against the body's tip: 62 − 16 − 38 leaves about 8 degrees, so the
        // face looks nearly ahead and not at the ground.
        clip.Track(B.Head).Rotation(0f, -38f, 0f, 0f).Rotation(t, -38f, 0f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            // Serves below as a mark for the right side, by being above zero. It puts the shins
            // out of step: the left goes 62, 66, 62 while the right goes 66, 62, 66. The arms do
            // the same between 84 and 87.
            float w = side < 0 ? 0f : t * 0.5f;
            clip.Track(Arm(side)).Rotation(0f, -18f, 0f, side * (84f + (side < 0 ? 0f : 3f))).Rotation(t * 0.5f, -18f, 0f, side * (84f + (side < 0 ? 3f : 0f)))
                .Rotation(t, -18f, 0f, side * (84f + (side < 0 ? 0f : 3f)));
            clip.Track(Forearm(side)).Rotation(0f, -70f, 0f, 0f).Rotation(t, -70f, 0f, 0f);
            clip.Track(Thigh(side)).Rotation(0f, 8f, 0f, side * 24f).Rotation(t, 8f, 0f, side * 24f);
            clip.Track(Shin(side)).Rotation(0f, 62f + (w > 0f ? 4f : 0f), 0f, 0f).Rotation(t * 0.5f, 62f + (w > 0f ? 0f : 4f), 0f, 0f).Rotation(t, 62f + (w > 0f ? 4f : 0f), 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, 30f, 0f, 0f).Rotation(t, 30f, 0f, 0f);
        }

        return clip;
    }

    /// <summary>Under the canopy: hanging upright, both hands up on the risers, the legs dangling and swinging a little.</summary>
    private static AnimationClip Canopy()
    {
        const float t = 2.4f;
        var clip = new AnimationClip("Canopy", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, HipsHeight, 0f)).Position(t, new Vector3(0f, HipsHeight, 0f))
            .Rotation(0f, 4f, 0f, 0f).Rotation(t * 0.5f, -2f, 0f, 0f).Rotation(t, 4f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, -4f, 0f, 0f).Rotation(t, -4f, 0f, 0f);
        clip.Track(B.Head).Rotation(0f, 10f, 0f, 0f).Rotation(t * 0.5f, 16f, 0f, 0f).Rotation(t, 10f, 0f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            float s = side < 0 ? 1f : -1f;
            // A hanging arm turned by 180 degrees would point straight up; −158 stops a little
            // short, with the hands in front of the head.
            clip.Track(Arm(side)).Rotation(0f, -158f, 0f, side * 18f).Rotation(t, -158f, 0f, side * 18f);
            clip.Track(Forearm(side)).Rotation(0f, -28f, 0f, 0f).Rotation(t, -28f, 0f, 0f);
            // The thighs swing 6 degrees about −14 in opposite phase, the left from −20 to −8 as
            // the right goes from −8 to −20.
            clip.Track(Thigh(side)).Rotation(0f, -14f - (6f * s), 0f, side * 5f).Rotation(t * 0.5f, -14f + (6f * s), 0f, side * 5f).Rotation(t, -14f - (6f * s), 0f, side * 5f);
            clip.Track(Shin(side)).Rotation(0f, 22f, 0f, 0f).Rotation(t * 0.5f, 30f, 0f, 0f).Rotation(t, 22f, 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, 28f, 0f, 0f).Rotation(t, 28f, 0f, 0f);
        }

        return clip;
    }

    /// <summary>Touching down: the knees give, the body sinks and rises again.</summary>
    private static AnimationClip Land()
    {
        const float t = LandSeconds;
        var clip = new AnimationClip("Land");
        // The hips start at 0.92, sink to 0.76 after 0.105 seconds and are back at 0.96 by the
        // end. The limbs finish close to the first keys of Idle, so the blend out of the landing
        // has little left to cover.
        clip.Track(B.Hips).Position(0f, new Vector3(0f, HipsHeight - 0.04f, 0f)).Position(t * 0.35f, new Vector3(0f, HipsHeight - 0.2f, 0.02f))
            .Position(t, new Vector3(0f, HipsHeight, 0f)).Rotation(0f, 0f, 0f, 0f).Rotation(t, 0f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, 8f, 0f, 0f).Rotation(t * 0.35f, 20f, 0f, 0f).Rotation(t, 2f, 0f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            clip.Track(Thigh(side)).Rotation(0f, -30f, 0f, side * 4f).Rotation(t * 0.35f, -50f, 0f, side * 6f).Rotation(t, 0f, 0f, side * 2f);
            clip.Track(Shin(side)).Rotation(0f, 50f, 0f, 0f).Rotation(t * 0.35f, 85f, 0f, 0f).Rotation(t, 2f, 0f, 0f);
            clip.Track(Foot(side)).Rotation(0f, -15f, 0f, 0f).Rotation(t * 0.35f, -30f, 0f, 0f).Rotation(t, 0f, 0f, 0f);
            clip.Track(Arm(side)).Rotation(0f, -25f, 0f, side * 25f).Rotation(t * 0.35f, -35f, 0f, side * 20f).Rotation(t, 0f, 0f, side * 6f);
            clip.Track(Forearm(side)).Rotation(0f, -30f, 0f, 0f).Rotation(t, -10f, 0f, 0f);
        }

        clip.length = t;
        return clip;
    }

    private static AnimationClip Jump()
    {
        // A still pose that loops, because the time in the air is not known beforehand. The left
        // leg is drawn up higher than the right.
        var clip = new AnimationClip("Jump", loop: true);
        clip.Track(B.Hips).Position(0f, new Vector3(0f, HipsHeight, 0f)).Position(1f, new Vector3(0f, HipsHeight, 0f)).Rotation(0f, 0f, 0f, 0f).Rotation(1f, 0f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, 8f, 0f, 0f).Rotation(1f, 8f, 0f, 0f);
        clip.Track(Thigh(-1)).Rotation(0f, -55f, 0f, 0f).Rotation(1f, -55f, 0f, 0f);
        clip.Track(Shin(-1)).Rotation(0f, 80f, 0f, 0f).Rotation(1f, 80f, 0f, 0f);
        clip.Track(Thigh(1)).Rotation(0f, -20f, 0f, 0f).Rotation(1f, -20f, 0f, 0f);
        clip.Track(Shin(1)).Rotation(0f, 45f, 0f, 0f).Rotation(1f, 45f, 0f, 0f);
        foreach (int side in new[] { -1, 1 })
        {
            clip.Track(Foot(side)).Rotation(0f, 15f, 0f, 0f).Rotation(1f, 15f, 0f, 0f);
            clip.Track(Arm(side)).Rotation(0f, -25f, 0f, side * 35f).Rotation(1f, -25f, 0f, side * 35f);
            clip.Track(Forearm(side)).Rotation(0f, -30f, 0f, 0f).Rotation(1f, -30f, 0f, 0f);
        }

        return clip;
    }

    /// <summary>Arm angles (upper X, upper Y, fore X) of the right and the left arm.</summary>
    private readonly record struct ArmPose(Vector3 Right, float RightFore, Vector3 Left, float LeftFore);

    /// <summary>
    /// In both holds the right arm's upper and fore X angles add up to −90 (−85 and −5 here, −55
    /// and −35 for the rifle), which keeps the right forearm level. The left arm's larger Y angle
    /// brings it across toward the gun.
    /// </summary>
    private static readonly ArmPose PistolHold = new(new Vector3(-85f, -4f, 0f), -5f, new Vector3(-80f, 28f, 0f), -20f);
    private static readonly ArmPose RifleHold = new(new Vector3(-55f, -12f, 8f), -35f, new Vector3(-78f, 32f, 0f), -28f);

    /// <summary>
    /// Writes one key at the given time on the four arm tracks. Raise is subtracted because a more
    /// negative X lifts the arm: the pistol arm at −85 with a raise of 9 is keyed at −94. The
    /// forearms keep their angle and are carried along.
    /// </summary>
    private static void Hold(AnimationClip clip, ArmPose pose, float time, float raise = 0f)
    {
        clip.Track(Arm(1)).Rotation(time, pose.Right.X - raise, pose.Right.Y, pose.Right.Z);
        clip.Track(Forearm(1)).Rotation(time, pose.RightFore, 0f, 0f);
        clip.Track(Arm(-1)).Rotation(time, pose.Left.X - raise, pose.Left.Y, pose.Left.Z);
        clip.Track(Forearm(-1)).Rotation(time, pose.LeftFore, 0f, 0f);
    }

    private static AnimationClip Pose(string name, ArmPose pose)
    {
        var clip = new AnimationClip(name, loop: true);
        Hold(clip, pose, 0f);
        // A sway of 1.5 degrees at the middle of the two-second loop keeps the hold from looking
        // frozen.
        Hold(clip, pose, 1f, 1.5f);
        Hold(clip, pose, 2f);
        return clip;
    }

    /// <summary>The kick of a shot: the arms jump up and settle within the shot.</summary>
    private static AnimationClip Recoil(string name, ArmPose pose)
    {
        var clip = new AnimationClip(name);
        Hold(clip, pose, 0f);
        // The kick peaks after 0.03 seconds and uses the rest of the shot to settle. Starting and
        // ending on the plain hold lets the clip restart on the next shot or blend back without a
        // visible step.
        Hold(clip, pose, 0.03f, 9f);
        Hold(clip, pose, FireSeconds);
        clip.length = FireSeconds;
        return clip;
    }

    private static AnimationClip Strike()
    {
        const float t = StrikeSeconds;
        var clip = new AnimationClip("Strike");
        // The arm draws back until 0.09 seconds, strikes at 0.18 as the forearm straightens from
        // −110 to −8, and takes the remaining time to sink to the side.
        clip.Track(Arm(1)).Rotation(0f, -30f, 0f, 20f).Rotation(t * 0.2f, -40f, 10f, 35f).Rotation(t * 0.4f, -92f, -10f, 0f).Rotation(t, -10f, 0f, 6f);
        clip.Track(Forearm(1)).Rotation(0f, -100f, 0f, 0f).Rotation(t * 0.2f, -110f, 0f, 0f).Rotation(t * 0.4f, -8f, 0f, 0f).Rotation(t, -10f, 0f, 0f);
        clip.Track(Arm(-1)).Rotation(0f, -40f, 20f, -10f).Rotation(t * 0.4f, -20f, 0f, -10f).Rotation(t, -10f, 0f, -6f);
        clip.Track(Forearm(-1)).Rotation(0f, -90f, 0f, 0f).Rotation(t, -10f, 0f, 0f);
        clip.length = t;
        return clip;
    }

    private static AnimationClip Throw()
    {
        const float t = ThrowSeconds;
        var clip = new AnimationClip("Throw");
        // The arm is furthest back overhead at 0.175 seconds; by 0.28 the forearm has whipped
        // straight, and the upper arm follows through until 0.455.
        clip.Track(Arm(1)).Rotation(0f, -40f, 0f, 10f).Rotation(t * 0.25f, -160f, 0f, 20f).Rotation(t * 0.4f, -100f, -10f, 5f).Rotation(t * 0.65f, -40f, -20f, 0f).Rotation(t, -10f, 0f, 6f);
        clip.Track(Forearm(1)).Rotation(0f, -60f, 0f, 0f).Rotation(t * 0.25f, -90f, 0f, 0f).Rotation(t * 0.4f, -10f, 0f, 0f).Rotation(t, -10f, 0f, 0f);
        clip.Track(Arm(-1)).Rotation(0f, -30f, 0f, -10f).Rotation(t * 0.25f, -80f, 20f, -10f).Rotation(t * 0.5f, -10f, 0f, -20f).Rotation(t, -10f, 0f, -6f);
        clip.Track(Forearm(-1)).Rotation(0f, -30f, 0f, 0f).Rotation(t, -10f, 0f, 0f);
        clip.length = t;
        return clip;
    }

    private static AnimationClip Use()
    {
        const float t = UseSeconds;
        var clip = new AnimationClip("Use");
        // The hand is raised by 0.27 seconds, held up until 0.675 and then lowered. With no track
        // for the left arm, that arm keeps the motion of the base layer.
        clip.Track(Arm(1)).Rotation(0f, -10f, 0f, 6f).Rotation(t * 0.3f, -55f, -35f, 0f).Rotation(t * 0.75f, -55f, -35f, 0f).Rotation(t, -10f, 0f, 6f);
        clip.Track(Forearm(1)).Rotation(0f, -10f, 0f, 0f).Rotation(t * 0.3f, -115f, 0f, 0f).Rotation(t * 0.75f, -115f, 0f, 0f).Rotation(t, -10f, 0f, 0f);
        clip.length = t;
        return clip;
    }

    /// <summary>The left hand goes down to the belt for a fresh magazine and back to the gun, over and over.</summary>
    private static AnimationClip Reload()
    {
        const float t = ReloadSeconds;
        var clip = new AnimationClip("Reload", loop: true);
        clip.Track(Arm(1)).Rotation(0f, -50f, -10f, 8f).Rotation(t, -50f, -10f, 8f);
        clip.Track(Forearm(1)).Rotation(0f, -70f, 0f, 0f).Rotation(t, -70f, 0f, 0f);
        // The left hand is down at 0.3 seconds, stays there until 0.55 and returns by 1. Its first
        // and last angles lie close to the rifle's left-hand hold, which keeps the blends in and
        // out small.
        clip.Track(Arm(-1)).Rotation(0f, -75f, 32f, 0f).Rotation(t * 0.3f, -15f, 10f, -8f).Rotation(t * 0.55f, -15f, 10f, -8f).Rotation(t, -75f, 32f, 0f);
        clip.Track(Forearm(-1)).Rotation(0f, -30f, 0f, 0f).Rotation(t * 0.3f, -50f, 0f, 0f).Rotation(t * 0.55f, -50f, 0f, 0f).Rotation(t, -30f, 0f, 0f);
        clip.length = t;
        return clip;
    }

    private static AnimatorController BuildDie()
    {
        // One state with no parameters or transitions: the controller plays the fall and has
        // nowhere else to go.
        var controller = new AnimatorController("Dead body");
        controller.baseLayer.AddState("Die", Die());

        // The fall starts from the pose the body was in when it died (see PoseBlend).
        controller.baseLayer.iKPass = true;
        return controller;
    }

    /// <summary>From standing to lying on the back: the hips fall and tip over, the limbs splay.</summary>
    private static AnimationClip Die()
    {
        const float t = DieSeconds;
        var clip = new AnimationClip("Die");
        // The hips drop from 0.96 to 0.62 in the first 0.28 seconds while the knees buckle, then
        // tip over to −90 degrees. Negative X tips an upright body backwards, hence the landing on
        // its back at a height of 0.12.
        clip.Track(B.Hips)
            .Position(0f, new Vector3(0f, HipsHeight, 0f)).Position(t * 0.35f, new Vector3(0f, 0.62f, -0.08f)).Position(t, new Vector3(0f, 0.12f, 0f))
            .Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.35f, -20f, 0f, 0f).Rotation(t, -90f, 0f, 0f);
        clip.Track(B.Spine).Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.5f, 15f, 0f, 0f).Rotation(t, 0f, 0f, 0f);
        clip.Track(B.Head).Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.6f, 20f, 0f, 0f).Rotation(t, 0f, 25f, 0f);
        clip.Track(Arm(-1)).Rotation(0f, 0f, 0f, -6f).Rotation(t * 0.4f, -40f, 0f, -20f).Rotation(t, 0f, 0f, -35f);
        clip.Track(Arm(1)).Rotation(0f, 0f, 0f, 6f).Rotation(t * 0.4f, -50f, 0f, 25f).Rotation(t, 0f, 0f, 40f);
        clip.Track(Forearm(-1)).Rotation(0f, -10f, 0f, 0f).Rotation(t, -25f, 0f, 0f);
        clip.Track(Forearm(1)).Rotation(0f, -10f, 0f, 0f).Rotation(t, 0f, 0f, 0f);
        clip.Track(Thigh(-1)).Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.35f, -50f, 0f, 0f).Rotation(t, 0f, 0f, -8f);
        clip.Track(Thigh(1)).Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.35f, -30f, 0f, 0f).Rotation(t, 10f, 0f, 10f);
        clip.Track(Shin(-1)).Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.35f, 80f, 0f, 0f).Rotation(t, 0f, 0f, 0f);
        clip.Track(Shin(1)).Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.35f, 60f, 0f, 0f).Rotation(t, -20f, 0f, 0f);
        clip.length = t;
        return clip;
    }

    /// <summary>
    /// These helpers turn a side number into a bone name: below zero is the left, anything else the
    /// right. The same number also mirrors angles in the clips, so pass −1 or 1 and not 0.
    /// </summary>
    private static string Arm(int side) => side < 0 ? B.LeftUpperArm : B.RightUpperArm;

    private static string Forearm(int side) => side < 0 ? B.LeftLowerArm : B.RightLowerArm;

    private static string Thigh(int side) => side < 0 ? B.LeftUpperLeg : B.RightUpperLeg;

    private static string Shin(int side) => side < 0 ? B.LeftLowerLeg : B.RightLowerLeg;

    private static string Foot(int side) => side < 0 ? B.LeftFoot : B.RightFoot;
}
