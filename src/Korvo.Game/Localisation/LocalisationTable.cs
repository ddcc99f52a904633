using System.Collections.Generic;
using System.Xml;

// In the root game namespace: a namespace named like its main type would hide the type from callers.
namespace Korvo.Game;

/// <summary>One world's loaded string table: the language and its key-to-text map.</summary>
public sealed class LocalisationTable
{
    public string CurrentLanguage = "English";
    public Dictionary<string, string>? stringsDict;
    public XmlDocument? languageXMLFile;
    public string? languageAsset;
    public bool IsLanguageLoaded;

    /// <summary>The language the player chose in Options; null follows the system language.</summary>
    public string? preferredLanguage;

    /// <summary>Raised after another language's table was loaded, so open screens can show it at once.</summary>
    public event System.Action? LanguageChanged;

    internal void RaiseLanguageChanged() => LanguageChanged?.Invoke();
}
