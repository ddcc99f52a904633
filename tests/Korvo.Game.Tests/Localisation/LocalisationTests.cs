/*
 * Checks how text keys turn into words in the device's language, both through direct lookups and
 * through the components that translate labels and item names. NewWorld sets the language and
 * registers the tables inside an entered world, and the lookups run inside that same world. A
 * language without a table uses the English one, but a key missing from a table that was found
 * does not. Components translate once when they start, so those tests step frames before reading
 * the text.
 */
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Items;
using Loc = Korvo.Game.Localisation;

namespace Korvo.Game.Tests.Localisation;

public class LocalisationTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, so the XML declaration starts at
    /// the very first character, as XML requires. ON appears twice, first inside a group, to test
    /// duplicates and nested entries.
    /// </summary>
    private const string English = """
        <?xml version="1.0" encoding="utf-8"?>
        <resources>
          <group><string name="ON">On</string></group>
          <string name="OFF">Off</string>
          <string name="Alive">Alive <b>now</b></string>
          <string name="ON">Duplicate</string>
          <other name="Ignored">x</other>
        </resources>
        """;

    /// <summary>
    /// The language and tables are set up before the first lookup, which is what loads a table.
    /// Without withPortuguese, a Portuguese device would fall back to English.
    /// </summary>
    private static World NewWorld(string language, bool withPortuguese = false)
    {
        var world = new World();
        world.Application.systemLanguage = language;
        using (world.Enter())
        {
            TextResources.Current.Register("Localisation/English", English);
            if (withPortuguese)
            {
                TextResources.Current.Register("Localisation/Portuguese", "<r><string name=\"ON\">Ligado</string></r>");
            }
        }
        return world;
    }

    [Fact]
    public void ReadsTheDeviceLanguageAndKeepsTheFirstOfADuplicateKey()
    {
        using World world = NewWorld("English");
        using (world.Enter())
        {
            Assert.Equal("On", Loc.GetString("ON"));
            Assert.Equal("Off", Loc.GetString("OFF"));
            // Markup inside an entry is dropped and its text kept: "Alive <b>now</b>" reads as
            // "Alive now".
            Assert.Equal("Alive now", Loc.GetString("Alive"));
        }
        // The number counts from zero: the group holding ON is 0, OFF is 1, Alive is 2 and the
        // second ON is 3.
        Assert.Single(world.Log.Lines, l => l.Text == "An element with 'ON' key already exists in the localisation dictionary. Node number 3");
        Assert.True(world.Log.Contains("LoadLanguage: English"));
    }

    [Fact]
    public void LanguageWithoutATableFallsBackToEnglishOnce()
    {
        using World world = NewWorld("Klingon");
        using (world.Enter())
        {
            Assert.Equal("On", Loc.GetString("ON"));
            Assert.Equal("Off", Loc.GetString("OFF"));
            // The device's language is still reported as it is, even though the words come from
            // the English table.
            Assert.Equal("Klingon", Loc.CurrentLanguage);
        }
        // Two lookups and a single message show that the fallback table is loaded once and then
        // reused.
        Assert.Single(world.Log.Lines, l => l.Text == "Language is not found, load English by default!");
    }

    [Fact]
    public void UnknownKeysShowWithACaretAndLabelsThatAreNotKeysStay()
    {
        using World world = NewWorld("Portuguese", withPortuguese: true);
        using (world.Enter())
        {
            Assert.Equal("Ligado", Loc.GetString("ON"));
            // OFF exists in the English table, but a loaded Portuguese table is not topped up from
            // it; the caret marks the untranslated key on screen.
            Assert.Equal("^OFF", Loc.GetString("OFF"));
            Assert.False(Loc.TryTranslate("Press start", "title label", out string kept));
            Assert.Equal("Press start", kept);
        }
        Assert.True(world.Log.Contains("Unknown string: 'OFF'"));
        // One line comes from the GetString call and one from TryTranslate, which reports a miss
        // as well but hands the text back without a caret.
        Assert.Equal(2, world.Log.Lines.Count(l => l.Text.StartsWith("Unknown string:", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void ComponentsTranslateLabelsAndItemNamesOnceAtStart()
    {
        using World world = NewWorld("English");
        Text known, unknown;
        ItemData item;
        using (world.Enter())
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            known = canvas.gameObject.CreateChild("switch").AddComponent<Text>();
            known.text = "ON";
            known.gameObject.AddComponent<LocalisedUIText>();
            unknown = canvas.gameObject.CreateChild("title").AddComponent<Text>();
            unknown.text = "Press start";
            unknown.gameObject.AddComponent<LocalisedUIText>();
            var itemObject = new GameObject("item");
            item = itemObject.AddComponent<ItemData>();
            item.ItemName = "OFF";
            itemObject.AddComponent<LocalisedItem>();
        }
        world.Step(0.02f);
        // The second frame gives a repeated lookup the chance to spoil words that are already
        // translated: "Off" is itself no key.
        world.Step(0.02f);
        Assert.Equal("On", known.text);
        Assert.Equal("Press start", unknown.text);
        Assert.Equal("Off", item.ItemName);
        // The message names the label's object, so that an untranslated label can be found in the
        // scene.
        Assert.True(world.Log.Contains("Unknown string: 'Press start' (title)"));
    }

    [Theory]
    [InlineData("English", false, "On")]
    [InlineData("Klingon", false, "On")]
    [InlineData("Portuguese", true, "Ligado")]
    public void WorldLabelsAreTranslatedOnceAtStartAndObjectsWithoutOneAreLeftAlone(string language, bool withPortuguese, string expected)
    {
        using World world = NewWorld(language, withPortuguese);
        TextLabel sign;
        using (world.Enter())
        {
            sign = new GameObject("sign").AddComponent<TextLabel>();
            sign.text = "ON";
            sign.gameObject.AddComponent<LocalisedString>();
            // This object has no label to translate; the log check at the end shows that the
            // component starts without a warning or error.
            new GameObject("bare").AddComponent<LocalisedString>();
        }
        world.Step(0.02f);
        Assert.Equal(expected, sign.text);

        // A later change is the game's own text: it is not looked up again.
        sign.text = "OFF";
        // OFF is a key in the English table, so a component that looked again would turn it into
        // "Off".
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal("OFF", sign.text);
        // Nothing went wrong beyond what the test table itself holds (its duplicate key, a missing language).
        Assert.DoesNotContain(world.Log.Lines, l => l.Level != LogLevel.Info
            && !l.Text.StartsWith("An element with", System.StringComparison.Ordinal) && l.Text != "Language is not found, load English by default!");
    }
}
