using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The question popup: a text and two answers.</summary>
public class PopUpInfo : Behaviour
{
    public Text? ContentText;
    public Popup? popup;

    protected override void Start() => popup ??= Service;

    /// <summary>The popup service; found on first use too, since a popup hidden at once never starts.</summary>
    private Popup? Service => popup.IsAlive() ? popup : popup = Popup.Pop ?? FindObjectOfType<Popup>();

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
