using System;
using Korvo.Engine.Core;
using Korvo.Game;
using Korvo.Game.UI.Options;

namespace Korvo.Content.UI;

/// <summary>A piece of screen that shows settings or texts: drawn again when it shows, when a setting changes and when the language switches.</summary>
public abstract class SettingsFollower : Behaviour
{
    [NonSerialized]
    private GameOptions? _options;

    [NonSerialized]
    private LocalisationTable? _table;

    protected override void OnEnable()
    {
        _options = GameOptions.Loaded(world);
        if (_options is not null)
        {
            _options.Changed += Refresh;
        }
        _table = Localisation.Table;
        _table.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_options is not null)
        {
            _options.Changed -= Refresh;
            _options = null;
        }
        if (_table is not null)
        {
            _table.LanguageChanged -= Refresh;
        }
    }

    /// <summary>The settings may be loaded after this piece showed (a display built before the profile): it follows them from then.</summary>
    protected override void Update()
    {
        if (_options is null && GameOptions.Loaded(world) is { } options)
        {
            _options = options;
            _options.Changed += Refresh;
            Refresh();
        }
    }

    public abstract void Refresh();
}
