/*
 * Loads the language tables through the installed content library and compares their key sets with
 * the English one. LoadTables parses each table and rejects repeated keys, so the test after it
 * can work on plain sets; translated texts are not looked at.
 */
using System.Collections.Generic;
using System.Linq;
using System.Xml;
using Korvo.Engine.Core;

namespace Korvo.Content.Tests;

/// <summary>Every language table is readable and has every key of the English one (and no extra ones).</summary>
public class LocalisationContentTests
{
    /// <summary>
    /// Checked against English alone; the set comparison then extends the demand to the other
    /// tables.
    /// </summary>
    private static readonly string[] KeysTheCodeRelies = { "ON", "OFF", "Alive", "Infinity" };

    private static Dictionary<string, HashSet<string>> LoadTables()
    {
        using var world = new World();
        ContentLibrary.Install(world);
        var tables = new Dictionary<string, HashSet<string>>();
        using (world.Enter())
        {
            foreach (string language in new[] { "English", "Portuguese" })
            {
                string? text = TextResources.Current.Load("Localisation/" + language);
                Assert.NotNull(text);
                var document = new XmlDocument();
                document.LoadXml(text!);
                var keys = new HashSet<string>();
                foreach (XmlNode node in document.SelectNodes("//string")!)
                {
                    // Add returns false for a key already in the set, which would otherwise hide
                    // the repeat.
                    Assert.True(keys.Add(node.Attributes!["name"]!.Value), $"{language} repeats {node.Attributes!["name"]!.Value}");
                }
                tables[language] = keys;
            }
        }
        return tables;
    }

    [Fact]
    public void EveryTableHasTheSameKeysIncludingThoseTheCodeUses()
    {
        Dictionary<string, HashSet<string>> tables = LoadTables();
        HashSet<string> english = tables["English"];
        Assert.All(KeysTheCodeRelies, key => Assert.Contains(key, english));
        foreach ((string language, HashSet<string> keys) in tables)
        {
            // The message joins keys missing from the table with extra ones: English ON, OFF
            // against ON, Alive lists OFF, Alive.
            Assert.True(english.SetEquals(keys), $"{language} differs from English: {string.Join(", ", english.Except(keys).Concat(keys.Except(english)))}");
        }
    }
}
