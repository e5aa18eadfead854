/*
 * Checks what the launch unpacks from the packaged archives into the data folder, what it records
 * about that, and when a later launch skips or repeats the work. The constructor makes a fixture
 * and fills its package folder, and Extract plays one launch: InitGame for the main app, then
 * InitSubApp from its completion callback. Results are read from the data folder, Preferences and
 * SQLite. After _fx.Relaunch the data and records of the earlier launch are still there, and they
 * decide what the next Extract does.
 */
using System.IO.Compression;
using Engine.App;
using Shell.Update;
using SQLiteExtension;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

public sealed class ExtractionTests : IDisposable
{
    /// <summary>
    /// The tests find these numbers again in the records: resVersion 1 as the preference
    /// MiniVersion, and the subappVersion 3 as the SQLite value install_app_coloring.
    /// </summary>
    const string Config = """{"wrapVersion":3,"resVersion":1,"androidLocalPro":"coloring","iosLocalPro":"coloring","subappName":["coloring"],"subappVersion":[3]}""";

    /// <summary>
    /// The entries of an archive start with a folder named like the archive, so unpacking straight
    /// into the data folder gives paths such as mainapp/a.bin. The table is shared by all cases and
    /// only read.
    /// </summary>
    static readonly Dictionary<string, Dictionary<string, byte[]>> Archives = new()
    {
        ["mainapp.zip"] = new() { ["mainapp/a.bin"] = "main a"u8.ToArray() },
        ["mainappraw.zip"] = new() { ["mainappraw/r.bin"] = "main raw"u8.ToArray() },
        ["bytes.zip"] = new() { ["bytes/module.bin"] = "module"u8.ToArray() },
        ["coloring.zip"] = new() { ["coloring/c.bin"] = "coloring"u8.ToArray() },
        ["coloringraw.zip"] = new() { ["coloringraw/cr.bin"] = "coloring raw"u8.ToArray() },
    };

    /// <summary>
    /// Not readonly, because the iOS test replaces the fixture.
    /// </summary>
    UpdateFixture _fx;

