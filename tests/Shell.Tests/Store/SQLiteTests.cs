/*
 * Checks the key-value store that SQLite.Instance keeps in a database file: typed values saved as
 * text, one row per key, and one table per name. Each test works in a fresh TempDataDirectory,
 * which resets the shared instance and points the data path at a new folder, so the first use of
 * Store opens an empty database there. Most checks go through the store's own getters. Row and
 * table counts are read by QueryFile over a second connection, after CloseDB.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLiteExtension;

namespace Shell.Tests.Store;

public sealed class SQLiteTests : IDisposable
{
    readonly TempDataDirectory _data = new();
    /// <summary>
    /// Kept because the round-trip test changes the current culture; Dispose puts it back even when
    /// an assertion fails.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _data.Dispose();
    }

    /// <summary>
    /// Looks the instance up at each use instead of caching it, since ResetInstance makes the next
    /// lookup give a new one.
    /// </summary>
    static SQLite Store => SQLite.Instance;

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("sv-SE")]
    public void Every_type_round_trips_in_en_US_text_under_any_process_culture(string culture)
    {
        // Cultures differ in how they write numbers: de-DE and fr-FR use a decimal comma, for
        // example. Formatting or parsing with the current culture would break the stored forms
        // checked below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);

        Store.SetValue("mainapp", "int", -42);
        Store.SetValue("mainapp", "long", -1_234_567_890_123L);
        Store.SetValue("mainapp", "float", -1.5f);
        Store.SetValue("mainapp", "smallFloat", 0.1f);
        Store.SetValue("mainapp", "double", 1234.0625);
        Store.SetValue("mainapp", "bool", true);
        Store.SetValue("mainapp", "text", "\u4F60\u597D, world");

        Assert.Equal(-42, Store.GetValue("mainapp", "int", 0));
        Assert.Equal(-1_234_567_890_123L, Store.GetValue("mainapp", "long", 0L));
        Assert.Equal(-1.5f, Store.GetValue("mainapp", "float", 0f));
        Assert.Equal(0.1f, Store.GetValue("mainapp", "smallFloat", 0f));
        Assert.Equal(1234.0625, Store.GetValue("mainapp", "double", 0.0));
        Assert.True(Store.GetValue("mainapp", "bool", false));
        Assert.Equal("\u4F60\u597D, world", Store.GetValue("mainapp", "text", ""));

        // The stored texts are the "en-US" forms, so a store written under one language reads under any other.
        Assert.Equal("-42", Store.GetValue("mainapp", "int", ""));
        Assert.Equal("-1234567890123", Store.GetValue("mainapp", "long", ""));
        Assert.Equal("-1.5", Store.GetValue("mainapp", "float", ""));
        // The float is written in its own shortest form. Widened to double first, 0.1f would be
        // stored as 0.10000000149011612.
        Assert.Equal("0.1", Store.GetValue("mainapp", "smallFloat", ""));
        Assert.Equal("1234.0625", Store.GetValue("mainapp", "double", ""));
        Assert.Equal("1", Store.GetValue("mainapp", "bool", ""));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("true", false)]
    [InlineData("yes", false)]
    [InlineData(" 1", false)]
    [InlineData("", false)]
    public void The_bool_getter_reads_only_exactly_1_as_true(string stored, bool expected)
    {
        Store.SetValue("mainapp", "flag", stored);

        // The default passed in is the opposite of the expected value, so a getter that fell back
        // to it would fail. "true" is therefore read as false and not treated as unreadable.
        Assert.Equal(expected, Store.GetValue("mainapp", "flag", !expected));
    }

    [Fact]
    public void Repeated_writes_keep_one_row_per_key_holding_the_last_value()
    {
        for (var i = 0; i < 5; i++) Store.SetValue("mainapp", "nextApp", "app" + i);
        Store.SetValue("mainapp", "other", 1);

        Assert.Equal("app4", Store.GetValue("mainapp", "nextApp", ""));
        Store.CloseDB();
        // Five writes to nextApp leave one row, and the key "other" brings the table to two. The
        // getters could not reveal duplicate rows, so the file is counted directly.
        Assert.Equal(1L, QueryFile("SELECT COUNT(*) FROM mainapp WHERE key = 'nextApp'"));
        Assert.Equal(2L, QueryFile("SELECT COUNT(*) FROM mainapp"));
    }

    [Fact]
    public void A_missing_key_gives_the_default_without_writing_it()
    {
        // The table "fresh" has never been written to, so reading must cope with a missing table
        // as well as a missing key.
        Assert.Equal(7, Store.GetValue("fresh", "missing", 7));
        Assert.True(Store.GetValue("fresh", "missingFlag", true));

        Assert.False(Store.ContainKey("fresh", "missing"));
        Assert.False(Store.ContainKey("fresh", "missingFlag"));
    }

    [Fact]
    public void DeleteTable_empties_the_table_and_Delete_removes_one_key()
    {
        Store.SetValue("mainapp", "a", 1);
        Store.SetValue("mainapp", "b", 2);

        Store.Delete("mainapp", "a");
        Assert.False(Store.ContainKey("mainapp", "a"));
        Assert.True(Store.ContainKey("mainapp", "b"));

        Store.DeleteTable("mainapp");
        Assert.False(Store.ContainKey("mainapp", "b"));
        // Writing after DeleteTable must work without any further setup.
        Store.SetValue("mainapp", "c", 3);
        Assert.Equal(3, Store.GetValue("mainapp", "c", 0));
    }

    [Theory]
    [InlineData("mainapp; DROP TABLE mainapp; --")]
    [InlineData("x\" (id) ; DELETE FROM \"mainapp")]
    [InlineData("\"")]
    [InlineData("a\"\"b")]
    [InlineData("' OR 1=1 --")]
    [InlineData("[weird] name")]
    [InlineData("select")]
    [InlineData("\u8868 \u540D")]
    [InlineData("")]
    public void Any_table_name_is_a_table_of_its_own_and_cannot_change_the_statement(string tableName)
    {
        // A row in another table acts as a witness: if a name broke out of its place in the SQL,
        // this value could be changed or dropped.
        Store.SetValue("mainapp", "keep", "safe");

        Store.SetValue(tableName, "k", "v1");
        Store.SetValue(tableName, "k", "v2");
        Assert.Equal("v2", Store.GetValue(tableName, "k", ""));
        Assert.True(Store.ContainKey(tableName, "k"));
        Store.DeleteTable(tableName);
        Assert.False(Store.ContainKey(tableName, "k"));

        Assert.Equal("safe", Store.GetValue("mainapp", "keep", ""));
        Store.CloseDB();
        // The name is bound as a parameter, so this query needs no quoting of its own. A count of
        // 1 shows that the table is stored under exactly the name given, even the empty one.
        Assert.Equal(1L, QueryFile("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $name", tableName));
    }

    [Fact]
    public void A_table_name_with_a_NUL_character_is_refused_before_any_statement()
    {
        Store.SetValue("mainapp", "keep", "safe");

        Assert.Throws<ArgumentException>(() => Store.SetValue("x\0\"; DROP TABLE mainapp; --", "k", "v"));
        Assert.Equal("safe", Store.GetValue("mainapp", "keep", ""));
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue. "1,5" must be refused as a float; a parser that
    /// allows group separators would read it as 15.
    /// </summary>
    [Theory]
    [InlineData("abc", typeof(int))]
    [InlineData("2147483648", typeof(int))]
    [InlineData("1.5", typeof(int))]
    [InlineData("abc", typeof(long))]
    [InlineData("1,5", typeof(float))]
    [InlineData("", typeof(float))]
    [InlineData("1.5.1", typeof(double))]
    public void A_stored_text_that_is_not_the_number_asked_for_logs_and_gives_the_default(string stored, Type type)
    {
        Store.SetValue("mainapp", "n", stored);
        using var log = new LogCapture();

        // The cast to object gives the whole conditional the type object, so each branch boxes its
        // own type. Without it all branches would convert to double, and the int, long and float
        // rows would fail the comparison below.
        object read = type == typeof(int) ? Store.GetValue("mainapp", "n", 7)
            : type == typeof(long) ? Store.GetValue("mainapp", "n", 7L)
            : type == typeof(float) ? (object)Store.GetValue("mainapp", "n", 7f)
            : Store.GetValue("mainapp", "n", 7.0);

        Assert.Equal(Convert.ChangeType(7, type), read);
        Assert.Contains(log.Errors, e => e.Contains("Key:n") && e.Contains(stored));
    }

    [Fact]
    public void A_row_without_a_value_reads_as_null_text_and_as_the_default_number()
    {
        Store.SetValue("mainapp", "empty", (string?)null);
        using var log = new LogCapture();

        // The row exists with a null value, so the text getter returns null and not "default",
        // while the number getter logs the line checked below and gives 5.
        Assert.Null(Store.GetValue("mainapp", "empty", "default"));
        Assert.Equal(5, Store.GetValue("mainapp", "empty", 5));
        Assert.Contains("SQLITE>>mainapp   Key:empty   \u662FNull\u6570\u636E", log.Errors);
    }

    [Fact]
    public void Opening_logs_the_database_path()
    {
        using var log = new LogCapture();

        // Reading the property is what opens the database, so the capture has to exist before this
        // line.
        _ = Store;

        Assert.Contains("SQLite>>> open db" + _data.DatabaseFile, log.Infos);
    }

    [Fact]
    public void After_CloseDB_calls_log_an_error_and_give_defaults()
    {
        Store.SetValue("mainapp", "a", 1);
        Store.CloseDB();
        using var log = new LogCapture();

        Store.SetValue("mainapp", "a", 2);
        Assert.Equal(9, Store.GetValue("mainapp", "a", 9));
        Assert.False(Store.ContainKey("mainapp", "a"));
        // One error comes from each of SetValue, GetValue and ContainKey; none of them reopens the
        // database or throws.
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("SQLite>>> db closed")));
    }

    [Fact]
    public void Values_persist_across_instances()
    {
        Store.SetValue("mainapp", "install_app_puzzle", 12);
        SQLite.ResetInstance();

        Assert.Equal(12, SQLite.Instance.GetValue("mainapp", "install_app_puzzle", 0));
    }

    object? QueryFile(string sql, string? name = null)
    {
        // ReadOnly keeps the check from creating or changing the file. With pooling off, disposing
        // the connection really closes the file, so the temporary directory can be deleted
        // afterwards.
        using var db = new SqliteConnection($"Data Source={_data.DatabaseFile};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        if (name is not null) command.Parameters.AddWithValue("$name", name);
        return command.ExecuteScalar();
    }
}
