/*
 * Gives a storage test its own GUID-named path. The constructor creates nothing on disk; the
 * folder appears when a store or a test makes it.
 */
using System;
using System.IO;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

/// <summary>A fresh profile folder under the temp folder, removed afterwards.</summary>
internal sealed class TempProfile : IDisposable
{
    public TempProfile()
    {
        Location = new ProfileLocation(Path.Combine(Path.GetTempPath(), "korvo-prefs-" + Guid.NewGuid().ToString("N")));
    }

    public ProfileLocation Location { get; }

    public string FilePath => Location.FilePath;

    public SqlitePreferenceStore Open(TimeSpan? busyTimeout = null) => SqlitePreferenceStore.Open(Location, busyTimeout);

    public void Dispose()
    {
        // Deleting a missing folder would throw, and a test may never have created one.
        if (Directory.Exists(Location.Directory))
        {
            Directory.Delete(Location.Directory, recursive: true);
        }
    }
}
