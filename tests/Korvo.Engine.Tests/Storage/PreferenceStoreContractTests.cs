/*
 * Runs the same expectations against the SQLite store and the memory store, so that one can stand
 * in for the other. Theories receive the kind of store as a string and get the store from Create.
 * The table Cases pairs an action on key "k" with what HasKey, GetString and GetInt must then
 * return. SQLite stores are remembered in a list and closed before their temporary profile is
 * deleted.
 */
using System;
using System.Collections.Generic;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

/// <summary>Behaviour both stores share, so tests of other subsystems on the memory store mean something.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    /// <summary>
    /// The two fallbacks differ from the values in Cases and from the built-in defaults "" and 0,
    /// so a returned default cannot pass for a stored value.
    /// </summary>
    private const string Fallback = "fallback";
    private const int FallbackInt = -7;

    private readonly TempProfile profile = new();
    /// <summary>
    /// Holds only SQLite stores; Create does not add memory stores.
    /// </summary>
    private readonly List<IDisposable> opened = [];

    public static TheoryData<string> Kinds => new() { "sqlite", "memory" };

    // What is done to the key "k", then what reading it must give.
    private static readonly Dictionary<string, (Action<IPreferenceStore> Act, bool Has, string Text, int Number)> Cases = new()
    {
        ["missing"] = (_ => { }, false, Fallback, FallbackInt),
        ["text"] = (s => s.SetString("k", "12"), true, "12", FallbackInt),
        ["empty text is a value"] = (s => s.SetString("k", ""), true, "", FallbackInt),
        ["int"] = (s => s.SetInt("k", 5), true, Fallback, 5),
        ["int zero"] = (s => s.SetInt("k", 0), true, Fallback, 0),
        ["int min"] = (s => s.SetInt("k", int.MinValue), true, Fallback, int.MinValue),
        ["int max"] = (s => s.SetInt("k", int.MaxValue), true, Fallback, int.MaxValue),
        ["text then int"] = (s => { s.SetString("k", "a"); s.SetInt("k", 3); }, true, Fallback, 3),
        ["int then text"] = (s => { s.SetInt("k", 3); s.SetString("k", "a"); }, true, "a", FallbackInt),
        ["overwritten text"] = (s => { s.SetString("k", "a"); s.SetString("k", "b"); }, true, "b", FallbackInt),
        ["deleted"] = (s => { s.SetString("k", "a"); s.DeleteKey("k"); }, false, Fallback, FallbackInt),
        ["deleted missing"] = (s => s.DeleteKey("k"), false, Fallback, FallbackInt),
        ["other key deleted"] = (s => { s.SetInt("k", 9); s.SetInt("k2", 1); s.DeleteKey("k2"); }, true, Fallback, 9),
        ["delete all"] = (s => { s.SetInt("k", 9); s.SetString("j", "x"); s.DeleteAll(); }, false, Fallback, FallbackInt),
        ["deleted then set"] = (s => { s.SetInt("k", 1); s.DeleteKey("k"); s.SetInt("k", 2); }, true, Fallback, 2),
        ["similar keys"] = (s => { s.SetInt("K", 1); s.SetInt("k ", 2); s.SetInt("kk", 3); }, false, Fallback, FallbackInt),
    };

    /// <summary>
    /// Pairs 2 kinds with 16 cases, giving 32 runs. Only the name is passed on, and the test looks
    /// the action up in Cases again.
    /// </summary>
    public static TheoryData<string, string> KindsAndCases()
    {
        TheoryData<string, string> data = [];
        foreach (string kind in new[] { "sqlite", "memory" })
        {
            foreach (string name in Cases.Keys)
            {
                data.Add(kind, name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndCases))]
    public void ReadingGivesTheStoredValueOfItsKindOrTheDefault(string kind, string caseName)
    {
        IPreferenceStore store = Create(kind);
        (Action<IPreferenceStore> act, bool has, string text, int number) = Cases[caseName];

        act(store);

        // HasKey ignores the kind of value while the getters do not. After "text then int" the key
        // exists and GetInt gives 3, but GetString gives the fallback, because a key holds one
        // value and nothing is converted.
        Assert.Equal(has, store.HasKey("k"));
        Assert.Equal(text, store.GetString("k", Fallback));
        Assert.Equal(number, store.GetInt("k", FallbackInt));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DefaultsAreEmptyTextAndZero(string kind)
    {
        IPreferenceStore store = Create(kind);

        // Uses the overloads without a default argument, unlike the test above.
        Assert.Equal("", store.GetString("absent"));
        Assert.Equal(0, store.GetInt("absent"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KeysAndValuesAreStoredAsGivenWhateverTheyContain(string kind)
    {
        IPreferenceStore store = Create(kind);
        string[] keys =
        [
            "",
            "user_name",
            "ключ",
            "鍵🔑",
            "'; DROP TABLE prefs; --",
            "\" OR 1=1 --",
            "k' OR '1'='1",
            "../../etc/passwd",
            "C:\\Windows\\system32",
            "a\0b",
            "a",
            "tab\tnew\nline",
        ];
        // Everything is written before anything is read, so keys that merged would show up as a
        // later value. A store that cut keys at the zero character, for example, would mix up
        // "a\0b" and "a".
        for (int i = 0; i < keys.Length; i++)
        {
            store.SetString(keys[i], "v" + i + " «ünï» 🎮 it's \"quoted\" \0 end");
            // Numbers go under a prefixed key, because storing one under the same key would
            // replace the text.
            store.SetInt("n" + keys[i], i);
        }

        for (int i = 0; i < keys.Length; i++)
        {
            Assert.True(store.HasKey(keys[i]), keys[i]);
            Assert.Equal("v" + i + " «ünï» 🎮 it's \"quoted\" \0 end", store.GetString(keys[i]));
            // -1 is not an index, so a missing number cannot look like a stored one.
            Assert.Equal(i, store.GetInt("n" + keys[i], -1));
        }

        store.DeleteKey("'; DROP TABLE prefs; --");
        Assert.False(store.HasKey("'; DROP TABLE prefs; --"));
        // "user_name" has index 1, hence "v1"; it shows that the delete removed one key and did
        // not run as SQL.
        Assert.Equal("v1 «ünï» 🎮 it's \"quoted\" \0 end", store.GetString("user_name"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LongTextsRoundTrip(string kind)
    {
        IPreferenceStore store = Create(kind);
        // 25 characters repeated 20,000 times make a text of 500,000 characters.
        string text = string.Concat(System.Linq.Enumerable.Repeat("KV12,KV15,1.5,0,2|4,0,-3|", 20_000));

        store.SetString("ForestOBJPOS", text);

        Assert.Equal(text, store.GetString("ForestOBJPOS"));
    }

    public void Dispose()
    {
        foreach (IDisposable store in opened)
        {
            // Stores are closed before the folder is deleted, since an open database file can
            // block the deletion.
            store.Dispose();
        }

        profile.Dispose();
    }

    private IPreferenceStore Create(string kind)
    {
        if (kind == "memory")
        {
            return new MemoryPreferenceStore();
        }

        // Opens the profile of this test instance; xUnit makes a new instance for each run, so the
        // SQLite store starts out empty, like the memory one.
        SqlitePreferenceStore store = profile.Open();
        opened.Add(store);
        return store;
    }
}
