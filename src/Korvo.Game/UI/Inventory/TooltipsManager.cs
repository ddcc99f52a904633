using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>Knows every pop-up of the display (filled at creation when empty), so each finds its one shared copy.</summary>
public class TooltipsManager : Behaviour
{
    public List<TooltipInstance> AllToolTips = new();

    protected override void Awake()
    {
        if (AllToolTips.Count == 0)
        {
            AllToolTips.AddRange(GetComponentsInChildren<TooltipInstance>(includeInactive: true));
        }
    }

    /// <summary>The shared pop-up of a kind in the current world, or null.</summary>
    public static T? Find<T>() where T : TooltipInstance
    {
        if (World.Current?.FindObjectOfType<TooltipsManager>() is not { } manager || !manager.IsAlive())
        {
            return null;
        }

        foreach (TooltipInstance tip in manager.AllToolTips)
        {
            if (tip is T found && found.IsAlive())
            {
                return found;
            }
        }

        return null;
    }
}
