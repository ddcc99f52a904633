/*
 * Finds the output folder by climbing from the test binaries to the nearest directory that holds
 * Korvo.slnx, and throws if the root is passed without finding it.
 */
using System;
using System.IO;

namespace Korvo.Content.Tests.Support;

/// <summary>The repository's artifacts folder, where evidence such as screenshots goes.</summary>
internal static class Artifacts
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Korvo.slnx")))
                {
                    var path = Path.Combine(dir.FullName, "artifacts");
                    // Does nothing when the folder already exists, so callers can write straight
                    // away.
                    Directory.CreateDirectory(path);
                    return path;
                }
            }

            throw new DirectoryNotFoundException("Korvo.slnx not found above the test binaries.");
        }
    }
}
