using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Extras;

namespace Korvo.Content.UI;

/// <summary>Shows the stored auto-fire choice on its switch whenever the options panel opens.</summary>
public sealed class SwitchCaption : Behaviour
{
    public Text? caption;

    protected override void OnEnable() => AutoFireSetting.Show(caption);
}
