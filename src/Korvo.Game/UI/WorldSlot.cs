using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>
/// One "class-wide" reference kept per world (device), so a host and its clients stepped in one process each
/// see their own. Outside any world it reads as empty and ignores writes.
/// </summary>
internal sealed class WorldSlot<T> where T : class
{
    private T? _value;

    public static T? Get() => World.Current?.Services.Get<WorldSlot<T>>()?._value;

    public static void Set(T? value)
    {
        if (World.Current is { } world)
        {
            world.Services.GetOrCreate(static () => new WorldSlot<T>())._value = value;
        }
    }
}
