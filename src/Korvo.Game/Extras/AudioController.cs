using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Core;

namespace Korvo.Game.Extras;

/// <summary>The global sound switch: when enabled, sound is on exactly when the stored "Sounds" is 1.</summary>
public sealed class AudioController : Behaviour
{
    public const string SoundsKey = "Sounds";

    protected override void OnEnable() => AudioListener.volume = GamePreferences.Store.GetInt(SoundsKey) == 1 ? 1f : 0f;
}
