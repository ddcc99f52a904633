using System;
using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>The scene's question and password popups and the two actions waiting for the player's answer.</summary>
public class Popup : Behaviour
{
    public PopUpInfo? PopupObject;
    public PopUpPassword? PopupPasswordObject;

    [NonSerialized]
    public Action? callBack1Tmp;

    [NonSerialized]
    public Action? callBack2Tmp;

    /// <summary>The live popup service of the current device.</summary>
    public static Popup? Pop
    {
        get => WorldSlot<Popup>.Get() is { } pop && pop.IsAlive() ? pop : null;
        set => WorldSlot<Popup>.Set(value);
    }

    protected override void Awake() => Pop = this;

    protected override void Start()
    {
        PopupObject?.gameObject.SetActive(false);
        PopupPasswordObject?.gameObject.SetActive(false);
    }

    public void ShowPopup(string text)
    {
        if (PopupObject == null)
        {
            return;
        }
        PopupObject.gameObject.SetActive(true);
        PopupObject.SetOkLabel(null);

        // What the player was told is in the log too, one line, for runs with no screen to look at.
        CurrentWorld.Log.Info("Popup: " + text.ReplaceLineEndings(" / "));
        if (PopupObject.ContentText != null)
        {
            PopupObject.ContentText.text = text;
        }
    }

    public void ShowPopupPassword()
    {
        CurrentWorld.Log.Info("Showpassword");
        PopupPasswordObject?.gameObject.SetActive(true);
    }

    public void Asking(string header, Action? callback1, Action? callback2)
    {
        ShowPopup(header);
        callBack1Tmp = callback1;
        callBack2Tmp = callback2;
    }

    /// <summary>As <see cref="Asking(string, Action?, Action?)"/>, with the first button saying what it does.</summary>
    public void Asking(string header, Action? callback1, Action? callback2, string option1Label)
    {
        Asking(header, callback1, callback2);
        PopupObject?.SetOkLabel(option1Label);
    }

    /// <summary>Shows the password popup; the header is not shown.</summary>
    public void AskingPassword(string header, Action? callback1, Action? callback2)
    {
        ShowPopupPassword();
        callBack1Tmp = callback1;
        callBack2Tmp = callback2;
    }

    public void Option1() => Run(callBack1Tmp);

    public void Option2() => Run(callBack2Tmp);

    /// <summary>Both actions are cleared before the chosen one runs, so an action that asks again keeps its new question.</summary>
    private void Run(Action? action)
    {
        callBack1Tmp = null;
        callBack2Tmp = null;
        action?.Invoke();
    }
}
