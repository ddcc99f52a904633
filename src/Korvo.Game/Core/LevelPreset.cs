using System;
using Korvo.Engine.Rendering;

namespace Korvo.Game.Core;

/// <summary>A level the player can pick: what the menus show and which scene it loads.</summary>
[Serializable]
public sealed class LevelPreset
{
    public string LevelName = string.Empty;
    public string Detail = string.Empty;
    public string SceneName = string.Empty;
    public Texture2D? Icon;

    /// <summary>The most computer players the level holds; a round asks for at most this many.</summary>
    public int BotMax = 20;
}
