using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Templates;
using Korvo.Engine.Animation;

namespace Korvo.Content.Weapons;

/// <summary>
/// The first-person views' animator controllers. Each has an idle sway, an action state entered on "shoot" and a
/// reload state entered on "reloading"; the clips move the view ("View"), the magazine and the pump. Their events
/// give the game its timing: "OnAction" where a swing strikes, a throw lets go or an item is used, and
/// "ReloadComplete" at the end of each reload step. Firing does not cut a reload short.
/// </summary>
public static class WeaponAnimations
{
    public const string IdleState = "Idle";
    public const string ActionState = "Action";
    public const string ReloadState = "Reload";

    private const string View = ItemTemplates.ViewName;
    private const string Magazine = ItemTemplates.ViewName + "/" + ItemTemplates.WeaponName + "/" + ItemModels.MagazinePart;
    private const string Pump = ItemTemplates.ViewName + "/" + ItemTemplates.WeaponName + "/" + ItemModels.PumpPart;
    private const string Pin = ItemTemplates.ViewName + "/" + ItemTemplates.WeaponName + "/" + ItemModels.PinPart;

    /// <summary>Where in a swing, throw or use the action happens, as a share of the clip.</summary>
    public const float ActionPoint = 0.4f;

    /// <summary>
    /// A controller for a view. <paramref name="actionSeconds"/> is the length of one shot, swing, throw or use
    /// (kept within the item's fire rate so automatic fire never queues), <paramref name="reloadSeconds"/> the
    /// length of one reload step, <paramref name="kick"/> the recoil pitch in degrees.
    /// </summary>
    /// <param name="parts">The weapon's moving parts; only these are animated (magazine, pump, pin).</param>
    public static AnimatorController Controller(string name, ViewMotion motion, float actionSeconds, float reloadSeconds, float kick,
        IReadOnlyCollection<string> parts)
    {
        var controller = new AnimatorController("FP " + name);
        controller.AddParameter("shoot", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("reloading", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("shoot_type", AnimatorControllerParameterType.Int);
        AnimatorControllerLayer layer = controller.baseLayer;
        AnimatorState idle = layer.AddState(IdleState, Idle(name));
        AnimatorState action = layer.AddState(ActionState, Action(name, motion, actionSeconds, kick, parts));
        AnimatorState reload = layer.AddState(ReloadState, Reload(name, motion, reloadSeconds, parts));

        idle.AddTransition(action).When("shoot").Over(0f);
        action.AddTransition(action).When("shoot").Over(0f);
        // No fades in or out of a shot: the next shot of an automatic weapon starts its kick at once.
        action.AddTransition(idle).ExitAt(1f).Over(0f);
        var toReload = layer.AddAnyStateTransition(reload).When("reloading").Over(0.05f);
        toReload.canTransitionToSelf = true;
        reload.AddTransition(idle).ExitAt(1f).Over(0.12f);
        return controller;
    }

    private static AnimationClip Idle(string name)
    {
        var clip = new AnimationClip(name + " idle", loop: true);
        clip.Track(View)
            .Position(0f, Vector3.Zero).Position(1.5f, new Vector3(0f, -0.004f, 0.002f)).Position(3f, Vector3.Zero)
            .Rotation(0f, 0f, 0f, 0f).Rotation(1.5f, 0.4f, 0.3f, 0f).Rotation(3f, 0f, 0f, 0f);
        return clip;
    }

    private static AnimationClip Action(string name, ViewMotion motion, float seconds, float kick, IReadOnlyCollection<string> parts)
    {
        float t = MathF.Max(0.05f, seconds);
        var clip = new AnimationClip(name + " action");
        BoneTrack view = clip.Track(View);
        switch (motion)
        {
            case ViewMotion.Gun:
            case ViewMotion.Pump:
                {
                    // A sharp kick up and back, settling over the rest of the shot.
                    float peak = MathF.Min(0.03f, t * 0.25f);
                    float settle = motion == ViewMotion.Pump ? t * 0.3f : t;
                    view.Position(0f, Vector3.Zero).Position(peak, new Vector3(0f, 0.006f, -0.03f - (kick * 0.004f))).Position(settle, Vector3.Zero);
                    view.Rotation(0f, 0f, 0f, 0f).Rotation(peak, -kick, kick * 0.2f, 0f).Rotation(settle, 0f, 0f, 0f);
                    if (motion == ViewMotion.Pump)
                    {
                        view.Position(t * 0.55f, new Vector3(-0.01f, -0.01f, 0f)).Position(t, Vector3.Zero);
                        view.Rotation(t * 0.55f, 2f, 0f, -6f).Rotation(t, 0f, 0f, 0f);
                    }

                    if (motion == ViewMotion.Pump && parts.Contains(ItemModels.PumpPart))
                    {
                        clip.Track(Pump).Position(0f, Vector3.Zero).Position(t * 0.35f, Vector3.Zero)
                            .Position(t * 0.55f, new Vector3(0f, 0f, -0.07f)).Position(t * 0.8f, Vector3.Zero);
                    }

                    break;
                }

            case ViewMotion.Swing:
                view.Position(0f, Vector3.Zero).Position(t * 0.25f, new Vector3(0.06f, 0.03f, -0.04f))
                    .Position(t * ActionPoint, new Vector3(-0.08f, 0f, 0.12f)).Position(t, Vector3.Zero);
                view.Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.25f, -10f, 25f, -10f).Rotation(t * ActionPoint, 15f, -35f, 20f).Rotation(t, 0f, 0f, 0f);
                clip.AddEvent(t * ActionPoint, "OnAction");
                break;
            case ViewMotion.Throw:
                view.Position(0f, Vector3.Zero).Position(t * 0.3f, new Vector3(0.04f, 0.06f, -0.14f))
                    .Position(t * ActionPoint, new Vector3(-0.02f, 0.08f, 0.16f)).Position(t * 0.6f, new Vector3(0f, -0.25f, 0.05f)).Position(t, Vector3.Zero);
                view.Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.3f, -35f, 10f, 0f).Rotation(t * ActionPoint, 20f, -5f, 0f).Rotation(t, 0f, 0f, 0f);
                if (parts.Contains(ItemModels.PinPart))
                {
                    clip.Track(Pin).Position(0f, Vector3.Zero).Position(t * 0.15f, new Vector3(-0.06f, 0.04f, 0f)).Position(t * 0.16f, new Vector3(0f, -5f, 0f));
                }

                clip.AddEvent(t * ActionPoint, "OnAction");
                break;
            default:
                view.Position(0f, Vector3.Zero).Position(t * 0.3f, new Vector3(-0.1f, 0.12f, -0.08f))
                    .Position(t * 0.85f, new Vector3(-0.1f, 0.12f, -0.08f)).Position(t, Vector3.Zero);
                view.Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.3f, -30f, 20f, 10f).Rotation(t * 0.85f, -30f, 20f, 10f).Rotation(t, 0f, 0f, 0f);
                clip.AddEvent(t * ActionPoint * 2f, "OnAction");
                break;
        }

