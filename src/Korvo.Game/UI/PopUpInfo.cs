using System;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The question popup: a text and two answers.</summary>
public class PopUpInfo : Behaviour
{
    public Text? ContentText;
    public Popup? popup;

    /// <summary>The first button's label, which a question may name for what it does.</summary>
    public Text? OkLabel;

    [NonSerialized]
    private string? _okDefault;

    protected override void Start() => popup ??= Service;

    /// <summary>The popup service; found on first use too, since a popup hidden at once never starts.</summary>
    private Popup? Service => popup.IsAlive() ? popup : popup = Popup.Pop ?? FindObjectOfType<Popup>();

    /// <summary>Names the first button; null puts back the label it was built with.</summary>
    public void SetOkLabel(string? label)
    {
        if (OkLabel == null)
        {
            return;
        }
        _okDefault ??= OkLabel.text;
        OkLabel.text = label ?? _okDefault;
    }

    public void Ok()
    {
        Service?.Option1();
        gameObject.SetActive(false);
    }

    public void Close()
    {
        Service?.Option2();
        gameObject.SetActive(false);
    }
}
