using Korvo.Engine.Core;
using Korvo.Engine.UI;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>
/// Translates the interface label on its object: the label's text at start is the key (or <see cref="key"/> when
/// set). The key is kept, so the label follows a language switch at once, and picks up one made while it was hidden
/// when it shows again.
/// </summary>
public sealed class LocalisedUIText : Behaviour
{
    public string key = string.Empty;

    [System.NonSerialized]
    private LocalisationTable? _table;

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
        if (key.Length == 0 && GetComponent<Text>() is { } label)
        {
            key = label.text;
            Localisation.SetStringToUIText(label);
        }
    }

    public void Refresh()
    {
        if (key.Length > 0 && GetComponent<Text>() is { } label && Localisation.TryTranslate(key, gameObject.name, out string translated))
        {
            label.text = translated;
        }
    }
}
