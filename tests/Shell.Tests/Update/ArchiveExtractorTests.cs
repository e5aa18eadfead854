using Shell.Update;

namespace Shell.Tests.Update;

public sealed class ArchiveExtractorTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "unzip-" + Guid.NewGuid().ToString("N"));

    public ArchiveExtractorTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string Target => Path.Combine(_folder, "data");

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
        var archive = ArchiveOf(new() { ["puzzle/a.txt"] = "new"u8.ToArray(), ["puzzle/sub/b.txt"] = "b"u8.ToArray(), ["puzzleraw/"] = [] });

        Assert.True(ArchiveExtractor.Extract(archive, Target));
        Assert.Equal("new", File.ReadAllText(Path.Combine(Target, "puzzle", "a.txt")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(Target, "puzzle", "sub", "b.txt")));
        Assert.True(Directory.Exists(Path.Combine(Target, "puzzleraw")));
        Assert.Empty(Directory.GetFiles(Target, "*.unzip~", SearchOption.AllDirectories));
    }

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
        Assert.False(Directory.Exists(Target));
        Assert.Empty(Directory.GetFiles(_folder, "evil.txt", SearchOption.AllDirectories));
        Assert.Contains(log.Errors, e => e.Contains(hostile));
    }

    [Fact]
    public void A_damaged_archive_fails_without_throwing()
    {
        var archive = ArchiveOf(new() { ["puzzle/a.txt"] = new byte[4000] });
        var bytes = File.ReadAllBytes(archive);
        File.WriteAllBytes(archive, bytes[..(bytes.Length / 2)]);
        Assert.False(ArchiveExtractor.Extract(archive, Target));
    }
}
