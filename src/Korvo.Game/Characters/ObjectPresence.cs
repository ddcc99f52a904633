using System.Diagnostics.CodeAnalysis;
using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// The engine's live-object test under another name: damageable objects have a field called IsAlive (their hit
/// points), which hides the engine's IsAlive() on them.
/// </summary>
internal static class ObjectPresence
{
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj.IsAlive();
}
