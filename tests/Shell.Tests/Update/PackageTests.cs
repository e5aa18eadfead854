using ContentServer;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

public sealed class PackageTests : IDisposable
{
    UpdateFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    static readonly Dictionary<string, byte[]> Puzzle = new()
    {
        ["puzzle/a.bin"] = "puzzle a"u8.ToArray(),
        ["puzzle/sub/b.bin"] = "puzzle b"u8.ToArray(),
        ["puzzleraw/strings.json"] = "{}"u8.ToArray(),
    };

    string Served(string name) => Path.Combine(_fx.Served.Root, UpdateFixture.Root + name);

    public enum Row { Installed, NoServer, ArchiveFails, VersionFileMissing, UpdateModeOff, HostileArchive }

    [Theory]
    [InlineData(Row.Installed, "complete:puzzle")]
    [InlineData(Row.NoServer, "fail:puzzle")]
    [InlineData(Row.ArchiveFails, "fail:puzzle")]
    [InlineData(Row.VersionFileMissing, "fail:puzzle")]
    [InlineData(Row.UpdateModeOff, "fail:puzzle")]
    [InlineData(Row.HostileArchive, "fail:puzzle")]
    public void Every_outcome_of_a_package_install_reports_its_callbacks_in_order(Row row, string calls)
    {
        if (row == Row.UpdateModeOff)
        {
            _fx.Dispose();
            _fx = new UpdateFixture(config: """{"wrapVersion":1,"UpdateMode":false}""");
        }
        var list = _fx.Publish("puzzle", Puzzle, withPackage: true);
        switch (row)
        {
            case Row.NoServer: File.Delete(Served("puzzle.zip.txt")); break;
            case Row.ArchiveFails: _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", DropAfterBytes = 100 }); break;
            case Row.VersionFileMissing: File.Delete(Served("puzzle.txt")); break;
            case Row.HostileArchive:
                _fx.PublishPackage("puzzle", UpdateFixture.Zip(new Dictionary<string, byte[]> { ["puzzle/a.bin"] = [1], ["./../escaped.bin"] = [2] }));
                break;
        }
        using var log = new LogCapture();

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);

