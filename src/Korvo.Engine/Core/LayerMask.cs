/*
 * Stores one bit per layer number and converts implicitly to and from int, with LayerNames
 * supplying the name lookups.
 */
namespace Korvo.Engine.Core;

/// <summary>A set of layers as a 32-bit mask.</summary>
public struct LayerMask
{
    public LayerMask(int value)
    {
        this.value = value;
    }

    public int value;

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>
    /// The range check matters because C# shifts an int by the count modulo 32, so layer 32 would
    /// otherwise test bit 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>
    /// Unknown names are skipped; "Water" (4) and "UI" (5) give 16 | 32 = 48.
    /// </summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = LayerNames.IndexOf(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    public static int NameToLayer(string name) => LayerNames.IndexOf(name);

    public static string LayerToName(int layer) => LayerNames.Get(layer);

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);
}
