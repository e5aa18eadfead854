using System.IO.Compression;
using Shell.Services;
using Shell.Update;
using static Fuzz.Targets.FuzzInput;

namespace Fuzz.Targets;

/// <summary>What a content server sends the update: file lists, package meta files, package archives.</summary>
internal static class UpdateFormats
{
    const string LogPrefix = "Fuzz>> ";

    public static IEnumerable<FuzzTarget> All()
    {
        yield return new FuzzTarget("file-list", ReadFileList, [],
            () => [Bytes("mainapp/mainapp_main.pak3d|7c671c85529eaed8278a2bef7227f57e\nmainappraw/strings.json|f11922e0a25a33a065a9b0136af3cf45|extra\n")]);
        yield return new FuzzTarget("meta", input => ZipMeta.TryParse(Text(input), out _), [], () => [Bytes("7c671c85529eaed8278a2bef7227f57e|12345")]);
        yield return new FuzzTarget("zip", Unzip, [], () => [SeedArchive()]);
    }

    // The list as the update reads it (usable or not, each line, the plan against a device) and as a version file.
    static bool ReadFileList(byte[] input)
    {
        var text = Text(input);
        var usable = FileList.IsUsable(text);
        var device = Directory.CreateDirectory(Path.Combine(Scratch, "file-list", "device")).FullName;
        foreach (var line in FileList.SplitLines(text))
        {
            if (!FileList.TryParse(line, LogPrefix, out var entry)) continue;
            // The plan deletes and the install writes at these paths: one outside the device is a finding, not a file touched.
            if (!Inside(device, Path.Combine(device, entry.Path))) throw new FuzzFindingException("a listed path leaves the data directory: " + entry.Path);
        }
        var versionFile = Path.Combine(Scratch, "file-list", "version.txt");
        File.WriteAllBytes(versionFile, input);
        var installed = FileList.ReadInstalled(versionFile, LogPrefix);
        UpdatePlan.Compare(FileList.SplitLines(text), installed, device, Util.md5file, LogPrefix);
        return usable;
    }

    // The archive is unpacked a few folders deep below a box of its own: a file that lands in the box
    // outside the target folder climbed out of it.
    static bool Unzip(byte[] input)
    {
        var box = Path.Combine(Scratch, "zip");
        if (Directory.Exists(box)) Directory.Delete(box, recursive: true);
        var target = Directory.CreateDirectory(Path.Combine(box, "a", "b", "c", "unpacked")).FullName;
        var archive = Path.Combine(box, "a", "b", "c", "package.zip");
        File.WriteAllBytes(archive, input);
        var unpacked = ArchiveExtractor.Extract(archive, target);
        var stray = Directory.EnumerateFiles(box, "*", SearchOption.AllDirectories).FirstOrDefault(f => f != archive && !Inside(target, f));
        if (stray is not null) throw new FuzzFindingException("the unpack wrote outside its folder: " + stray);
        return unpacked;
    }

    static bool Inside(string folder, string path)
    {
        var full = Path.GetFullPath(path);
        return full == folder || full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    static byte[] SeedArchive()
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            zip.CreateEntry("puzzle/");
            foreach (var (name, text) in new[] { ("puzzle/a.txt", "hello"), ("puzzle/sub/b.bin", "0123456789"), ("puzzleraw/c.json", "{}") })
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                stream.Write(Bytes(text));
            }
        }
        return bytes.ToArray();
    }
}