        Assert.Equal(calls.Split(','), _fx.Calls);
        var events = log.Infos.Where(l => l.Contains("Event:download_", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).ToList();
        var installed = _fx.Controller.IsAppIsInstalled("puzzle");
        switch (row)
        {
            case Row.Installed:
                Assert.True(installed);
                Assert.Equal(list, File.ReadAllText(_fx.DataFile("puzzle.txt")));
                foreach (var (path, bytes) in Puzzle) Assert.Equal(bytes, File.ReadAllBytes(_fx.DataFile(path)));
                Assert.False(File.Exists(_fx.DataFile("puzzle.zip")));
                Assert.Equal(["Event:download_start", "Event:download_completed"], events);
                Assert.All(_fx.Progress.SkipLast(1), p => Assert.InRange(p, 0.5f, 0.9f));
                Assert.Equal(1f, _fx.Progress[^1]);
                break;
            case Row.ArchiveFails:
                Assert.False(File.Exists(_fx.DataFile("puzzle.zip")));
                Assert.Equal(["Event:download_start", "Event:download_fail"], events);
                break;
            case Row.VersionFileMissing:
                // The unpacked content stays, without a version file.
                Assert.True(File.Exists(_fx.DataFile("puzzle/a.bin")));
                Assert.False(File.Exists(_fx.DataFile("puzzle.txt")));
                Assert.Equal(["Event:download_start", "Event:download_fail"], events);
                break;
            case Row.HostileArchive:
                Assert.False(File.Exists(_fx.DataFile("puzzle/a.bin")));
                Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_fx.Data)!, "escaped.bin")));
                Assert.False(File.Exists(_fx.DataFile("puzzle.txt")));
                Assert.False(File.Exists(_fx.DataFile("puzzle.zip")));
                Assert.Equal(["Event:download_start", "Event:download_fail"], events);
                break;
            default:
                Assert.False(installed);
                Assert.Empty(events);
                break;
        }
    }

    [Fact]
    public void An_archive_on_the_device_with_the_meta_digest_is_installed_without_a_download()
    {
        _fx.Publish("puzzle", Puzzle, withPackage: true);
        File.Copy(Served("puzzle.zip"), _fx.DataFile("puzzle.zip"));

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd();

        Assert.Equal(["complete:puzzle"], _fx.Calls);
        Assert.DoesNotContain("/" + UpdateFixture.Root + "puzzle.zip", _fx.Requested());
        Assert.Equal([0.9f, 1f], _fx.Progress);
        Assert.True(_fx.Controller.IsAppIsInstalled("puzzle"));
    }

    [Theory]
    [InlineData("0123")]
    [InlineData("0123|5|7")]
    [InlineData("0123|not-a-number")]
    public void An_unusable_meta_file_is_ignored_and_the_archive_downloaded(string meta)
    {
        _fx.Publish("puzzle", Puzzle, withPackage: true);
        _fx.PublishPackage("puzzle", File.ReadAllBytes(Served("puzzle.zip")), meta: meta);
        File.WriteAllText(_fx.DataFile("puzzle.zip"), "stale archive");

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd();

        Assert.Equal(["complete:puzzle"], _fx.Calls);
        Assert.Contains("/" + UpdateFixture.Root + "puzzle.zip", _fx.Requested());
        Assert.True(File.Exists(_fx.DataFile("puzzle/sub/b.bin")));
    }

    [Fact]
    public void An_empty_current_sub_app_ends_the_package_job_silently()
    {
        var controller = _fx.Controller;
        controller.StartTask(controller.DownloadNextAppZip());
        _fx.Host.Step(30);
        Assert.Empty(_fx.Calls);
        Assert.Empty(_fx.Served.Server.Requests);
    }

    [Fact]
    public void DeleteApp_removes_the_lower_case_folders_and_archives_and_keeps_the_version_file()
    {
        foreach (var folder in new[] { "puzzle", "puzzleraw", "Puzzle2" }) Directory.CreateDirectory(_fx.DataFile(folder));
        foreach (var file in new[] { "puzzle.zip", "puzzleraw.zip", "puzzle.txt" }) File.WriteAllText(_fx.DataFile(file), "x");

        _fx.Controller.DeleteApp("PuZZle");

        Assert.False(Directory.Exists(_fx.DataFile("puzzle")));
        Assert.False(Directory.Exists(_fx.DataFile("puzzleraw")));
        Assert.False(File.Exists(_fx.DataFile("puzzle.zip")));
        Assert.False(File.Exists(_fx.DataFile("puzzleraw.zip")));
        Assert.True(File.Exists(_fx.DataFile("puzzle.txt")));
        Assert.True(Directory.Exists(_fx.DataFile("Puzzle2")));
        Assert.False(_fx.Controller.IsAppIsInstalled("puzzle"));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../other")]
    [InlineData("puzzle/../..")]
    public void DeleteApp_refuses_names_that_leave_the_data_directory(string name)
    {
        var sibling = _fx.Data + "-package";
        File.WriteAllText(Path.Combine(sibling, "keep.txt"), "keep");
        using var log = new LogCapture();
        _fx.Controller.DeleteApp(name);
        Assert.True(File.Exists(Path.Combine(sibling, "keep.txt")));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void DownloadAFile_fetches_the_named_file_below_the_server_into_the_local_path()
    {
        _fx.Publish("puzzle", Puzzle);
        var done = false;
        _fx.Controller.DownloadAFile("puzzle", "puzzle/sub/b.bin", "copies/b.bin", null, () => done = true, () => _fx.Record("fail"), isZip: false);
        _fx.StepUntil(() => done || _fx.Calls.Count > 0);
        Assert.True(done);
        Assert.Equal(Puzzle["puzzle/sub/b.bin"], File.ReadAllBytes(_fx.DataFile("copies/b.bin")));
        Assert.False(File.Exists(_fx.DataFile("copies/b.bin_")));
    }
}
