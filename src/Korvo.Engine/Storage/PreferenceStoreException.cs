using System;

namespace Korvo.Engine.Storage;

/// <summary>
/// The preference file could not be opened, read or written. The message names the file and tells the player
/// what to do; the file itself is left as it was.
/// </summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message)
        : base(message)
    {
    }

    public PreferenceStoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public PreferenceStoreException()
    {
    }
}
