using Engine.App;
using Microsoft.Data.Sqlite;

namespace SQLiteExtension;

/// <summary>
/// The shell's key-value store: named tables of text values in "data.db" of the data directory.
/// One instance per process, opened on first use, used from the main thread only.
/// </summary>
public sealed partial class SQLite
{
    const string LogPrefix = "SQLite>>> ";

    static SQLite? _instance;

    // Null after CloseDB; the store is not reopened.
    SqliteConnection? _db;

    /// <summary>The single store; the first access opens the database.</summary>
    public static SQLite Instance => _instance ??= new SQLite();

    SQLite() => Open();

    /// <summary>
    /// Loads the database engine on a worker while the caller waits on something else (the network),
    /// so the store's first access opens only its file. Touches no file; does nothing once the store is open.
    /// </summary>
    public static void LoadEngineAhead()
    {
        if (_instance is not null) return;
        _ = Task.Run(static () =>
        {
            try
            {
                using var scratch = new SqliteConnection("Data Source=:memory:");
                scratch.Open();
                Execute(scratch, "PRAGMA quick_check;");
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
            {
                // The store's own open meets the same fault and reports it.
            }
        });
    }

    /// <summary>Opens (creating if needed) the database file in the data directory.</summary>
    public void Open()
    {
        var path = AppInfo.DataPath + "/data.db";
        Log.Info(LogPrefix + "open db" + path);
        _db?.Dispose();
        _db = StoreFile.Open(path);
    }

    /// <summary>Closes the database; later calls log an error and do nothing.</summary>
    public void CloseDB()
    {
        _db?.Dispose();
        _db = null;
    }

    /// <summary>Creates the table when it does not exist yet.</summary>
    public void CreateTable(string tableName)
    {
        Run(tableName, db => CreateTable(db, tableName));
    }

    /// <summary>Removes every row of the table and keeps the table.</summary>
    public void DeleteTable(string tableName)
    {
        Run(tableName, db =>
        {
            CreateTable(db, tableName);
            Execute(db, "DELETE FROM " + Quote(tableName));
        });
    }

    /// <summary>Whether the table holds the key.</summary>
    public bool ContainKey(string tableName, string key)
    {
        return Run(tableName, db =>
        {
            CreateTable(db, tableName);
            return ContainKey(db, tableName, key);
        }, false);
    }

    /// <summary>Stores a text value, updating the key's row when there is one.</summary>
    public void SetValue(string tableName, string key, string? value)
    {
        Run(tableName, db =>
        {
            CreateTable(db, tableName);
            FileOperations.Begin("store", db.DataSource);
            if (ContainKey(db, tableName, key))
                Execute(db, "Update " + Quote(tableName) + " SET value = ?1 where key = ?2", value, key);
            else
                Execute(db, "INSERT INTO " + Quote(tableName) + " (key, value) VALUES (?1,?2);", key, value);
        });
    }

    /// <summary>Removes the key from the table.</summary>
    public void Delete(string tableName, string key)
    {
        Run(tableName, db =>
        {
            CreateTable(db, tableName);
            FileOperations.Begin("store", db.DataSource);
            Execute(db, "DELETE FROM " + Quote(tableName) + " WHERE key=?1", key);
        });
    }

    /// <summary>The stored text of the key, or the default when the key is missing.</summary>
    public string? GetValue(string tableName, string key, string? defaultValue)
    {
        return Run(tableName, db =>
        {
            CreateTable(db, tableName);
            if (!ContainKey(db, tableName, key)) return defaultValue;
            return ReadValue(db, tableName, key);
        }, defaultValue);
    }

    /// <summary>
    /// Null when the store can be read and written now, else the reason: the database cannot be
    /// opened, or a write cannot begin (read-only, or another process held it past the busy time-out).
    /// A store that failed to open is opened again by the next call.
    /// </summary>
    public static string? Problem()
    {
        try
        {
            var store = Instance;
            if (store._db is null) return "the store is closed";
            // Takes the write lock and lets it go: the first write of the launch would meet the same refusal.
            Execute(store._db, "BEGIN IMMEDIATE;");
            Execute(store._db, "ROLLBACK;");
            return null;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            _instance?.CloseDB();
            _instance = null;
            return e.Message;
        }
    }

    /// <summary>Closes and forgets the instance so the next access opens the current data directory.</summary>
    internal static void ResetInstance()
    {
        _instance?.CloseDB();
        _instance = null;
    }

    static void CreateTable(SqliteConnection db, string tableName)
    {
        Execute(db, "CREATE TABLE IF NOT EXISTS " + Quote(tableName) + " (id INTEGER PRIMARY KEY, key TEXT, value TEXT);");
    }

    static bool ContainKey(SqliteConnection db, string tableName, string key)
    {
        using var statement = Prepare(db, "SELECT COUNT(id) as c FROM " + Quote(tableName) + " WHERE key = ?1", key);
        using var row = statement.ExecuteReader();
        return row.Read() && row.GetInt64(row.GetOrdinal("c")) > 0;
    }

    static string? ReadValue(SqliteConnection db, string tableName, string key)
    {
        using var statement = Prepare(db, "SELECT value FROM " + Quote(tableName) + " WHERE key = ?1", key);
        using var row = statement.ExecuteReader();
        if (!row.Read()) return null;
        var column = row.GetOrdinal("value");
        if (row.IsDBNull(column))
        {
            // "是Null数据": the row has no value.
            Log.Error("SQLITE>>" + tableName + "   Key:" + key + "   \u662FNull\u6570\u636E");
            return null;
        }
        return row.GetString(column);
    }

    /// <summary>
    /// The table name goes into the statement text, and the game-code module may pass any name:
    /// quoted as an identifier with embedded quotes doubled, no name can change the statement.
    /// </summary>
    internal static string Quote(string tableName) => "\"" + tableName.Replace("\"", "\"\"") + "\"";

    static void Execute(SqliteConnection db, string sql, params string?[] parameters)
    {
        using var statement = Prepare(db, sql, parameters);
        statement.ExecuteNonQuery();
    }

    static SqliteCommand Prepare(SqliteConnection db, string sql, params string?[] parameters)
    {
        var statement = db.CreateCommand();
        statement.CommandText = sql;
        // Positional parameters: "?1" is the first bound value, "?2" the second.
        for (var i = 0; i < parameters.Length; i++)
            statement.Parameters.Add(new SqliteParameter("?" + (i + 1), (object?)parameters[i] ?? DBNull.Value));
        return statement;
    }

    void Run(string tableName, Action<SqliteConnection> operation)
    {
        Run<object?>(tableName, db => { operation(db); return null; }, null);
    }

    T Run<T>(string tableName, Func<SqliteConnection, T> operation, T whenClosed)
    {
        CheckTableName(tableName);
        if (_db is null)
        {
            Log.Error(LogPrefix + "db closed, table:" + tableName);
            return whenClosed;
        }
        return operation(_db);
    }

    // SQLite ends statement text at a NUL character, so such a name cannot be quoted safely.
    static void CheckTableName(string tableName)
    {
        ArgumentNullException.ThrowIfNull(tableName);
        if (tableName.Contains('\0'))
            throw new ArgumentException("SQLite>>> a table name cannot hold a NUL character", nameof(tableName));
    }
}
