using Korvo.Engine.Core;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>
/// A label translated from a key: the label's text at start is the key (or <see cref="key"/> when set). The key is
/// kept, so the label follows a language switch at once, and picks up one made while it was hidden when it shows.
/// An unknown key is logged with the label's object as context and the text is left as it is.
/// </summary>
public abstract class LocalisedLabel : Behaviour
{
    public string key = string.Empty;

    [System.NonSerialized]
    private LocalisationTable? _table;

    /// <summary>The label's text, or null when the object has no such label.</summary>
    protected abstract string? LabelText { get; set; }

    protected override void OnEnable()
    {
        _table = Localisation.Table;
        _table.LanguageChanged += Refresh;
        if (key.Length > 0)
        {
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        if (_table is not null)
        {
            _table.LanguageChanged -= Refresh;
            _table = null;
        }
    }

    protected override void Start()
    {
        if (key.Length == 0 && LabelText is { } text)
        {
            key = text;
            Refresh();
        }
    }

    public void Refresh()
    {
        if (key.Length > 0 && LabelText is not null && Localisation.TryTranslate(key, gameObject.name, out string translated))
        {
            LabelText = translated;
        }
    }
}
