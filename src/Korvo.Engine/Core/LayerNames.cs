using System;

namespace Korvo.Engine.Core;

/// <summary>
/// The project's 32 layer names. A project-wide constant table (like tags), defined once by content at start;
/// the built-in names match what game code and scene content expect.
/// </summary>
public static class LayerNames
{
    private static readonly string[] Names = CreateDefaults();

    public static string Get(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Names a free layer (8–31). Defining the same name again is harmless.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 8 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers 0-7 are built in; define 8-31.");
        }
        lock (Names)
        {
            Names[layer] = name;
        }
    }

    private static string[] CreateDefaults()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
