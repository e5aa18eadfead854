/*
 * Compares single reads and writes through the key-value store with the same operations on two
 * prepared SQLite statements that stay open. Setup fills two separate databases with the same 32
 * keys, one through the store and one through raw SQL. The benchmarks then walk through the keys
 * in turn, and any unexpected SQLite result code throws.
 */
using BenchmarkDotNet.Attributes;
using Engine.App;
using SQLitePCL;
using SQLiteExtension;

namespace Benchmarks.Store;

/// <summary>
/// Reads and writes of the key-value store (table creation, key count, then the statement, each
/// prepared and released per call) next to the same work on one kept prepared statement of raw SQLite.
/// </summary>
[MemoryDiagnoser]
public class KeyValueStoreBenchmarks
{
    const int KeyCount = 32;
    const string Table = "mainapp";

    readonly string[] _keys = Enumerable.Range(0, KeyCount).Select(i => "key" + i).ToArray();
    string _directory = "";
    int _next;

    sqlite3 _raw = null!;
    sqlite3_stmt _rawUpdate = null!;
    sqlite3_stmt _rawSelect = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _directory = Path.Combine(Path.GetTempPath(), "store-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);

        // The path is set before this class first touches SQLite.Instance, and it lies inside the
        // folder that Cleanup deletes.
        AppInfo.DataPath = Path.Combine(_directory, "store");
        // Every key exists before timing, so the timed writes replace values and the number of
        // keys stays at 32.
        foreach (var key in _keys) SQLite.Instance.SetValue(Table, key, "0");

        Batteries_V2.Init();
        var rawPath = Path.Combine(_directory, "raw.db");
        Check(raw.sqlite3_open(rawPath, out _raw));
        Check(raw.sqlite3_exec(_raw, "CREATE TABLE kv (id INTEGER PRIMARY KEY, key TEXT, value TEXT);"));
        foreach (var key in _keys)
            Check(raw.sqlite3_exec(_raw, $"INSERT INTO kv (key, value) VALUES ('{key}', '0');"));
        Check(raw.sqlite3_prepare_v2(_raw, "UPDATE kv SET value = ?1 WHERE key = ?2", out _rawUpdate));
        Check(raw.sqlite3_prepare_v2(_raw, "SELECT value FROM kv WHERE key = ?1", out _rawSelect));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is reset, both statements are finalized and the connection is closed before
        // the folder goes, so no database file is deleted while in use.
        SQLite.ResetInstance();
        raw.sqlite3_finalize(_rawUpdate);
        raw.sqlite3_finalize(_rawSelect);
        raw.sqlite3_close_v2(_raw);
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>
    /// Cycles through the keys: call 32 wraps to key0. All four benchmarks share the counter.
    /// </summary>
    string NextKey() => _keys[_next++ % KeyCount];

    [Benchmark(Description = "store write (SetValue)")]
    public void StoreWrite() => SQLite.Instance.SetValue(Table, NextKey(), "1.5");

    [Benchmark(Description = "raw prepared write")]
    public void RawWrite()
    {
        // Parameters are numbered from 1, unlike result columns, which start at 0.
        raw.sqlite3_bind_text(_rawUpdate, 1, "1.5");
        raw.sqlite3_bind_text(_rawUpdate, 2, NextKey());
        // An UPDATE returns no rows, so a successful step ends with DONE.
        Step(_rawUpdate, raw.SQLITE_DONE);
        // Without the reset, the next call could not bind new values to this statement.
        raw.sqlite3_reset(_rawUpdate);
    }

    [Benchmark(Description = "store read (GetValue)")]
    public string? StoreRead() => SQLite.Instance.GetValue(Table, NextKey(), "");

    [Benchmark(Description = "raw prepared read")]
    public string RawRead()
    {
        raw.sqlite3_bind_text(_rawSelect, 1, NextKey());
        // Expects a row, as Setup inserted every key; a missing key would give DONE and throw.
        Step(_rawSelect, raw.SQLITE_ROW);
        // The text must be turned into a string before the reset, which invalidates SQLite's
        // column memory.
        var value = raw.sqlite3_column_text(_rawSelect, 0).utf8_to_string();
        raw.sqlite3_reset(_rawSelect);
        return value;
    }

    static void Step(sqlite3_stmt statement, int expected)
    {
        var code = raw.sqlite3_step(statement);
        if (code != expected) throw new InvalidOperationException("sqlite3_step gave " + code);
    }

    static void Check(int code)
    {
        if (code != raw.SQLITE_OK) throw new InvalidOperationException("sqlite gave " + code);
    }
}
