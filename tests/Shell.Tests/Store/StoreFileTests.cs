/*
 * Checks how the SQLite key-value store deals with its file when it is damaged, locked by another
 * connection, impossible to open, or sound. TempDataDirectory gives each test an empty directory
 * and closes the store afterwards. ResetInstance drops the open store, so that the next use opens
 * the file again; tests that prepare the file by hand depend on that order.
 */
using Microsoft.Data.Sqlite;
using SQLiteExtension;

namespace Shell.Tests.Store;

public sealed class StoreFileTests : IDisposable
{
    readonly TempDataDirectory _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// WriteDamagedFile branches on these names and treats any name it does not test for as "pages
    /// overwritten".
    /// </summary>
    public static TheoryData<string> Damages => ["not a database", "pages overwritten", "header truncated"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_reported_set_aside_and_replaced_by_an_empty_one(string damage)
    {
        WriteDamagedFile(damage);
        var damagedBytes = File.ReadAllBytes(_data.DatabaseFile);
        using var log = new LogCapture();

        SQLite.Instance.SetValue("mainapp", "Agreed", true);

        Assert.True(SQLite.Instance.GetValue("mainapp", "Agreed", false));
        // Two of the damaged files once held row0, so its absence shows that the replacement
        // starts empty and is not a repair.
        Assert.False(SQLite.Instance.ContainKey("mainapp", "row0"));
        Assert.Contains(log.Errors, e => e.StartsWith("SQLite>>> damaged db " + _data.DatabaseFile));
        Assert.Equal(damagedBytes, File.ReadAllBytes(_data.DatabaseFile + ".damaged"));
    }

    [Fact]
    public void A_database_another_connection_holds_locked_for_six_seconds_is_waited_for()
    {
        SQLite.Instance.SetValue("mainapp", "before", "1");
        // Without pooling, disposing this connection really closes the file, so the directory can
        // be deleted afterwards.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _data.DatabaseFile, Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE;";
            begin.ExecuteNonQuery();
        }
        // Real time: the other holder lets go on its own thread while the store waits.
        using var release = new Timer(_ =>
        {
            using var end = other.CreateCommand();
            end.CommandText = "ROLLBACK;";
            end.ExecuteNonQuery();
        }, null, TimeSpan.FromSeconds(6), Timeout.InfiniteTimeSpan);

        // Blocks until the timer's rollback, so the store's own lock wait has to last longer than
        // six seconds.
        SQLite.Instance.SetValue("mainapp", "after", "2");

        Assert.Equal("2", SQLite.Instance.GetValue("mainapp", "after", ""));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_is_named_as_a_problem_until_it_can()
    {
        SQLite.ResetInstance();
        // A directory at the database path makes opening fail.
        Directory.CreateDirectory(_data.DatabaseFile);

        Assert.NotNull(SQLite.Problem());

        Directory.Delete(_data.DatabaseFile);
        // Problem has to try again here and not repeat the earlier failure.
        Assert.Null(SQLite.Problem());
        SQLite.Instance.SetValue("mainapp", "k", "v");
        Assert.Equal("v", SQLite.Instance.GetValue("mainapp", "k", ""));
    }

    [Fact]
    public void A_sound_database_is_kept()
    {
        SQLite.Instance.SetValue("mainapp", "audioToggle", false);
        SQLite.ResetInstance();
        using var log = new LogCapture();

        // The default passed is true, so false can only come from the reopened file.
        Assert.False(SQLite.Instance.GetValue("mainapp", "audioToggle", true));
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(_data.DatabaseFile + ".damaged"));
    }

    void WriteDamagedFile(string damage)
    {
        if (damage == "not a database")
        {
            File.WriteAllText(_data.DatabaseFile, "this file was never a database, but it is long enough to hold a header");
            return;
        }

        FillDatabase();
        var bytes = File.ReadAllBytes(_data.DatabaseFile);
        if (damage == "header truncated")
        {
            // An SQLite header is 100 bytes long, so 50 bytes cut it in half.
            File.WriteAllBytes(_data.DatabaseFile, bytes[..50]);
            return;
        }
        // Garbage over every page after the first, where the table's rows live.
        var pageSize = (bytes[16] << 8) | bytes[17];
        // The page size is a big-endian number at offset 16 of the header: bytes 10 00 in hex give
        // 4096. Starting there keeps the first page, and with it a valid header.
        for (var i = pageSize; i < bytes.Length; i++) bytes[i] = (byte)(i * 31 + 7);
        File.WriteAllBytes(_data.DatabaseFile, bytes);
    }

    void FillDatabase()
    {
        // 200 values of 100 characters are 20,000 characters, enough to spread over several pages
        // of 4096 bytes.
        for (var i = 0; i < 200; i++) SQLite.Instance.SetValue("mainapp", "row" + i, new string('x', 100));
        SQLite.ResetInstance();
        // Pooled connections can keep the file open after the reset; they must be gone before its
        // bytes are replaced.
        SqliteConnection.ClearAllPools();
    }
}
