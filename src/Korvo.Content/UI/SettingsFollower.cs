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
        }
        if (_table is not null)
        {
            _table.LanguageChanged -= Refresh;
        }
    }

    public abstract void Refresh();
}
