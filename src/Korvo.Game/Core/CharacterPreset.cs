using System;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;

namespace Korvo.Game.Core;

/// <summary>A playable character: its template and what the menus show of it.</summary>
[Serializable]
public sealed class CharacterPreset
{
    public CharacterSystem? CharacterPrefab;
    public Texture2D? Icon;
    public string Name = string.Empty;
    public string Description = string.Empty;
}
