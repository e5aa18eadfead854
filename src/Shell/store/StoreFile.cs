using Engine.App;
using Microsoft.Data.Sqlite;

namespace SQLiteExtension;

/// <summary>
/// Opens the store's database file. A damaged file is set aside under ".damaged" and a fresh one
/// is started, so a broken store cannot stop the launch; every other database error is passed on.
/// </summary>
internal static class StoreFile
{
    /// <summary>Seconds a statement waits for a lock another process holds on the database.</summary>
    public const int BusySeconds = 10;

    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    // Files SQLite keeps beside the database; they belong to whichever database they sit with.
    static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    public static SqliteConnection Open(string path)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);

        var db = Connect(path);
        var damage = FindDamage(db);
        if (damage is null) return db;

        db.Dispose();
        Log.Error("SQLite>>> damaged db " + path + ": " + damage + "; kept as " + path + ".damaged, starting empty");
        SetAside(path);
        return Connect(path);
    }

    static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: closing the store must release the file (tests remove their data directories).
            Pooling = false,
            // A database another process holds is waited for this long (SQLite's busy time-out) before a statement fails.
            DefaultTimeout = BusySeconds,
        }.ToString());
        connection.Open();
        return connection;
    }

    // The quick check reads every page once; the store holds a few dozen rows.
    static string? FindDamage(SqliteConnection db)
    {
        try
        {
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            var answer = check.ExecuteScalar() as string;
            return answer == "ok" ? null : answer ?? "no answer to the integrity check";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
    }

    static void SetAside(string path)
    {
        File.Move(path, path + ".damaged", overwrite: true);
        foreach (var companion in Companions)
        {
            var file = path + companion;
            if (File.Exists(file)) File.Move(file, path + ".damaged" + companion, overwrite: true);
        }
    }
}
