using System;
using System.IO;

namespace Korvo.Engine.Storage;

/// <summary>
/// Where one profile keeps its preference file: a folder of its own, by default under the user's local data
/// folder, or any folder given with <c>--profile DIR</c>.
/// </summary>
public sealed record ProfileLocation
{
    /// <summary>Name of the preference file inside the profile folder.</summary>
    public const string FileName = "prefs.sqlite";

    public ProfileLocation(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Directory = Path.GetFullPath(directory);
    }

    /// <summary>Full path of the profile folder.</summary>
    public string Directory { get; }

    /// <summary>Full path of the preference file.</summary>
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>The profile used when no folder is given: LocalApplicationData/Korvo/default.</summary>
    public static ProfileLocation Default => new(DefaultDirectory());

    private static string DefaultDirectory()
    {
        string dataFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(dataFolder, "Korvo", "default");
    }
}
