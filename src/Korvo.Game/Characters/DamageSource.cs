using System;
using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// Who is dealing damage at this moment on the server: a shot or a swing names its attacker and weapon while
/// its rays are traced, so a hit is credited by name even to a computer player (whose network id is −1).
/// </summary>
public sealed class DamageSource
{
    public string Attacker { get; private set; } = string.Empty;
    public string Item { get; private set; } = string.Empty;
    public bool Active { get; private set; }

    /// <summary>The world's current source, or null when nothing names one.</summary>
    public static DamageSource? Current(World? world) =>
        world?.Services.Get<DamageSource>() is { Active: true } source ? source : null;

    /// <summary>Names the attacker and item until the returned scope is disposed.</summary>
    public static Scope Begin(World world, string attacker, string item)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Get<DamageSource>() is not { } source)
        {
            source = new DamageSource();
            world.Services.Set(source);
        }

        var scope = new Scope(source, source.Active, source.Attacker, source.Item);
        source.Active = true;
        source.Attacker = attacker;
        source.Item = item;
        return scope;
    }

    /// <summary>Puts back what was named before (shots do not nest today, but an explosion inside one may).</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly DamageSource _source;
        private readonly bool _active;
        private readonly string _attacker;
        private readonly string _item;

        internal Scope(DamageSource source, bool active, string attacker, string item)
        {
            _source = source;
            _active = active;
            _attacker = attacker;
            _item = item;
        }

        public void Dispose()
        {
            if (_source != null)
            {
                _source.Active = _active;
                _source.Attacker = _attacker;
                _source.Item = _item;
            }
        }
    }
}
