using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The password popup. It does not hide itself: the actions it answers with do.</summary>
public class PopUpPassword : Behaviour
{
    public InputField? ServerNameText;
    public string Password = string.Empty;
    public Popup? popup;

    protected override void Start() => popup ??= Service;

    /// <summary>The popup service; found on first use too, since a popup hidden at once never starts.</summary>
    private Popup? Service => popup.IsAlive() ? popup : popup = Popup.Pop ?? FindObjectOfType<Popup>();

    public void SetPassword(InputField? field) => Password = field?.text ?? string.Empty;

    public void Ok() => Service?.Option1();

    public void Close() => Service?.Option2();
}
