using System;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using Microsoft.Data.Sqlite;

namespace Korvo.Engine.Storage;

/// <summary>
/// The preference store of one profile, kept in a single SQLite file. Every write is committed and synced
/// before it returns, so a killed process loses nothing it was told was written. Every read goes to the file,
/// so two stores open on the same file see each other's writes. A file that cannot be used is never deleted
/// or overwritten: the failure is a <see cref="PreferenceStoreException"/> naming the file.
/// Not thread-safe: use one store from one thread.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>How long a write waits for another writer on the same file before giving up.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand exists;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private bool disposed;
    private bool inTransaction;

    private SqlitePreferenceStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        this.connection = connection;
        select = Prepare("SELECT value FROM prefs WHERE key = $key", "$key");
        exists = Prepare("SELECT 1 FROM prefs WHERE key = $key", "$key");
        upsert = Prepare(
            "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            "$key",
            "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        deleteAll = Prepare("DELETE FROM prefs");
    }

    /// <summary>Full path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>Opens (creating when missing) the preference file of the profile.</summary>
    /// <exception cref="PreferenceStoreException">The folder or file cannot be used.</exception>
    public static SqlitePreferenceStore Open(ProfileLocation location, TimeSpan? busyTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(location);
        string path = location.FilePath;
        try
        {
            Directory.CreateDirectory(location.Directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(
                $"The profile folder \"{location.Directory}\" cannot be created ({ex.Message}). "
                    + "Check that the path is a writable folder, or pick another one with --profile.",
                ex);
        }

        if (Directory.Exists(path))
        {
            throw new PreferenceStoreException(
                $"The preference file \"{path}\" is a folder, not a file. "
                    + "Move that folder away, or pick another profile folder with --profile.");
        }

        // SQLite would drop a damaged journal's tail (and with it committed writes) and then delete it: check it first.
        string journal = path + "-wal";
        if (DamagedJournal(journal) is { } problem)
        {
            string? copy = CopyAside(journal);
            throw new PreferenceStoreException(
                $"The preference journal \"{journal}\" is damaged ({problem}). It has been left untouched"
                    + (copy == null ? "" : $" and copied to \"{copy}\"") + ", and so has the preference file: "
                    + "move both away (or restore a backup) to start with fresh preferences, or pick another profile "
                    + "folder with --profile.");
        }

        SqliteConnection connection = new(
            new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
        try
        {
            // The library retries a busy statement for whole seconds; SQLite's own wait covers the rest.
            TimeSpan timeout = busyTimeout ?? DefaultBusyTimeout;
            connection.DefaultTimeout = Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds));
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {(long)timeout.TotalMilliseconds}");

            // Checked before anything is written, so a damaged file stays exactly as it was found.
            string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), null) ?? "";
            if (check != "ok")
            {
                throw new PreferenceStoreException(Damaged(path, check));
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(
                connection,
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT");
            return new SqlitePreferenceStore(path, connection);
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Wrap(path, ex);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens the preference file kept in the given profile folder.</summary>
    /// <exception cref="PreferenceStoreException">The folder or file cannot be used.</exception>
    public static SqlitePreferenceStore Open(string profileDirectory, TimeSpan? busyTimeout = null) =>
        Open(new ProfileLocation(profileDirectory), busyTimeout);

    /// <summary>
    /// Like <see cref="Open(ProfileLocation, TimeSpan?)"/>, but a failure gives the text to show and log
    /// instead of an exception.
    /// </summary>
    public static bool TryOpen(
        ProfileLocation location,
        [NotNullWhen(true)] out SqlitePreferenceStore? store,
        [NotNullWhen(false)] out string? error,
        TimeSpan? busyTimeout = null)
    {
        try
        {
            store = Open(location, busyTimeout);
            error = null;
            return true;
        }
        catch (PreferenceStoreException ex)
        {
            store = null;
            error = ex.Message;
            return false;
        }
    }

    public bool HasKey(string key)
    {
        Bind(exists, key);
        return Run(() => exists.ExecuteScalar()) is not null;
    }

    public string GetString(string key, string defaultValue = "")
    {
        Bind(select, key);
        return Run(() => select.ExecuteScalar()) is string text ? text : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Bind(select, key);
        return Run(() => select.ExecuteScalar()) is long number && number is >= int.MinValue and <= int.MaxValue
            ? (int)number
            : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public void SetInt(string key, int value) => Write(key, (long)value);

    public void DeleteKey(string key)
    {
        Bind(delete, key);
        Run(() => delete.ExecuteNonQuery());
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Run(() => deleteAll.ExecuteNonQuery());
    }

    public void Save() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>One transaction (one sync) for all the writes; an exception inside rolls them all back.</summary>
    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inTransaction)
        {
            writes();
            return;
        }

        // Plain statements, so the prepared commands need no transaction object of their own.
        Run(() =>
        {
            Execute(connection, "BEGIN IMMEDIATE");
            return 0;
        });
        inTransaction = true;
        try
        {
            writes();
            inTransaction = false;
            Run(() =>
            {
                Execute(connection, "COMMIT");
                return 0;
            });
        }
        catch
        {
            inTransaction = false;
            try
            {
                Execute(connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // The transaction is already gone (SQLite rolls back by itself on some errors).
            }

            throw;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        select.Dispose();
        exists.Dispose();
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }

    private void Write(string key, object value)
    {
        Bind(upsert, key);
        upsert.Parameters[1].Value = value;
        Run(() => upsert.ExecuteNonQuery());
    }

    private void Bind(SqliteCommand command, string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        command.Parameters[0].Value = key;
    }

    private T Run<T>(Func<T> action)
    {
        try
        {
            return action();
        }
        catch (SqliteException ex)
        {
            throw Wrap(FilePath, ex);
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }

    /// <summary>
    /// What is wrong with the journal, or null. Another store may be writing it right now (two copies of the game on
    /// one profile): a journal that changes while it is read is theirs to finish, not damaged.
    /// </summary>
    private static string? DamagedJournal(string journal)
    {
        string? problem = WalJournalCheck.Problem(journal);
        if (problem == null)
        {
            return null;
        }

        var before = new FileInfo(journal);
        (long length, DateTime written) = (before.Length, before.LastWriteTimeUtc);
        System.Threading.Thread.Sleep(50);
        var after = new FileInfo(journal);
        if (!after.Exists || after.Length != length || after.LastWriteTimeUtc != written)
        {
            return null;
        }

        return WalJournalCheck.Problem(journal);
    }

    /// <summary>Copies a damaged journal beside itself for recovery; null when it cannot.</summary>
    private static string? CopyAside(string journal)
    {
        for (int n = 1; n < 100; n++)
        {
            string copy = journal + (n == 1 ? ".damaged" : $".damaged-{n}");
            if (File.Exists(copy))
            {
                continue;
            }

            try
            {
                File.Copy(journal, copy, overwrite: false);
                return copy;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string Damaged(string path, string reason) =>
        $"The preference file \"{path}\" is damaged ({reason}). It has been left untouched: "
            + "move it away (or restore a backup) to start with fresh preferences, or pick another profile "
            + "folder with --profile.";

    private static PreferenceStoreException Wrap(string path, SqliteException ex)
    {
        string reason = SQLitePCL.raw.sqlite3_errstr(ex.SqliteErrorCode).utf8_to_string();
        string message = (ex.SqliteErrorCode & 0xFF) switch
        {
            SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT => Damaged(path, reason),
            SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED =>
                $"The preference file \"{path}\" is in use by another program ({reason}). "
                    + "Close the other copy of the game, or pick another profile folder with --profile.",
            SQLitePCL.raw.SQLITE_FULL =>
                $"The preference file \"{path}\" cannot be written: the disk is full. Free some space and try again.",
            SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_READONLY =>
                $"The preference file \"{path}\" cannot be opened for writing ({reason}). "
                    + "Check its permissions, or pick another profile folder with --profile.",
            _ => $"The preference file \"{path}\" cannot be used ({ex.Message}). It has been left untouched; "
                + "pick another profile folder with --profile if this persists.",
        };
        return new PreferenceStoreException(message, ex);
    }
}
