using System;
using System.IO;

namespace Korvo.Desktop.Tests;

/// <summary>Locations in the repository the tests write to and run from.</summary>
internal static class RepoPaths
{
    /// <summary>The folder holding Korvo.slnx, found by walking up from the test binaries.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>Where evidence goes; created on first use, since a fresh clone has no such folder.</summary>
    public static string Artifacts
    {
        get
        {
            string path = Path.Combine(Root, "artifacts");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The built program (Korvo.dll), copied beside the tests by the project reference.</summary>
    public static string Program
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "Korvo.dll");
            if (File.Exists(beside))
            {
                return beside;
            }

            throw new FileNotFoundException($"Korvo.dll is not in {AppContext.BaseDirectory}; build the solution first.");
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korvo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Korvo.slnx not found above " + AppContext.BaseDirectory);
    }
}
