using System;
using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A surface that accepts placed objects whose keys match its own. With <see cref="Snap"/>, an object placed here
/// takes this object's own position and rotation (a slot beside a wall, a door frame).
/// </summary>
public class PlacingArea : Behaviour
{
    public bool Snap;
    public string[] KeyPair = { string.Empty };

    protected override void Start()
    {
        if (KeyPair == null || KeyPair.Length == 0)
        {
            KeyPair = new[] { string.Empty };
        }
    }

    /// <summary>True when both key lists are empty, or when some key of <paramref name="keys"/> is one of the area's.</summary>
    public bool KeyPairChecker(string[]? keys)
    {
        string[] own = KeyPair ?? Array.Empty<string>();
        keys ??= Array.Empty<string>();
        if (keys.Length == 0 && own.Length == 0)
        {
            return true;
        }

        foreach (string key in keys)
        {
            if (Array.IndexOf(own, key) >= 0)
            {
                return true;
            }
        }

        return false;
    }
}
