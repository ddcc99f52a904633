/*
 * Exercises the SQLite preference store on real files in a temporary profile: values kept across
 * reopening, two stores sharing one file, folder creation, use after disposal and grouped writes.
 * Tests of what is kept on disk close the first store and read through a second, so values held
 * only in memory cannot make them pass.
 */
using System;
using System.IO;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempProfile profile = new();

    [Fact]
    public void ValuesSurviveClosingAndReopening()
    {
        using (SqlitePreferenceStore store = profile.Open())
        {
            // Accents and an emoji, which takes two UTF-16 units, show that text comes back
            // unchanged through the file's encoding.
            store.SetString("user_name", "Ana «Ü» 🎮");
            store.SetInt("MUSIC", 1);
            store.SetInt("Kills", 41);
            // A second write to the same key must replace the first, so 42 is expected and not 41.
            store.SetInt("Kills", 42);
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.Save();
        }

        using SqlitePreferenceStore reopened = profile.Open();

        Assert.Equal("Ana «Ü» 🎮", reopened.GetString("user_name"));
        Assert.Equal(1, reopened.GetInt("MUSIC"));
        Assert.Equal(42, reopened.GetInt("Kills"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(profile.FilePath, reopened.FilePath);
    }

    [Fact]
    public void TwoStoresOnOneFileSeeEachOthersWrites()
    {
        using SqlitePreferenceStore host = profile.Open();
        using SqlitePreferenceStore client = profile.Open();

        host.SetString("StartScene", "marrowfen");
        Assert.Equal("marrowfen", client.GetString("StartScene"));

        // A key holds one value of one type: the integer replaces the text written above, and
        // GetString then gives its default, the empty string.
        client.SetInt("StartScene", 3);
        Assert.Equal(3, host.GetInt("StartScene"));
        Assert.Equal("", host.GetString("StartScene"));

        host.DeleteAll();
        Assert.False(client.HasKey("StartScene"));
    }

    [Fact]
    public void OpeningCreatesTheProfileFolderAndOneFileInIt()
    {
        // Neither "a" nor "b" exists yet, so opening has to create the whole chain of folders.
        string nested = Path.Combine(profile.Location.Directory, "a", "b");

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(nested))
        {
            store.SetInt("Level", 2);
        }

        Assert.True(File.Exists(Path.Combine(nested, ProfileLocation.FileName)));
        Assert.Single(Directory.GetFiles(nested)); // the write-ahead log is folded back in on close
    }

    [Fact]
    public void DefaultProfileIsKorvoDefaultUnderLocalApplicationData()
    {
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

        // Only paths are compared and no store is opened, so the test does not touch the user's
        // real profile.
        ProfileLocation location = ProfileLocation.Default;

        Assert.Equal(Path.GetFullPath(Path.Combine(data, "Korvo", "default")), location.Directory);
        Assert.Equal(Path.Combine(location.Directory, ProfileLocation.FileName), location.FilePath);
    }

    [Fact]
    public void ADisposedStoreRefusesUse()
    {
        SqlitePreferenceStore store = profile.Open();
        store.Dispose();
        // A second Dispose must do nothing rather than throw.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Level"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Level", 1));
    }

    [Fact]
    public void WritesMadeTogetherAreAllKeptOrAllUndone()
    {
        using (SqlitePreferenceStore store = profile.Open())
        {
            store.SetString("POS", "1,2,3");
            store.WriteTogether(() =>
            {
                store.SetString("POS", "4,5,6");
                store.SetInt("HEALTH", 40);
                // A nested batch runs as part of the outer one, and its write is expected to be
                // kept along with the others.
                store.WriteTogether(() => store.SetInt("FOOD", 7));
            });
            // The exception must reach the caller after the batch is undone. POS goes back to
            // "4,5,6" rather than "1,2,3", since the earlier batch had already finished, and the
            // deleted HEALTH is 40 again.
            Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
            {
                store.SetString("POS", "9,9,9");
                store.DeleteKey("HEALTH");
                throw new InvalidOperationException("half way");
            }));

            // The store is usable again after the undone batch.
            store.SetInt("WATER", 3);
        }

        using SqlitePreferenceStore reopened = profile.Open();
        Assert.Equal("4,5,6", reopened.GetString("POS"));
        Assert.Equal(40, reopened.GetInt("HEALTH"));
        Assert.Equal(7, reopened.GetInt("FOOD"));
        Assert.Equal(3, reopened.GetInt("WATER"));
    }

    public void Dispose() => profile.Dispose();
}