        clip.length = t;
        return clip;
    }

    private static AnimationClip Reload(string name, ViewMotion motion, float seconds, IReadOnlyCollection<string> parts)
    {
        float t = MathF.Max(0.2f, seconds);
        var clip = new AnimationClip(name + " reload");
        BoneTrack view = clip.Track(View);
        if (motion == ViewMotion.Pump)
        {
            // One shell pushed in under the gun.
            view.Position(0f, Vector3.Zero).Position(t * 0.35f, new Vector3(0f, -0.05f, 0f)).Position(t * 0.7f, new Vector3(0f, -0.04f, 0.01f)).Position(t, Vector3.Zero);
            view.Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.35f, 8f, 0f, 25f).Rotation(t * 0.7f, 10f, 0f, 28f).Rotation(t, 0f, 0f, 0f);
        }
        else
        {
            // Tilt the gun, drop the magazine, bring a fresh one up, tilt back.
            view.Position(0f, Vector3.Zero).Position(t * 0.2f, new Vector3(0f, -0.05f, 0f)).Position(t * 0.8f, new Vector3(0f, -0.05f, 0f)).Position(t, Vector3.Zero);
            view.Rotation(0f, 0f, 0f, 0f).Rotation(t * 0.2f, 12f, 0f, 30f).Rotation(t * 0.8f, 12f, 0f, 30f).Rotation(t, 0f, 0f, 0f);
            if (parts.Contains(ItemModels.MagazinePart))
            {
                clip.Track(Magazine).Position(0f, Vector3.Zero).Position(t * 0.25f, Vector3.Zero).Position(t * 0.4f, new Vector3(0f, -0.25f, 0f))
                .Position(t * 0.55f, new Vector3(0f, -0.25f, 0f)).Position(t * 0.72f, Vector3.Zero);
            }
        }

        clip.AddEvent(t, "ReloadComplete");
        clip.length = t;
        return clip;
    }
}
