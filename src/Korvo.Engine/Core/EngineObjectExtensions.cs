using System.Diagnostics.CodeAnalysis;

namespace Korvo.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: the one test game code uses before touching a reference.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
