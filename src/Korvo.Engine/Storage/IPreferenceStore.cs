namespace Korvo.Engine.Storage;

/// <summary>
/// The device's key-value preference store of texts and integers. Keys are plain data: any text, including an
/// empty one, is a valid key. Reading a key that is missing, or that holds the other kind of value, gives the
/// default.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>The text under the key, or <paramref name="defaultValue"/> when missing or an integer.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when missing or a text.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores a text under the key, replacing whatever it held.</summary>
    void SetString(string key, string value);

    /// <summary>Stores an integer under the key, replacing whatever it held.</summary>
    void SetInt(string key, int value);

    /// <summary>Removes the key; nothing happens when it is missing.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Kept for callers that flush explicitly; every write is already stored when it returns.</summary>
    void Save();

    /// <summary>
    /// Runs <paramref name="writes"/> so that they are stored together or not at all: a process killed part way
    /// leaves every key as it was before. A store without that guarantee just runs them.
    /// </summary>
    void WriteTogether(System.Action writes)
    {
        System.ArgumentNullException.ThrowIfNull(writes);
        writes();
    }
}
