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
}
