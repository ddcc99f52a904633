/*
 * Provokes failures on opening or writing a preference file and checks both the message and that
 * existing data is untouched. The damage tests first build a file through WriteDamagedFile, then
 * compare its bytes before and after the attempts to open it. Others put a folder or a file in the
 * wrong place, or hold a lock from a second SQLite connection. Each test works in its own
 * TempProfile.
 */
using System;
using System.IO;
using Korvo.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Korvo.Engine.Tests.Storage;

/// <summary>A preference file that cannot be used is reported by name and never changed.</summary>
public sealed class PreferenceFileFailureTests : IDisposable
{
    private readonly TempProfile profile = new();

    /// <summary>
    /// These names are also the cases WriteDamagedFile switches on, so a new one needs a branch
    /// there.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "scribbled page", "bad header" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsReportedAndLeftUnchanged(string damage)
    {
        // The garbage case writes its file directly, without a store that would create the folder
        // first.
        Directory.CreateDirectory(profile.Location.Directory);
        WriteDamagedFile(damage);
        byte[] before = File.ReadAllBytes(profile.FilePath);

        PreferenceStoreException error = Assert.Throws<PreferenceStoreException>(() => profile.Open());
        // The throwing and the non-throwing way of opening must give the same message, and neither
        // may alter the file.
        bool opened = SqlitePreferenceStore.TryOpen(profile.Location, out SqlitePreferenceStore? store, out string? text);

        Assert.Contains(profile.FilePath, error.Message);
        Assert.Contains("damaged", error.Message);
        Assert.Contains("move it away", error.Message);
        Assert.False(opened);
        Assert.Null(store);
        Assert.Equal(error.Message, text);
        Assert.Equal(before, File.ReadAllBytes(profile.FilePath));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsReported()
    {
        Directory.CreateDirectory(profile.FilePath);
        File.WriteAllText(Path.Combine(profile.FilePath, "keep.txt"), "mine");

        bool opened = SqlitePreferenceStore.TryOpen(profile.Location, out _, out string? error);

        Assert.False(opened);
        Assert.Contains(profile.FilePath, error);
        Assert.Contains("is a folder", error);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(profile.FilePath, "keep.txt")));
    }

    [Fact]
    public void AProfilePathThatIsAFileIsReported()
    {
        File.WriteAllText(profile.Location.Directory, "not a folder");

        try
        {
            PreferenceStoreException error = Assert.Throws<PreferenceStoreException>(() => profile.Open());

            Assert.Contains(profile.Location.Directory, error.Message);
            Assert.Equal("not a folder", File.ReadAllText(profile.Location.Directory));
        }
        finally
        {
            // TempProfile.Dispose removes only a directory, so the file standing in its place is
            // deleted here, even when an assertion fails.
            File.Delete(profile.Location.Directory);
        }
    }

    [Fact]
    public void AWriteBlockedByAnotherWriterFailsClearlyAndLosesNothing()
    {
        using SqlitePreferenceStore store = profile.Open(TimeSpan.FromMilliseconds(100));
        // Written before the lock is taken, so there is a value that the failed write could have
        // lost.
        store.SetString("UID", "A1-2F-7C");
        using SqliteConnection other = new($"Data Source={profile.FilePath};Pooling=False");
        other.Open();
        using (SqliteCommand begin = other.CreateCommand())
        {
            // In SQLite's write-ahead-log mode this stops other writers but lets readers in, so
            // UID can still be read while it is held.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        PreferenceStoreException error = Assert.Throws<PreferenceStoreException>(() => store.SetInt("Win", 1));

        Assert.Contains(profile.FilePath, error.Message);
        Assert.Contains("in use by another program", error.Message);
        Assert.Equal("A1-2F-7C", store.GetString("UID"));
        using (SqliteCommand rollback = other.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        // The same store must work again once the lock is gone, without being reopened.
        store.SetInt("Win", 1);
        Assert.Equal(1, store.GetInt("Win"));
    }

    public void Dispose() => profile.Dispose();

    private void WriteDamagedFile(string damage)
    {
        if (damage == "garbage")
        {
            byte[] bytes = new byte[8192];
            // The fixed seed gives the same bytes on each run.
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(profile.FilePath, bytes);
            return;
        }

        using (SqlitePreferenceStore store = profile.Open())
        {
            // Values of 100 to 499 characters, about 120,000 in total, spread the table over many
            // pages. The store is closed before the file is damaged.
            for (int i = 0; i < 400; i++)
            {
                store.SetString("ITEM_" + i, new string('x', 100 + i));
            }
        }

        using FileStream file = new(profile.FilePath, FileMode.Open, FileAccess.ReadWrite);
        switch (damage)
        {
            case "truncated":
                // The extra 100 bytes make the cut fall inside a page: 40 pages of 4096 bytes,
                // 163,840 in all, would shrink to 82,020, which is 100 bytes into the 21st.
                file.SetLength((file.Length / 2) + 100);
                break;
            case "scribbled page":
                // The second page is the first page of the table's tree.
                file.Position = 4096 + 8;
                file.Write(new byte[] { 0xFF, 0x13, 0x37, 0xFF, 0x00, 0xAB, 0xCD, 0xEF, 0x42, 0x42, 0x42, 0x42 });
                break;
            case "bad header":
                // Overwrites the signature that a SQLite file starts with.
                file.Position = 0;
                file.Write("Not SQLite at all"u8);
                break;
        }
    }
}
