/*
 * Builds content source trees into temporary folders and checks what lands in the package, the
 * server tree and the stage folder: file lists with their digests, updates, bundles, skeletons,
 * repeatable output, archives and the cache of compiled modules. Tests that change sources work on
 * a copy of the sample. Those that load bundles create a TestHost first and unload them at the
 * end.
 */
using ContentBuilder;
using Engine.Content;
using Engine.Hosting;

namespace EndToEnd.Tests.Update;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because
/// ContentBundle.UnloadAll is static and reaches beyond one test's own bundles.
/// </summary>
[Collection(InProcessHosts.Name)]
public sealed class ContentBuilderTests : IDisposable
{
    readonly ContentTrees _trees = new();

    public void Dispose() => _trees.Dispose();

    [Fact]
    public void The_sample_builds_a_package_and_a_server_tree_for_both_platforms_and_builds()
    {
        var output = _trees.Build(ContentTrees.SampleSources, "out");

        var package = ContentBuild.PackageFolder(output);
        foreach (var file in new[] { "config.json", "deployment.json", "mainapp.txt", "bytes.zip", "mainapp.zip", "mainappraw.zip", "coloring.txt", "coloring.zip", "coloringraw.zip" })
            Assert.True(File.Exists(Path.Combine(package, file)), file);
        // Puzzle is left out of the package but must be in the server trees checked below, unlike
        // coloring, which is in both.
        Assert.False(File.Exists(Path.Combine(package, "puzzle.zip")));

        foreach (var root in new[] { "android/test/1/", "android/production/1/", "ios/test/1/", "ios/production/1/" })
        {
            foreach (var app in new[] { "mainapp", "puzzle", "coloring", "music" })
            {
                var server = Path.Combine(ContentBuild.ServerFolder(output), root);
                var list = ContentTrees.ReadList(Path.Combine(server, app + ".txt"));
                Assert.NotEmpty(list);
                Assert.All(list, e =>
                {
                    // Paths start with the app's own name, which also covers raw folders such as
                    // coloringraw; the main app may list bytes/ as well.
                    Assert.True(e.Key.StartsWith(app, StringComparison.Ordinal) || (app == "mainapp" && e.Key.StartsWith("bytes/", StringComparison.Ordinal)), e.Key);
                    // The digest is computed again from the file on disk, so a list that is out of
                    // step with its files fails.
                    Assert.Equal(e.Value, ContentTrees.Md5Of(Path.Combine(server, e.Key)));
                });
                var archive = Path.Combine(server, app + ".zip");
                // The text beside each archive is its MD5 digest, a bar and its length in bytes,
                // with no line break at the end.
                Assert.Equal(ContentTrees.Md5Of(archive) + "|" + new FileInfo(archive).Length, File.ReadAllText(archive + ".txt"));
            }
        }
        // The main app's list names the game-code module, so updates reach it too.
        Assert.Contains(ContentTrees.ReadList(Path.Combine(package, "mainapp.txt")).Keys, p => p.StartsWith("bytes/", StringComparison.Ordinal));
    }

