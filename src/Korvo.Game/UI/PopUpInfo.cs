using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The question popup: a text and two answers.</summary>
public class PopUpInfo : Behaviour
{
    public Text? ContentText;
    public Popup? popup;

    protected override void Start() => popup ??= Popup.Pop ?? FindObjectOfType<Popup>();

    public void Ok()
    {
        popup?.Option1();
        gameObject.SetActive(false);
    }

    public void Close()
    {
        popup?.Option2();
        gameObject.SetActive(false);
    }
}
