using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>
/// Translates the world text label on its object: the label's text at start is the key. The key is kept, so the
/// label follows a language switch at once.
/// </summary>
public sealed class LocalisedString : Behaviour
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
        if (key.Length == 0 && GetComponent<TextLabel>() is { } label)
        {
            key = label.text;
            Localisation.SetStringTo3DText(label);
        }
    }

    public void Refresh()
    {
        if (key.Length > 0 && GetComponent<TextLabel>() is { } label && Localisation.TryTranslate(key, gameObject.name, out string translated))
        {
            label.text = translated;
        }
    }
}