    [Fact]
    public void Updates_reach_only_the_server_tree_and_a_bad_update_folder_is_refused()
    {
        var sources = _trees.CopyOfSample("updated");
        // A file at updates/mainapp/raw/strings.json is published as mainappraw/strings.json.
        var update = Path.Combine(sources, "updates", "mainapp", "raw", "strings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(update)!);
        File.WriteAllText(update, "{\"hello\": \"Hello again\"}\n");
        var output = _trees.Build(sources, "out");

        var shipped = ContentTrees.ReadList(Path.Combine(ContentBuild.PackageFolder(output), "mainapp.txt"));
        var server = Path.Combine(ContentBuild.ServerFolder(output), "android", "test", "1");
        var published = ContentTrees.ReadList(Path.Combine(server, "mainapp.txt"));
        // A path missing from the shipped list gives null here, so added files count as changed
        // along with those whose digest differs.
        var changed = published.Where(e => shipped.GetValueOrDefault(e.Key) != e.Value).Select(e => e.Key);
        Assert.Contains("mainappraw/strings.json", changed);
        Assert.Equal(ContentTrees.Md5Of(update), published["mainappraw/strings.json"]);
        Assert.Equal(published["mainappraw/strings.json"], ContentTrees.Md5Of(Path.Combine(server, "mainappraw", "strings.json")));
        // The stage folder keeps the version from before the update.
        Assert.NotEqual(ContentTrees.Md5Of(update), ContentTrees.Md5Of(Path.Combine(output, "stage", "mainappraw", "strings.json")));

        // The folder is empty, so its mere presence under updates must be enough to stop the
        // build.
        Directory.CreateDirectory(Path.Combine(sources, "updates", "mainapp", "bundles"));
        var error = Assert.Throws<BuildException>(() => _trees.Build(sources, "again"));
        Assert.Contains("updates/mainapp/bundles", error.Message);
    }

    [Fact]
    public void Each_bundle_folder_becomes_a_bundle_and_the_folder_manifest_names_its_dependencies()
    {
        var output = _trees.Build(ContentTrees.SampleSources, "out");
        var puzzle = Path.Combine(output, "stage", "puzzle");
        using var host = new TestHost();

        // The bundle named like its folder, puzzle/puzzle, holds the manifest for the bundles
        // beside it.
        var manifest = ContentBundle.FromFile(Path.Combine(puzzle, "puzzle"))!.LoadManifest()!;
        Assert.Equal(["puzzle_levels.pak3d", "puzzle_main.pak3d"], manifest.GetAllBundles().Order());
        Assert.Equal(["puzzle_main.pak3d"], manifest.GetAllDependencies("puzzle_levels.pak3d"));
        var levels = ContentBundle.FromFile(Path.Combine(puzzle, "puzzle_levels.pak3d"))!;
        Assert.Equal("Level 1\n", levels.LoadAsset<TextAsset>("level1")!.Text);
        // Loaded bundles are held beyond this method, so they are released before the next test
        // loads its own.
        ContentBundle.UnloadAll(true);
    }

    [Fact]
    public void A_skeleton_file_below_skeletons_becomes_a_skeleton_asset_named_by_its_file()
    {
        var sources = _trees.CopyOfSample("src");
        var folder = Path.Combine(sources, "apps", "music", "bundles", "music_main", "skeletons");
        Directory.CreateDirectory(folder);
        // The attachment names the asset icon, already in music_main, and the last rotate key is
        // at 0.5 seconds; the checks on texture and duration below rest on these two values.
        File.WriteAllText(Path.Combine(folder, "dancer.json"), """
            { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 40 } ],
              "slots": [ { "name": "arm", "bone": "arm", "attachments": [ { "name": "note", "image": { "asset": "icon" } } ] } ],
              "animations": { "dance": { "bones": { "arm": { "rotate": [[0, 0], [0.5, 30]] } } } } }
            """);
        var output = Path.Combine(_trees.Root, "out");
        ContentBuild.Run(sources, output);
        using var host = new TestHost();

        var bundle = ContentBundle.FromFile(Path.Combine(output, "stage", "music", "music_main.pak3d"))!;
        var dancer = bundle.LoadAsset<Engine.Skeleton.SkeletonData>("dancer")!;
        // Bones keep the order of the file, parent before child.
        Assert.Equal(["root", "arm"], dancer.Bones.Select(b => b.Name));
        // The picture is the bundle's own image asset.
        Assert.Same(bundle.LoadAsset<Engine.Rendering.Sprite>("icon")!.Texture, dancer.Slots[0].Attachments[0].Image!.Value.Texture);
        Assert.Equal(0.5f, dancer.Clips["dance"].Duration);
        ContentBundle.UnloadAll(true);
    }

    [Fact]
    public void Rebuilding_unchanged_sources_changes_nothing_and_a_changed_file_changes_only_what_holds_it()
    {
        var sources = _trees.CopyOfSample("src");
        var output = Path.Combine(_trees.Root, "out");
        ContentBuild.Run(sources, output);
        var before = Snapshot(output);

        var again = ContentBuild.Run(sources, output);
        Assert.Equal(0, again.FilesChanged);
        Assert.Equal(0, again.FilesRemoved);
        // The snapshot includes write times, so a file rewritten with the same bytes would fail
        // here even if the counters said 0.
        Assert.Equal(before, Snapshot(output));

        // One edit and one deletion in the same app, so both the rewriting and the removal of
        // outputs are exercised.
        File.WriteAllText(Path.Combine(sources, "apps", "music", "bundles", "music_main", "title.txt"), "Music!\n");
        File.Delete(Path.Combine(sources, "apps", "music", "raw", "strings.json"));
        var changed = ContentBuild.Run(sources, output);
        var after = Snapshot(output);
        // Taking the keys of both snapshots catches added, removed and altered files: a path
        // differs if either side lacks it or if its size or write time changed.
        var differing = after.Keys.Union(before.Keys).Where(k => !after.TryGetValue(k, out var a) || !before.TryGetValue(k, out var b) || a != b).ToList();
        Assert.NotEmpty(differing);
        Assert.All(differing, path => Assert.Contains("music", path));
        Assert.True(changed.FilesRemoved > 0);
    }

    [Fact]
    public void Two_builds_of_the_same_sources_with_the_same_key_hold_the_same_bytes()
    {
        var first = _trees.Build(ContentTrees.SampleSources, "first");
        // The signature is the one thing drawn at random: the second build keeps the first's key and signature.
        var second = Path.Combine(_trees.Root, "second");
        // Both files must be in place before the second build runs; otherwise it would draw its
        // own key and signature and the bytes would differ.
        foreach (var kept in new[] { "keys/module-signing-key.pem", "stage/bytes/GameModule.dll.bytes.sig" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(second, kept))!);
            File.Copy(Path.Combine(first, kept), Path.Combine(second, kept));
        }
        ContentBuild.Run(ContentTrees.SampleSources, second);

        var files = Directory.EnumerateFiles(first, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(first, f)).Order().ToList();
        // The names are compared first, so a file that exists in the second folder alone is
        // noticed; the byte comparison below walks the first folder's list.
        Assert.Equal(files, Directory.EnumerateFiles(second, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(second, f)).Order());
        // Makes sure the comparison really reaches the archives deep in the server tree.
        Assert.Contains(Path.Combine("server", "ios", "production", "1", "coloring.zip"), files);
        Assert.All(files, f => Assert.True(File.ReadAllBytes(Path.Combine(first, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, f))), f));
    }

    /// <summary>
    /// Covers one text entry, one empty entry, and a mix with a large file, nested folders and a
    /// name outside ASCII, given out of sorted order.
    /// </summary>
    public static TheoryData<string[]> Archives => new()
    {
        { ["a.txt"] },
        { ["empty.bin"] },
        { ["coloring/big.bin", "coloring/a.txt", "coloringraw/música/é.json", "empty.bin", "coloring/deep/er/b.txt"] },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void An_archive_packed_entry_by_entry_holds_the_bytes_of_one_written_in_one(string[] entries)
    {
        var folder = Path.Combine(_trees.Root, "entries");
        // A fixed seed gives the same file contents on each run.
        var random = new Random(5);
        var files = entries.Select(entry =>
        {
            var file = Path.Combine(folder, entry);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Sizes follow the name: 0 bytes for empty, 300,000 for big, 40 for the rest. Text
            // entries are then replaced by a 16-character phrase repeated 50 times, 800 bytes that
            // compress well, unlike the random ones.
            var bytes = entry.StartsWith("empty", StringComparison.Ordinal) ? [] : new byte[entry.Contains("big") ? 300_000 : 40];
            random.NextBytes(bytes);
            if (entry.EndsWith(".txt", StringComparison.Ordinal)) bytes = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("words again and ", 50)));
            File.WriteAllBytes(file, bytes);
            // Select is lazy; the ToList after it writes the files once, before either packer
            // reads them.
            return (entry, file);
        }).ToList();

        var joined = new PackageZip().Pack(files);
        // Pack gets the entries as listed and PackInOne gets them in ordinal order, so equal bytes
        // also show that Pack's result does not depend on the order given.
        Assert.Equal(PackageZip.PackInOne(files.OrderBy(f => f.entry, StringComparer.Ordinal)), joined);
        using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(joined));
        Assert.Equal(entries.Order(StringComparer.Ordinal), archive.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void A_kept_module_compile_serves_a_new_build_folder_changed_sources_compile_again_and_the_unused_go_first()
    {
        var sources = _trees.CopyOfSample("src");
        var cache = Path.Combine(_trees.Root, "module-cache");
        var module = Path.Combine("stage", "bytes", "GameModule.dll.bytes");
        var compiled = File.ReadAllBytes(Path.Combine(Build(sources, "first", cache), module));
        // One compile leaves one image in the cache, and its bytes are those that went into the
        // stage folder.
        var kept = Assert.Single(Directory.GetFiles(cache));
        Assert.Equal(compiled, File.ReadAllBytes(kept));

        // A kept image marked so its reuse shows: a new build folder takes it instead of compiling.
        byte[] marked = [.. compiled, 0x4B];
        File.WriteAllBytes(kept, marked);
        Assert.Equal(marked, File.ReadAllBytes(Path.Combine(Build(sources, "second", cache), module)));

        // Images of earlier builders, none asked for since: a new compile keeps eight in all, the used one among them.
        var stale = Enumerable.Range(0, 8).Select(i => Path.Combine(cache, $"stale-{i}.dll")).ToList();
        // Write times run from 1 to 8 January 2020, which makes stale-0 the oldest and stale-1 the
        // next.
        foreach (var (path, i) in stale.Select((p, i) => (p, i)))
        {
            File.WriteAllBytes(path, [1]);
            File.SetLastWriteTimeUtc(path, new DateTime(2020, 1, 1 + i, 0, 0, 0, DateTimeKind.Utc));
        }
        var code = Directory.EnumerateFiles(Path.Combine(sources, "GameModule"), "*.cs", SearchOption.AllDirectories).First();
        // An added comment changes the source text but not the compiled result. The third build
        // must therefore give the unmarked bytes, which shows it compiled again and did not take
        // the marked image.
        File.AppendAllText(code, "\n// changed\n");
        Assert.Equal(compiled, File.ReadAllBytes(Path.Combine(Build(sources, "third", cache), module)));
        // Eight stale images, the kept one and the new one make ten, so two must go.
        Assert.Equal(8, Directory.GetFiles(cache).Length);
        Assert.True(File.Exists(kept));
        // The two removed are the oldest, stale-0 and stale-1; stale-2 to stale-7 remain.
        Assert.Equal(stale[2..], stale.Where(File.Exists));
    }

    /// <summary>
    /// Unlike the Build of ContentTrees, this passes a module cache folder, which several output
    /// folders can then share.
    /// </summary>
    string Build(string sources, string name, string moduleCache)
    {
        var output = Path.Combine(_trees.Root, name);
        ContentBuild.Run(sources, output, moduleCache: moduleCache);
        return output;
    }

    /// <summary>
    /// Maps each relative path to its size and write time, which shows rewrites without reading
    /// contents. Files ending in source.stamp are left out, so a change to them does not count as a
    /// difference.
    /// </summary>
    static Dictionary<string, (long, DateTime)> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("source.stamp", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));
}
