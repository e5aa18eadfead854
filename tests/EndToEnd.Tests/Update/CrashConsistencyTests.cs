/*
 * Builds an old and a new source tree, serves the new one from this process and runs the update
 * job as a child process on a device folder. For each chosen moment the folder is wiped, the job
 * is killed when the moment comes, and the files on disk are compared with both file lists. A
 * second job then runs to its end and has to leave only new files. The moments are recognised
 * purely by what appears on disk.
 */
using Xunit.Abstractions;
using ContentServer;

namespace EndToEnd.Tests.Update;

/// <summary>
/// A headless update killed at several moments (while staging, inside the queue's writes, while
/// installing) never leaves a file that is neither the old nor the new one, and the next run converges.
/// </summary>
public sealed class CrashConsistencyTests(ITestOutputHelper output) : IDisposable
{
    const int SmallFiles = 200;
    /// <summary>
    /// Four files of 6 MiB make 24 MiB. Writes this large stay open long enough for the test to see
    /// a partial file.
    /// </summary>
    const int BigFiles = 4;
    readonly ContentTrees _trees = new();

    public void Dispose() => _trees.Dispose();

    /// <summary>
    /// Old and new trees share file names but not bytes, since the salt seeds the random data. With
    /// 20 extra files the new tree has s000 to s219, and s200 to s219 have no old version.
    /// </summary>
    string WriteSources(string name, string salt, int extraFiles)
    {
        var root = Path.Combine(_trees.Root, name);
        var files = Path.Combine(root, "apps", "mainapp", "files");
        Directory.CreateDirectory(Path.Combine(files, "big"));
        File.WriteAllText(Path.Combine(root, "config.json"), """{"wrapVersion":1,"resVersion":1,"subappName":[],"subappVersion":[]}""");
        // .NET seeds string hashes anew for each process, so the bytes differ between test runs. A
        // failure cannot be replayed with the same data.
        var random = new Random(salt.GetHashCode(StringComparison.Ordinal));
        for (var i = 0; i < SmallFiles + extraFiles; i++) File.WriteAllBytes(Path.Combine(files, $"s{i:000}.bin"), Bytes(random, 32 * 1024));
        for (var i = 0; i < BigFiles; i++) File.WriteAllBytes(Path.Combine(files, "big", $"b{i}.bin"), Bytes(random, 6 * 1024 * 1024));
        return root;
    }

    static byte[] Bytes(Random random, int size)
    {
        var bytes = new byte[size];
        random.NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Every_installed_file_is_the_old_or_the_new_one_after_each_kill_and_the_next_run_converges()
    {
        var shipped = _trees.Build(WriteSources("old", "old", 0), "shipped");
        var published = _trees.Build(WriteSources("new", "new", 20), "published");
        var oldList = ContentTrees.ReadList(Path.Combine(shipped, "package", "mainapp.txt"));
        var newList = ContentTrees.ReadList(Path.Combine(published, "server", "android", "test", "1", "mainapp.txt"));
        using var server = new ContentServerHost(new ContentServerOptions { ControlEnabled = false });
        var address = server.Start(Path.Combine(published, "server"));
        // A small delay per content file spreads the group over many frames.
        server.SetFault(new FaultRule { Prefix = "/android/test/1/mainapp/s", DelayMs = 15 });
        var data = Path.Combine(_trees.Root, "device");
        string[] arguments = ["--run", "update", "--package", Path.Combine(shipped, "package"), "--data", data, "--server", address];
        var mainapp = Path.Combine(data, "mainapp");
        // One file stands for the install phase: the first path of the new list in ordinal order.
        var firstListed = Path.Combine(data, newList.Keys.Order(StringComparer.Ordinal).First());

        // Staged copies are recognised by an underscore at the end of their name. The folder may
        // not exist yet when this is first polled, and the count is then 0.
        int Staged() => Directory.Exists(mainapp) ? Directory.EnumerateFiles(mainapp, "*_", SearchOption.AllDirectories).Count() : 0;
        // A .partial file below 'big' shows that a write is under way.
        bool InsideAWrite() => Directory.Exists(Path.Combine(mainapp, "big")) && Directory.EnumerateFiles(Path.Combine(mainapp, "big"), "*.partial").Any();
        // Existing is not enough, since the old version may lie at the same path; the digest has
        // to be the new one.
        bool Installing() => File.Exists(firstListed) && ContentTrees.Md5Of(firstListed) == newList[Path.GetRelativePath(data, firstListed)];

        var moments = new (string Name, Func<bool> Moment)[]
        {
            ("first staged copy", () => Staged() >= 1),
            ("inside a queue write", InsideAWrite),
            ("half of the rest staged", () => Staged() >= 60),
            ("installing", Installing),
        };
        var killed = new List<string>();
        foreach (var (name, moment) in moments)
        {
            // Each kill starts from a device that holds the shipped content only.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            // KillWhen returns false when the kill did not happen at the moment. The name is then
            // not recorded, but the checks below still run. The job is disposed before its files
            // are read.
            using (var job = new JobProcess(arguments))
                if (job.KillWhen(moment, TimeSpan.FromSeconds(120))) killed.Add(name);
            // This has to run before the next job, which would repair any broken file and hide it.
            AssertEachFileOldOrNew(data, oldList, newList);

            using var next = new JobProcess(arguments);
            var (exitCode, nextOutput) = next.WaitForEnd(TimeSpan.FromSeconds(120));
            Assert.True(exitCode == 0, $"the run after the kill at '{name}' failed: {nextOutput}");
            // Matches any result whose name begins with 'On'; the file check below decides whether
            // the update really arrived.
            Assert.Contains("result: On", nextOutput);
            foreach (var (path, digest) in newList)
                Assert.True(digest == ContentTrees.Md5Of(Path.Combine(data, path)), $"{path} is not the new file after the kill at '{name}' and one more run");
        }

        output.WriteLine("killed at: " + string.Join(", ", killed));
        // Timing may let one of the four moments slip by. With fewer than three kills the test
        // would have shown too little, so it fails.
        Assert.True(killed.Count >= 3, "the job ended before most kill moments: " + string.Join(", ", killed));
    }

    /// <summary>
    /// A file that does not exist is allowed, as a kill may come before it is installed. For
    /// s000.bin either digest will do, but for s200.bin, which the old list lacks, only the new
    /// one.
    /// </summary>
    static void AssertEachFileOldOrNew(string data, Dictionary<string, string> oldList, Dictionary<string, string> newList)
    {
        foreach (var (path, digest) in newList)
        {
            var file = Path.Combine(data, path);
            if (!File.Exists(file)) continue;
            var actual = ContentTrees.Md5Of(file);
            Assert.True(actual == digest || (oldList.TryGetValue(path, out var old) && actual == old), path + " holds bytes of neither list");
        }
    }
}
