/*
 * Unpacks small zip archives into a temporary folder and checks what ArchiveExtractor.Extract
 * returns, what it leaves on disk and what it logs. A test puts old files below Target when it
 * needs some, stores the archive beside Target, calls Extract and reads the tree back. The
 * expected contract is all or nothing: a broken, conflicting or cancelled archive gives false and
 * leaves the old files as they were. xUnit builds a new instance for each case, so the constructor
 * and Dispose give every case a folder of its own.
 */
using Shell.Update;

namespace Shell.Tests.Update;

public sealed class ArchiveExtractorTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases apart when test classes or processes run at the same time.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "unzip-" + Guid.NewGuid().ToString("N"));

    public ArchiveExtractorTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The constructor does not create this folder. Tests that need old content create it
    /// themselves, and others rely on its absence to show that nothing was written.
    /// </summary>
    string Target => Path.Combine(_folder, "data");

    /// <summary>
    /// The file name is fixed, so a second call in one test overwrites the first archive. It lies
    /// in _folder and not below Target, where the searches for leftovers would otherwise have to
    /// allow for it.
    /// </summary>
    string ArchiveOf(Dictionary<string, byte[]> entries)
    {
        var path = Path.Combine(_folder, "a.zip");
        File.WriteAllBytes(path, UpdateFixture.Zip(entries));
        return path;
    }

    [Fact]
    public void Entries_land_below_the_target_replacing_existing_files()
    {
        Directory.CreateDirectory(Path.Combine(Target, "puzzle"));
        File.WriteAllText(Path.Combine(Target, "puzzle", "a.txt"), "old");
        // The name ending in a slash with no bytes is a folder entry: it must come out as an empty
        // folder, not as a file.
        var archive = ArchiveOf(new() { ["puzzle/a.txt"] = "new"u8.ToArray(), ["puzzle/sub/b.txt"] = "b"u8.ToArray(), ["puzzleraw/"] = [] });

        Assert.True(ArchiveExtractor.Extract(archive, Target));
        Assert.Equal("new", File.ReadAllText(Path.Combine(Target, "puzzle", "a.txt")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(Target, "puzzle", "sub", "b.txt")));
        Assert.True(Directory.Exists(Path.Combine(Target, "puzzleraw")));
        Assert.Empty(Directory.GetFiles(Target, "*.unzip~", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The names leave Target in different ways. With Target at _folder/data,
    /// "../dataBarbell/evil.txt" resolves to _folder/dataBarbell/evil.txt, which still begins with
    /// the text of Target, so a plain prefix comparison without a closing separator would let it
    /// pass. The drive letter and the backslashes have a special meaning only on Windows, yet they
    /// must be refused on every platform.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("../dataBarbell/evil.txt")]
    [InlineData("puzzle/../../evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("puzzle\\..\\..\\evil.txt")]
    public void A_hostile_entry_fails_the_unpack_before_any_entry_is_written(string hostile)
    {
        // The good entry comes first: a check made while writing would already have written it.
        var archive = ArchiveOf(new() { ["puzzle/good.txt"] = "good"u8.ToArray(), [hostile] = "evil"u8.ToArray() });
        using var log = new LogCapture();

        Assert.False(ArchiveExtractor.Extract(archive, Target));
        // Target did not exist before the call, so its absence shows that the names are checked
        // before even the folder is made.
        Assert.False(Directory.Exists(Target));
        // The search starts at _folder because a climbing name would land beside Target, not below
        // it.
        Assert.Empty(Directory.GetFiles(_folder, "evil.txt", SearchOption.AllDirectories));
        Assert.Contains(log.Errors, e => e.Contains(hostile));
    }

    [Fact]
    public void Paths_that_change_between_file_and_folder_take_the_archive_s_shape()
    {
        // The old folder is not empty, so the new file puzzle/sub can only take its place once the
        // whole tree below it has been cleared away.
        Directory.CreateDirectory(Path.Combine(Target, "puzzle", "sub", "old"));
        File.WriteAllText(Path.Combine(Target, "puzzle", "sub", "old", "x.txt"), "old");
        File.WriteAllText(Path.Combine(Target, "puzzle", "levels"), "an old file where a folder goes");
        var archive = ArchiveOf(new() { ["puzzle/sub"] = "a file where a folder was"u8.ToArray(), ["puzzle/levels/one.txt"] = "one"u8.ToArray() });

        Assert.True(ArchiveExtractor.Extract(archive, Target));
        Assert.Equal("a file where a folder was", File.ReadAllText(Path.Combine(Target, "puzzle", "sub")));
        Assert.Equal("one", File.ReadAllText(Path.Combine(Target, "puzzle", "levels", "one.txt")));
    }

    /// <summary>
    /// The clash lies inside the archive: puzzle/sub is a file and puzzle/sub/b.txt needs a folder
    /// of that name. The harmless puzzle/a.txt comes first, so its old text proves that the clash
    /// was found before any file was replaced.
    /// </summary>
    [Fact]
    public void An_archive_holding_a_file_and_a_folder_of_one_name_fails_before_anything_moves()
    {
        Directory.CreateDirectory(Path.Combine(Target, "puzzle"));
        File.WriteAllText(Path.Combine(Target, "puzzle", "a.txt"), "old");
        var archive = ArchiveOf(new() { ["puzzle/a.txt"] = "new"u8.ToArray(), ["puzzle/sub"] = "file"u8.ToArray(), ["puzzle/sub/b.txt"] = "b"u8.ToArray() });
        using var log = new LogCapture();

        Assert.False(ArchiveExtractor.Extract(archive, Target));
        Assert.Equal("old", File.ReadAllText(Path.Combine(Target, "puzzle", "a.txt")));
        Assert.Contains(log.Errors, e => e.Contains("below a file of the same archive: puzzle/sub/b.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_archive_fails_without_throwing()
    {
        // A zip keeps its central directory at the end, so cutting off the second half loses the
        // list of entries. Extract must turn the resulting read error into false, as an exception
        // would fail this test.
        var archive = ArchiveOf(new() { ["puzzle/a.txt"] = new byte[4000] });
        var bytes = File.ReadAllBytes(archive);
        File.WriteAllBytes(archive, bytes[..(bytes.Length / 2)]);
        Assert.False(ArchiveExtractor.Extract(archive, Target));
    }

    [Fact]
    public void A_flipped_byte_in_a_later_entry_fails_the_unpack_and_keeps_every_old_file()
    {
        Directory.CreateDirectory(Path.Combine(Target, "puzzle"));
        File.WriteAllText(Path.Combine(Target, "puzzle", "a.txt"), "old");
        var b = "the second entry's bytes"u8.ToArray();
        // Without compression the entry's bytes stand unchanged in the archive, so FlipFirstByteOf
        // can be given them as the sequence to look for. The stored CRC-32 stays as it was and no
        // longer matches.
        var zip = UpdateFixture.Zip(new Dictionary<string, byte[]> { ["puzzle/a.txt"] = "new"u8.ToArray(), ["puzzle/b.txt"] = b }, System.IO.Compression.CompressionLevel.NoCompression);
        var archive = Path.Combine(_folder, "a.zip");
        File.WriteAllBytes(archive, UpdateFixture.FlipFirstByteOf(zip, b));
        using var log = new LogCapture();

        Assert.False(ArchiveExtractor.Extract(archive, Target));
        // The first entry is intact, yet its old file must survive: replacing files has to wait
        // until every entry has passed its check.
        Assert.Equal("old", File.ReadAllText(Path.Combine(Target, "puzzle", "a.txt")));
        Assert.False(File.Exists(Path.Combine(Target, "puzzle", "b.txt")));
        // Files and folders are both listed, because a leftover with this suffix can be either.
        Assert.Empty(Directory.GetFileSystemEntries(Target, "*" + ArchiveExtractor.PartialSuffix, SearchOption.AllDirectories));
        Assert.Contains(log.Errors, e => e.Contains("puzzle/b.txt fails its CRC-32 check", StringComparison.Ordinal));
    }

    /// <summary>
    /// A value of -1 leaves the archive intact; 0, 137 and 299 damage the first, an inner and the
    /// last of the 300 entries. For 137 the name is puzzle/4/e137.bin, since 137 % 7 is 4, and its
    /// length is 3000 + 137 bytes.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(137)]
    [InlineData(299)]
    public void Many_entries_unpack_on_several_workers_each_whole_and_one_bad_entry_anywhere_fails_them_all(int flipped)
    {
        // Distinct bytes per entry: an entry written from another entry's place shows.
        var entries = Enumerable.Range(0, 300).ToDictionary(i => $"puzzle/{i % 7}/e{i:000}.bin", i => Enumerable.Range(0, 3000 + i).Select(b => (byte)(b * 31 + i)).ToArray());
        var zip = UpdateFixture.Zip(entries, System.IO.Compression.CompressionLevel.NoCompression);
        var archive = Path.Combine(_folder, "many.zip");
        File.WriteAllBytes(archive, flipped < 0 ? zip : UpdateFixture.FlipFirstByteOf(zip, entries[$"puzzle/{flipped % 7}/e{flipped:000}.bin"]));
        using var log = new LogCapture();

        var unpacked = ArchiveExtractor.Extract(archive, Target);

        Assert.Equal(flipped < 0, unpacked);
        foreach (var (name, bytes) in entries)
        {
            var path = Path.Combine(Target, name);
            // After a failure not even the intact entries may appear, whichever worker handled
            // them.
            if (unpacked) Assert.Equal(bytes, File.ReadAllBytes(path));
            else Assert.False(File.Exists(path));
        }
        // Listing a missing folder throws, so a Target that was not created counts as having no
        // leftovers.
        Assert.Empty(Directory.Exists(Target) ? Directory.GetFileSystemEntries(Target, "*" + ArchiveExtractor.PartialSuffix, SearchOption.AllDirectories) : []);
        if (!unpacked) Assert.Contains(log.Errors, e => e.Contains($"e{flipped:000}.bin fails its CRC-32 check", StringComparison.Ordinal));
    }

    /// <summary>
    /// The sizes sit one below, at and one above a full buffer, and at three buffers plus a short
    /// rest, where an error in the read loop would lose or repeat bytes. In the flipped cases the
    /// last 64 bytes start at BufferSize + 36 and at 3 * BufferSize - 59.
    /// </summary>
    [Theory]
    [InlineData(ArchiveEntryWriter.BufferSize - 1, false)]
    [InlineData(ArchiveEntryWriter.BufferSize, false)]
    [InlineData(ArchiveEntryWriter.BufferSize + 1, false)]
    [InlineData(3 * ArchiveEntryWriter.BufferSize + 5, false)]
    [InlineData(ArchiveEntryWriter.BufferSize + 100, true)]
    [InlineData(3 * ArchiveEntryWriter.BufferSize + 5, true)]
    public void Entries_around_and_above_a_worker_s_buffer_unpack_whole_and_a_flip_past_their_first_block_fails(int size, bool flip)
    {
        var big = new byte[size];
        // Seeding with the size gives the same bytes on every run, so a failure can be repeated.
        new Random(size).NextBytes(big);
        var entries = new Dictionary<string, byte[]> { ["puzzle/small.txt"] = "small"u8.ToArray(), ["puzzle/big.bin"] = big };
        var zip = UpdateFixture.Zip(entries, System.IO.Compression.CompressionLevel.NoCompression);
        var archive = Path.Combine(_folder, "big.zip");
        // The last 64 bytes lie past the first buffer-full whenever a flip is asked for.
        File.WriteAllBytes(archive, flip ? UpdateFixture.FlipFirstByteOf(zip, big[^64..]) : zip);
        using var log = new LogCapture();

        var unpacked = ArchiveExtractor.Extract(archive, Target);

        Assert.Equal(!flip, unpacked);
        if (unpacked) Assert.Equal(big, File.ReadAllBytes(Path.Combine(Target, "puzzle", "big.bin")));
        else
        {
            // The missing folder shows that the intact small.txt was held back too.
            Assert.False(Directory.Exists(Path.Combine(Target, "puzzle")));
            Assert.Contains(log.Errors, e => e.Contains("puzzle/big.bin fails its CRC-32 check", StringComparison.Ordinal));
        }
        // This listing would throw without Target, so it also requires that Target exists after a
        // failed check.
        Assert.Empty(Directory.GetFileSystemEntries(Target, "*" + ArchiveExtractor.PartialSuffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void A_cancelled_unpack_keeps_every_old_file_and_leaves_no_staging_behind()
    {
        Directory.CreateDirectory(Path.Combine(Target, "puzzle"));
        File.WriteAllText(Path.Combine(Target, "puzzle", "a.txt"), "old");
        var entries = Enumerable.Range(0, 200).ToDictionary(i => $"puzzle/{i % 3}/e{i:000}.bin", i => new byte[2000 + i]);
        entries["puzzle/a.txt"] = "new"u8.ToArray();
        var archive = ArchiveOf(entries);
        using var log = new LogCapture();

        // The token is cancelled before the call, which makes the outcome independent of timing.
        Assert.False(ArchiveExtractor.Extract(archive, Target, new CancellationToken(canceled: true)));

        Assert.Equal("old", File.ReadAllText(Path.Combine(Target, "puzzle", "a.txt")));
        Assert.False(Directory.Exists(Path.Combine(Target, "puzzle", "0")));
        Assert.Empty(Directory.GetFileSystemEntries(Target, "*" + ArchiveExtractor.PartialSuffix, SearchOption.AllDirectories));
        // A cancelled unpack is reported as a warning, unlike the failures above, which are looked
        // for among the errors.
        Assert.Contains(log.Warnings, w => w.Contains("unzip cancelled", StringComparison.Ordinal));
    }

    /// <summary>
    /// Leftovers are recognised in two ways: a staging folder by the archive's file name in front,
    /// here puzzle.zip, and a partial file by lying below the app's own folder. Those of music
    /// match neither and must stay.
    /// </summary>
    [Fact]
    public void An_unpack_removes_the_leftovers_of_its_own_archive_and_app_and_nothing_else()
    {
        Directory.CreateDirectory(Path.Combine(Target, "puzzle", "sub"));
        File.WriteAllText(Path.Combine(Target, "puzzle", "sub", "b.txt" + ArchiveExtractor.PartialSuffix), "torn");
        Directory.CreateDirectory(Path.Combine(Target, "puzzle.zip.0a1b2c3d" + ArchiveExtractor.PartialSuffix, "puzzle"));
        File.WriteAllText(Path.Combine(Target, "puzzle", "keep.txt"), "keep");
        var others = new[]
        {
            Path.Combine(Target, "music.zip.0a1b2c3d" + ArchiveExtractor.PartialSuffix),
            Path.Combine(Target, "music", "c.txt" + ArchiveExtractor.PartialSuffix),
        };
        Directory.CreateDirectory(others[0]);
        Directory.CreateDirectory(Path.Combine(Target, "music"));
        File.WriteAllText(others[1], "another app's");
        // ArchiveOf would name the archive a.zip, which does not match the prepared staging
        // folder, so it is written by hand.
        var archive = Path.Combine(_folder, "puzzle.zip");
        File.WriteAllBytes(archive, UpdateFixture.Zip(new Dictionary<string, byte[]> { ["puzzle/a.txt"] = "new"u8.ToArray() }));

        Assert.True(ArchiveExtractor.Extract(archive, Target));

        // Both sides are sorted because the order of a directory listing is not guaranteed.
        Assert.Equal(others.Order(), Directory.GetFileSystemEntries(Target, "*" + ArchiveExtractor.PartialSuffix, SearchOption.AllDirectories).Order());
        Assert.True(File.Exists(Path.Combine(Target, "puzzle", "keep.txt")));
    }
}
