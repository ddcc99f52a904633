using System;
using System.Collections.Generic;
using System.Xml;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

// In the root game namespace: a namespace named like its main type would hide the type from callers.
namespace Korvo.Game;

/// <summary>
/// All user-visible words come from one XML string table per language, read once on first use. The state
/// belongs to the current world (one device).
/// </summary>
public static class Localisation
{
    public const string ResourcePrefix = "Localisation/";
    public const string FallbackLanguage = "English";

    public static LocalisationTable Table =>
        (World.Current ?? throw new InvalidOperationException("Localisation is used inside a world step or world.Enter()."))
            .Services.GetOrCreate(static () => new LocalisationTable());

    public static string CurrentLanguage => Table.CurrentLanguage;

    public static bool IsLanguageLoaded => Table.IsLanguageLoaded;

    /// <summary>The system language, unless the player chose one in Options.</summary>
    public static void DetectLanguage() => Table.CurrentLanguage = Table.preferredLanguage is { Length: > 0 } chosen ? chosen : World.Current!.Application.systemLanguage;

    /// <summary>The languages that have a table, in name order.</summary>
    public static IReadOnlyList<string> AvailableLanguages()
    {
        var names = new List<string>();
        foreach (string path in TextResources.Current.PathsUnder(ResourcePrefix))
        {
            names.Add(path[ResourcePrefix.Length..]);
        }
        return names;
    }

    /// <summary>
    /// Switches to <paramref name="language"/> (null or empty: the system language) and, when that loads another
    /// table, tells every open screen, label and item name to show it at once.
    /// </summary>
    public static void SetLanguage(string? language)
    {
        LocalisationTable table = Table;
        string? wanted = string.IsNullOrEmpty(language) ? null : language;
        if (!table.IsLanguageLoaded)
        {
            // Nothing is shown yet: the first lookup loads the chosen table.
            table.preferredLanguage = wanted;
            return;
        }
        if (table.preferredLanguage == wanted)
        {
            return;
        }
        string before = table.IsLanguageLoaded ? table.CurrentLanguage : string.Empty;
        table.preferredLanguage = wanted;
        LoadLanguage();
        if (table.CurrentLanguage != before)
        {
            table.RaiseLanguageChanged();
        }
    }

    /// <summary>Whether the loaded table has <paramref name="key"/> (loading it first when needed); logs nothing.</summary>
    public static bool HasKey(string key)
    {
        LocalisationTable table = Table;
        if (!table.IsLanguageLoaded)
        {
            LoadLanguage();
        }
        return key is not null && table.stringsDict!.ContainsKey(key);
    }

    /// <summary>The key's text in another language's table (a language's own name, for the language picker); the key when absent.</summary>
    public static string GetStringIn(string language, string key)
    {
        string? text = TextResources.Current.Load(ResourcePrefix + language);
        if (text is null)
        {
            return key;
        }
        try
        {
            var document = new XmlDocument();
            document.LoadXml(text);
            XmlNodeList? nodes = document.DocumentElement?.SelectNodes("//string");
            if (nodes is not null)
            {
                foreach (XmlNode node in nodes)
                {
                    if (node.Attributes?["name"]?.Value == key)
                    {
                        return node.InnerText;
                    }
                }
            }
        }
        catch (XmlException)
        {
            // A broken table shows the key; the loaded language logs the fault itself.
        }
        return key;
    }

    public static void LoadLanguage()
    {
        World world = World.Current ?? throw new InvalidOperationException("Localisation is used inside a world step or world.Enter().");
        LocalisationTable table = Table;
        DetectLanguage();
        table.languageXMLFile = new XmlDocument();
        table.stringsDict = new Dictionary<string, string>(StringComparer.Ordinal);
        world.Log.Info("LoadLanguage: " + table.CurrentLanguage);

        TextResources resources = TextResources.Current;
        string? text = resources.Load(ResourcePrefix + table.CurrentLanguage);
        if (text is null)
        {
            world.Log.Error("Language is not found, load English by default!");
            text = resources.Load(ResourcePrefix + FallbackLanguage);
        }
        table.languageAsset = text;
        if (text is not null)
        {
            try
            {
                table.languageXMLFile.LoadXml(text);
                ReadEntries(table, world.Log);
            }
            catch (XmlException exception)
            {
                // A broken table is a content fault; the game still runs, showing keys as unknown.
                world.Log.Error($"Localisation table for {table.CurrentLanguage} is not readable XML: {exception.Message}");
            }
        }
        else
        {
            world.Log.Error($"Localisation table '{ResourcePrefix}{FallbackLanguage}' is missing");
        }
        table.IsLanguageLoaded = true;
    }

    /// <summary>The translation of a key; unknown keys come back as "^" + key so they show on screen.</summary>
    public static string GetString(string SearchString)
    {
        LocalisationTable table = Table;
        if (!table.IsLanguageLoaded)
        {
            LoadLanguage();
        }
        if (SearchString is not null && table.stringsDict!.TryGetValue(SearchString, out string? translated))
        {
            return translated;
        }
        World.Current!.Log.Error("Unknown string: '" + SearchString + "'");
        return "^" + SearchString;
    }

    /// <summary>The translation of a key, or <paramref name="fallback"/> when the table has none (nothing logged): for words such as item names that may be keys.</summary>
    public static string GetStringOr(string key, string fallback)
    {
        LocalisationTable table = Table;
        if (!table.IsLanguageLoaded)
        {
            LoadLanguage();
        }
        return key is not null && table.stringsDict!.TryGetValue(key, out string? translated) ? translated : fallback;
    }

    /// <summary>Translates a label whose text is a key; a text that is not a key is left as it is.</summary>
    public static bool TryTranslate(string key, string context, out string translated)
    {
        LocalisationTable table = Table;
        if (!table.IsLanguageLoaded)
        {
            LoadLanguage();
        }
        if (key is not null && table.stringsDict!.TryGetValue(key, out string? found))
        {
            translated = found;
            return true;
        }
        World.Current!.Log.Error("Unknown string: '" + key + "' (" + context + ")");
        translated = key ?? string.Empty;
        return false;
    }

    /// <summary>
    /// Translates a label whose text is a key; an unknown key is logged with the label as context and the
    /// text is left as it is.
    /// </summary>
    public static void SetStringToUIText(Text sourceText)
    {
        if (sourceText is null)
        {
            return;
        }
        if (TryTranslate(sourceText.text, sourceText.gameObject.name, out string translated))
        {
            sourceText.text = translated;
        }
    }

    /// <summary>The same for a text label standing in the world.</summary>
    public static void SetStringTo3DText(TextLabel sourceText)
    {
        if (sourceText is null)
        {
            return;
        }
        if (TryTranslate(sourceText.text, sourceText.gameObject.name, out string translated))
        {
            sourceText.text = translated;
        }
    }

    private static void ReadEntries(LocalisationTable table, Log log)
    {
        XmlNodeList? nodes = table.languageXMLFile!.DocumentElement?.SelectNodes("//string");
        if (nodes is null)
        {
            return;
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            XmlNode node = nodes[i]!;
            string key = node.Attributes?["name"]?.Value ?? string.Empty;
            if (table.stringsDict!.ContainsKey(key))
            {
                log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "An element with '{0}' key already exists in the localisation dictionary. Node number {1}", key, i));
                continue;
            }
            table.stringsDict[key] = node.InnerText;
        }
    }
}
