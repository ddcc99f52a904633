using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The password popup. It does not hide itself: the actions it answers with do.</summary>
public class PopUpPassword : Behaviour
{
    public InputField? ServerNameText;
    public string Password = string.Empty;
    public Popup? popup;

    protected override void Start() => popup ??= Popup.Pop ?? FindObjectOfType<Popup>();

    public void SetPassword(InputField? field) => Password = field?.text ?? string.Empty;

    public void Ok() => popup?.Option1();

    public void Close() => popup?.Option2();
}
