/*
 * Checks that a profile with an unmerged journal opens with all its values, and that a damaged
 * journal makes opening fail without changing anything on disk. The constructor fills one profile
 * and copies its two files into a second, which the tests then open or damage through the Journal
 * path.
 */
using System;
using System.IO;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

/// <summary>
/// A profile as a killed game leaves it (the file and its write-ahead journal, copied while the store is open),
/// then the journal damaged.
/// </summary>
public sealed class DamagedJournalTests : IDisposable
{
    private const int Keys = 3000;

    private readonly TempProfile writer = new();
    private readonly TempProfile crashed = new();

    public DamagedJournalTests()
    {
        using SqlitePreferenceStore store = writer.Open();
        for (int i = 0; i < Keys; i++)
        {
            store.SetString("KEY_" + i, "value " + i);
        }

        Directory.CreateDirectory(crashed.Location.Directory);
        // Both files are copied before the store is disposed, because closing it would fold the
        // journal into the main file and leave nothing to damage.
        File.Copy(writer.FilePath, crashed.FilePath);
        File.Copy(writer.FilePath + "-wal", Journal);
    }

    private string Journal => crashed.FilePath + "-wal";

    [Fact]
    public void TheJournalAKilledGameLeavesIsReadWithEveryKey()
    {
        Assert.True(new FileInfo(Journal).Length > 0);
        using SqlitePreferenceStore store = crashed.Open();
        for (int i = 0; i < Keys; i++)
        {
            Assert.Equal("value " + i, store.GetString("KEY_" + i));
        }
    }

    [Theory]
    [InlineData("random")]
    [InlineData("half-truncated")]
    public void ADamagedJournalIsReportedAndKeptWithTheFileNeverTrimmedOrDeleted(string damage)
    {
        byte[] journal = File.ReadAllBytes(Journal);
        if (damage == "random")
        {
            // A fixed seed gives the same bytes on each run, and the length stays the same, unlike
            // in the truncated case.
            new Random(10).NextBytes(journal);
        }
        else
        {
            journal = journal[..(journal.Length / 2)];
        }

        File.WriteAllBytes(Journal, journal);
        // Taken before the attempt to open, so the comparisons below would show any write it made.
        byte[] file = File.ReadAllBytes(crashed.FilePath);

        bool opened = SqlitePreferenceStore.TryOpen(crashed.Location, out SqlitePreferenceStore? store, out string? error);

        Assert.False(opened);
        Assert.Null(store);
        Assert.Contains(Journal, error);
        Assert.Contains("is damaged", error);
        Assert.Equal(journal, File.ReadAllBytes(Journal));
        Assert.Equal(file, File.ReadAllBytes(crashed.FilePath));
        // The damaged bytes must also be found in a separate copy beside the journal.
        Assert.Equal(journal, File.ReadAllBytes(Journal + ".damaged"));
    }

    public void Dispose()
    {
        writer.Dispose();
        crashed.Dispose();
    }
}