    public ExtractionTests()
    {
        _fx = new UpdateFixture(config: Config);
        WritePackage(_fx.Package);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Overwrites what is there, so it also repairs a package that a test has damaged. The two text
    /// files list one path and its MD5 digest per line.
    /// </summary>
    static void WritePackage(string folder)
    {
        foreach (var (name, entries) in Archives) File.WriteAllBytes(Path.Combine(folder, name), UpdateFixture.Zip(entries));
        File.WriteAllText(Path.Combine(folder, "mainapp.txt"), "mainapp/a.bin|" + UpdateFixture.Md5("main a"u8.ToArray()) + "\n");
        File.WriteAllText(Path.Combine(folder, "coloring.txt"), "coloring/c.bin|" + UpdateFixture.Md5("coloring"u8.ToArray()) + "\n");
    }

    /// <summary>One launch's extraction: the main app, then the built-in sub-apps.</summary>
    void Extract()
    {
        // Without this, a second launch in the same test would find the first one's final call and
        // stop waiting at once.
        _fx.ClearCalls();
        var controller = _fx.Controller;
        // Set on every launch, since it replaces the handler in place and so has to record the
        // call itself. The check for MAINAPP matters because the sub-apps' completion arrives here
        // too and would start InitSubApp again.
        controller.OnComplete = app =>
        {
            _fx.Record("complete:" + app);
            if (app == MAINAPP) controller.InitSubApp();
        };
        controller.InitGame();
        _fx.StepUntil(() => _fx.Calls.Contains("complete:" + AllSubApp));
    }

    string Read(string path) => File.ReadAllText(_fx.DataFile(path));

    [Fact]
    public void A_write_the_disk_refuses_ends_the_extraction_through_its_callbacks_and_the_launch_goes_on()
    {
        // A folder where the copied archive goes: the write fails inside the job, like a full or read-only disk.
        Directory.CreateDirectory(_fx.DataFile("bytes.zip"));
        using var log = new LogCapture();

        Extract();

        // The completion follows the failure for the same app: it says that the step has ended,
        // not that it worked, and so the sub-apps still get their turn.
        Assert.Equal(["fail:mainapp", "complete:mainapp", "complete:AllSubApp"], _fx.Calls);
        Assert.Contains(log.Errors, e => e.StartsWith("AppUpdateAndDownload>> job failed: IOException", StringComparison.Ordinal));
        Assert.Equal("coloring", Read("coloring/c.bin"));
        // The file list is missing after the failure, so the main app does not look installed.
        Assert.False(File.Exists(_fx.DataFile("mainapp.txt")));
    }

    [Theory]
    [InlineData("mainapp.zip")]
    [InlineData("coloring.zip")]
    [InlineData("no room")]
    public void A_failed_unpack_is_not_recorded_as_done_and_the_next_launch_extracts_again(string fault)
    {
        // FreeBytes is static and outlives the test, so the old delegate is kept and put back in
        // the finally block, before the second launch needs real values.
        var freeSpace = DiskSpace.FreeBytes;
        try
        {
            if (fault == "no room") DiskSpace.FreeBytes = _ => 2;
            else File.WriteAllText(Path.Combine(_fx.Package, fault), "not an archive");

            Extract();

            var mainFailed = fault != "coloring.zip";
            // A sub-app's failed unpack brings no fail call of its own. With coloring.zip broken
            // the calls look like a success, and only LastExtractionFailed and the missing
            // coloring.txt tell.
            Assert.Equal(mainFailed ? ["fail:mainapp", "complete:mainapp", "complete:AllSubApp"] : ["complete:mainapp", "complete:AllSubApp"], _fx.Calls);
            Assert.True(_fx.Controller.LastExtractionFailed);
            Assert.Equal(mainFailed, !File.Exists(_fx.DataFile("mainapp.txt")));
            Assert.Equal(mainFailed, !Preferences.HasKey("MiniVersion"));
            // The sub-app is unpacked in just one of the three cases: a broken coloring.zip and
            // the lack of room both stop it, while a broken mainapp.zip does not touch it.
            Assert.Equal(fault == "mainapp.zip", File.Exists(_fx.DataFile("coloring.txt")));
        }
        finally
        {
            DiskSpace.FreeBytes = freeSpace;
        }

        // Makes the package whole again, so the second launch succeeds only if the first one left
        // no mark of being done.
        WritePackage(_fx.Package);
        _fx.Relaunch(Config);
        Extract();

        Assert.Equal(["complete:mainapp", "complete:AllSubApp"], _fx.Calls);
        Assert.Equal("main a", Read("mainapp/a.bin"));
        Assert.Equal("coloring", Read("coloring/c.bin"));
        Assert.True(_fx.Controller.IsAppIsInstalled("coloring"));
    }

    [Fact]
    public void The_first_launch_unpacks_the_main_app_the_module_and_the_built_in_sub_apps()
    {
        Extract();

        Assert.Equal(["complete:mainapp", "complete:AllSubApp"], _fx.Calls);
        Assert.Equal([0.5f, 1f], _fx.Progress);
        Assert.Equal("main a", Read("mainapp/a.bin"));
        Assert.Equal("main raw", Read("mainappraw/r.bin"));
        Assert.Equal("module", Read("bytes/module.bin"));
        Assert.Equal("coloring raw", Read("coloringraw/cr.bin"));
        Assert.Equal(File.ReadAllText(Path.Combine(_fx.Package, "mainapp.txt")), Read("mainapp.txt"));
        Assert.True(_fx.Controller.IsAppIsInstalled("coloring"));
        // The archives are copied into the data folder while they are unpacked, and those copies
        // must be gone afterwards.
        Assert.Empty(Directory.GetFiles(_fx.Data, "*.zip"));
        Assert.Equal(1, Preferences.GetInt("MiniVersion"));
        Assert.Equal(1, Preferences.GetInt("SubAppMiniVersion"));
        Assert.Equal(3, SQLite.Instance.GetValue(MAINAPP, "install_app_coloring", 0));
    }

    [Fact]
    public void A_second_launch_skips_the_extraction_and_a_raised_resVersion_redoes_only_the_main_app()
    {
        Extract();
        // The changed text is a marker: it survives if the launch skips the extraction and is
        // overwritten if the archive is unpacked again.
        File.WriteAllText(_fx.DataFile("mainapp/a.bin"), "updated since");
        File.WriteAllText(_fx.DataFile("coloring/c.bin"), "updated since");

        _fx.Relaunch(Config);
        Extract();
        Assert.Equal("updated since", Read("mainapp/a.bin"));
        Assert.Equal("updated since", Read("coloring/c.bin"));

        // Raises resVersion above the stored MiniVersion of 1. The replacement depends on the
        // exact spelling in Config; if that changes, the text stays the same and nothing is
        // extracted.
        _fx.Relaunch(Config.Replace("\"resVersion\":1", "\"resVersion\":2"));
        Extract();
        Assert.Equal("main a", Read("mainapp/a.bin"));
        Assert.Equal("updated since", Read("coloring/c.bin"));
        Assert.Equal(2, Preferences.GetInt("MiniVersion"));
    }

    /// <summary>
    /// In the second case coloring is named for unpacking but is not in subappName, so its files
    /// arrive without an install record.
    /// </summary>
    [Theory]
    [InlineData("""{"androidLocalPro":"","subappName":[],"subappVersion":[]}""", false)]
    [InlineData("""{"androidLocalPro":"coloring","subappName":["puzzle"],"subappVersion":[1]}""", true)]
    public void The_sub_app_extraction_completes_and_records_only_listed_sub_apps(string config, bool coloringUnpacked)
    {
        _fx.Relaunch(config);
        Extract();

        Assert.Equal(coloringUnpacked, File.Exists(_fx.DataFile("coloring.txt")));
        Assert.Equal(-1, SQLite.Instance.GetValue(MAINAPP, "install_app_coloring", -1));
        // The default here is -1, so reading 0 proves that a value was stored and the step counts
        // as done.
        Assert.Equal(0, Preferences.GetInt("SubAppMiniVersion", -1));
    }

    [Fact]
    public void An_unreadable_packaged_file_list_still_completes_without_recording_the_extraction()
    {
        File.Delete(Path.Combine(_fx.Package, "mainapp.txt"));
        using var log = new LogCapture();
        // Calls InitGame directly, because the fixture's own handler is enough when only the main
        // app is of interest.
        _fx.Controller.InitGame();
        _fx.StepUntil(() => _fx.Calls.Count > 0);

        Assert.Equal(["complete:mainapp"], _fx.Calls);
        Assert.Contains(log.Errors, e => e.Contains("mainapp.txt", StringComparison.Ordinal));
        Assert.False(Preferences.HasKey("MiniVersion"));
        Assert.False(File.Exists(_fx.DataFile("mainapp/a.bin")));
    }

    [Fact]
    public void A_package_directory_inside_an_app_archive_is_read_through_jar_addresses()
    {
        var apk = Path.Combine(_fx.Package, "app.apk");
        // The block must close before the launch, as the zip's central directory is written on
        // disposal.
        using (var archive = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            foreach (var file in Directory.GetFiles(_fx.Package).Where(f => f != apk))
                archive.CreateEntryFromFile(file, "assets/" + Path.GetFileName(file));
        }
        // With the loose files gone, the archive is the only source left, so a success proves that
        // it was read.
        foreach (var file in Directory.GetFiles(_fx.Package).Where(f => f != apk)) File.Delete(file);
        AppInfo.PackagePath = "jar:file://" + apk + "!/assets";

        Extract();

        Assert.Equal("main a", Read("mainapp/a.bin"));
        Assert.Equal("coloring", Read("coloring/c.bin"));
    }

    [Fact]
    public void On_iOS_the_package_folder_is_copied_as_a_tree_without_meta_files_and_single_bundle_manifests()
    {
        // The constructor's fixture is released first; Dispose later releases the new one.
        // WritePackage is not called for it, so the package holds a loose tree and no archives.
        _fx.Dispose();
        _fx = new UpdateFixture(Engine.App.RuntimePlatform.IOS, Config);
        var mainapp = Path.Combine(_fx.Package, "mainapp");
        Directory.CreateDirectory(mainapp);
        File.WriteAllText(Path.Combine(mainapp, "a.bin"), "main a");
        File.WriteAllText(Path.Combine(mainapp, "a.bin.meta"), "x");
        File.WriteAllText(Path.Combine(mainapp, "one.manifest"), "x");
        // A manifest named like its folder is kept, while one.manifest, which belongs to a single
        // bundle, is left out.
        File.WriteAllText(Path.Combine(mainapp, "mainapp.manifest"), "x");
        // The x stands where a digest would be, and the copy must go through all the same.
        File.WriteAllText(Path.Combine(_fx.Package, "mainapp.txt"), "mainapp/a.bin|x\n");

        _fx.Controller.InitGame();
        _fx.StepUntil(() => _fx.Calls.Count > 0);

        Assert.Equal("main a", Read("mainapp/a.bin"));
        Assert.True(File.Exists(_fx.DataFile("mainapp/mainapp.manifest")));
        Assert.False(File.Exists(_fx.DataFile("mainapp/one.manifest")));
        Assert.False(File.Exists(_fx.DataFile("mainapp/a.bin.meta")));
        Assert.True(File.Exists(_fx.DataFile("mainapp.txt")));
    }
}
