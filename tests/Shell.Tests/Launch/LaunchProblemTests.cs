/*
 * Plays launches against staged content and checks what the player, the log and the journal are
 * told when the main page cannot be entered, and how retry and the play control get there. A test
 * first prepares the built-in archive, the game-code bytes in the data folder and the server's
 * files, then opens the page and steps frames until an event, a card reason or a scene shows up.
 * The loaded modules and the deployment settings are static state shared with other tests, so the
 * constructor sets them and Dispose puts them back.
 */
using Engine.Core;
using Platform.HotUpdate;
using Shell.Launch;
using Shell.Store;
using Shell.Tests.Update;
using SQLiteExtension;

namespace Shell.Tests.Launch;

/// <summary>
/// When the main page cannot be entered the launch page says why with a picture and a retry
/// control, and names the reason in the log and the journal; the retry runs the update again.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public sealed class LaunchProblemTests : IDisposable
{
    readonly BuiltContent _content;
    /// <summary>
    /// Field initializers run before the constructor body, and xUnit builds the class anew for each
    /// case, so a case starts with its own fixture already in place.
    /// </summary>
    readonly LaunchFixture _fx = new();

    /// <summary>
    /// The settings are read from the built content's package, not from the fixture's package
    /// directory, so the module is judged by the settings of the build it came from.
    /// </summary>
    public LaunchProblemTests(BuiltContent content)
    {
        _content = content;
        HotUpdateRuntime.Reset();
        DeploymentSettings.Current = DeploymentSettings.Load(content.PackageFolder);
    }

    /// <summary>
    /// The fixture goes down before the statics are reset; otherwise the next test in the
    /// collection would find this one's module and settings.
    /// </summary>
    public void Dispose()
    {
        _fx.Dispose();
        DeploymentSettings.Current = new DeploymentSettings();
        HotUpdateRuntime.Reset();
    }

    public enum Fault { MainPageMissing, ModuleMissing, ModuleRefused }

    [Theory]
    [InlineData(Fault.MainPageMissing, LaunchProblem.Reason.MainPageMissing, "main_page_missing")]
    [InlineData(Fault.ModuleMissing, LaunchProblem.Reason.ModuleMissing, "module_missing")]
    [InlineData(Fault.ModuleRefused, LaunchProblem.Reason.ModuleRefused, "module_refused")]
    public void The_launch_page_shows_why_the_main_page_was_not_entered(Fault fault, LaunchProblem.Reason reason, string journalReason)
    {
        // Each fault withholds one thing: the page bundles from the archive, the module bytes from
        // the data folder, or just the signature file beside a module that is otherwise complete.
        _fx.ShipMainApp(fault == Fault.MainPageMissing ? null : LaunchFixture.MainPageBundles());
        if (fault != Fault.ModuleMissing) _content.ExtractBytesInto(_fx.Update.Data);
        if (fault == Fault.ModuleRefused) File.Delete(Path.Combine(_fx.Update.Data, LoadDll.BytesFolder, LoadDll.ModuleFileName + ModuleSignature.FileSuffix));
        // The server offers the plain shipped file alone, so the update cannot bring the page
        // bundles that the first fault leaves out.
        _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
        using var log = new LogCapture();
        var manager = _fx.Start();
        _fx.StepUntil(() => _fx.Events("launch_problem").Count > 0);
        // Thirty more frames give a repeated report time to appear, which the exact one-element
        // list below would catch.
        _fx.Update.Host.Step(30);

        Assert.Equal(["launch_problem(reason=" + journalReason + ")"], _fx.Events("launch_problem"));
        Assert.Contains(log.Errors, e => e.Contains("main page not entered: " + journalReason, StringComparison.Ordinal));
        Assert.Equal(reason, manager.problem!.Shown);
        Assert.True(manager.problem.SceneObject.ActiveSelf);
        Assert.Equal(LaunchPage.SceneName, _fx.Update.Host.World.Scenes.Active.Name);
        // The default is false, so an absent key passes too. A launch that enters the page after
        // its update does set the flag, as the retry test checks.
        Assert.False(SQLite.Instance.GetValue("mainapp", "NoNextLoad", false));
    }

    /// <summary>
    /// German stands for a language without a caption of its own and gets the English one; both
    /// Chinese settings expect the same words.
    /// </summary>
    [Theory]
    [InlineData("English", "The games page is not here yet")]
    [InlineData("ChineseSimplified", "游戏页面还没有准备好")]
    [InlineData("ChineseTraditional", "游戏页面还没有准备好")]
    [InlineData("Arabic", "ةحفص")]     // صفحة in drawing order: the words are fixed for a left-to-right renderer
    [InlineData("German", "The games page is not here yet")]
    public void The_cards_caption_is_in_the_system_language(string language, string expected)
    {
        // The language is static state, so it is saved here and restored in the finally block even
        // when an assertion throws.
        var before = Engine.App.AppInfo.SystemLanguage;
        try
        {
            Engine.App.AppInfo.SystemLanguage = language;
            // Without the page bundles the launch has to end on the card, whatever the language.
            _fx.ShipMainApp(null);
            _content.ExtractBytesInto(_fx.Update.Data);
            _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
            var manager = _fx.Start();
            _fx.StepUntil(() => manager.problem!.Shown is not null);

            var caption = manager.problem!.caption!;
            Assert.Contains(expected, caption.Text, StringComparison.Ordinal);
            // The Arabic words are already in drawing order, so the label must carry Visual; the
            // others are left in Logical order.
            Assert.Equal(language == "Arabic" ? Engine.Rendering.TextOrder.Visual : Engine.Rendering.TextOrder.Logical, caption.Order);
        }
        finally
        {
            Engine.App.AppInfo.SystemLanguage = before;
        }
    }

    [Fact]
    public void A_store_that_cannot_be_used_ends_the_launch_on_the_card_and_its_retry_launches_once_it_can()
    {
        _fx.ShipMainApp(LaunchFixture.MainPageBundles());
        _content.ExtractBytesInto(_fx.Update.Data);
        _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
        // The shared store is dropped before its file is replaced, so that the next use has to
        // open the path again and meets the folder.
        SQLite.ResetInstance();
        var database = Path.Combine(_fx.Update.Data, "data.db");
        File.Delete(database);
        // A folder where the database goes: it cannot be opened at all.
        Directory.CreateDirectory(database);
        using var log = new LogCapture();
        var manager = _fx.Start();
        _fx.StepUntil(() => manager.problem!.Shown is not null);

        Assert.Equal(LaunchProblem.Reason.StoreUnusable, manager.problem!.Shown);
        // The journal is a file of its own, so it can still record a failure of the database.
        Assert.Equal(["launch_problem(reason=store_unusable)"], _fx.Events("launch_problem"));
        Assert.Contains(log.Errors, e => e.StartsWith("MainAppLaunch>>> the store cannot be used: ", StringComparison.Ordinal));
        Assert.Equal(LaunchPage.SceneName, _fx.Update.Host.World.Scenes.Active.Name);

        // Delete without the recursive flag succeeds on an empty folder alone, so it also shows
        // that the launch wrote nothing inside. With the path free, the retry can create the
        // database.
        Directory.Delete(database);
        manager.problem.OnClickRetry();
        _fx.StepUntil(() => _fx.Update.Host.World.Scenes.Active.Name == MainAppLaunchPageManager.MainPageScene);
        Assert.NotNull(SceneObject.Find("MainPageRoot"));
    }

    [Fact]
    public void Retry_runs_the_update_again_and_enters_the_main_page_it_brought()
    {
        // Neither the package nor the server has the page bundles at first, so the first launch
        // ends on the card.
        _fx.ShipMainApp();
        _content.ExtractBytesInto(_fx.Update.Data);
        _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
        var manager = _fx.Start();
        _fx.StepUntil(() => manager.problem!.Shown is not null);

        // The second listing holds the shipped a.bin plus the two bundles, which gives the retried
        // update something to install.
        var served = new Dictionary<string, byte[]>(LaunchFixture.ShippedFiles);
        foreach (var (path, bytes) in LaunchFixture.MainPageBundles()) served[path] = bytes;
        _fx.Update.Publish("mainapp", served, withPackage: true);
        manager.problem!.OnClickRetry();
        _fx.StepUntil(() => _fx.Update.Host.World.Scenes.Active.Name == MainAppLaunchPageManager.MainPageScene);

        // Index 0 belongs to the launch that ended on the card and index 1 to the retry. The
        // fixture's clock is not moved, hence time_spent=0 in the second.
        Assert.Equal(2, _fx.Events("resource_loading_finish").Count);
        Assert.Equal("resource_loading_finish(unzip=success,time_spent=0,api_network_status=available,mainapptxt=success,need_update=yes,update_status=success)",
            _fx.Events("resource_loading_finish")[1]);
        Assert.NotNull(SceneObject.Find("MainPageRoot"));
        Assert.True(SQLite.Instance.GetValue("mainapp", "NoNextLoad", false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_play_control_enters_the_main_page_without_setting_NoNextLoad(bool beforeTheLoaderRan)
    {
        _fx.ShipMainApp(LaunchFixture.MainPageBundles());
        _content.ExtractBytesInto(_fx.Update.Data);
        // This equals the wrapVersion of 1 in the fixture's config.json, so the store already
        // names the package's version when the page opens.
        SQLite.Instance.SetValue("mainapp", "wrapVersion", 1);
        // A slow file list keeps the launch in its update, so only the play control can start the loader.
        _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
        // The time-out runs on the fixture's clock, which stands still here, so it cannot end the
        // update while the list is held back.
        if (beforeTheLoaderRan) _fx.Update.Served.Server.SetFault(new ContentServer.FaultRule { Prefix = "/" + UpdateFixture.Root + "mainapp.txt", DelayMs = 60_000 });
        var manager = _fx.Start();
        if (beforeTheLoaderRan) _fx.StepUntil(() => _fx.Events("unzip_finish").Count == 1);
        else _fx.StepUntil(() => HotUpdateRuntime.LoadedModules.Count == 1);
        // Proves that the tap comes at the intended moment: with no module loaded in one case,
        // with one loaded in the other.
        Assert.Equal(beforeTheLoaderRan, HotUpdateRuntime.LoadedModules.Count == 0);
        manager.OnClickPlay();
        _fx.StepUntil(() => _fx.Update.Host.World.Scenes.Active.Name == MainAppLaunchPageManager.MainPageScene);

        // One module in both cases: a tap after the loader ran must not load it a second time.
        Assert.Single(HotUpdateRuntime.LoadedModules);
        // With the list held back the update phase has not ended, so no finish event exists; in
        // the other case it was written before the tap.
        Assert.Equal(beforeTheLoaderRan, _fx.Events("resource_loading_finish").Count == 0);
        Assert.False(SQLite.Instance.GetValue("mainapp", "NoNextLoad", false));
        Assert.Empty(_fx.Events("launch_problem"));
        Assert.Equal(["lets_play_clicked()", "map()"], _fx.Journal.Where(e => e is "lets_play_clicked()" or "map()"));
    }

    [Fact]
    public void A_double_tap_on_play_enters_the_main_page_once()
    {
        _fx.ShipMainApp(LaunchFixture.MainPageBundles());
        _content.ExtractBytesInto(_fx.Update.Data);
        SQLite.Instance.SetValue("mainapp", "wrapVersion", 1);
        _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
        _fx.Update.Served.Server.SetFault(new ContentServer.FaultRule { Prefix = "/" + UpdateFixture.Root + "mainapp.txt", DelayMs = 60_000 });
        var manager = _fx.Start();
        _fx.StepUntil(() => _fx.Events("unzip_finish").Count == 1);
        var entered = 0;
        _fx.Update.Host.World.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == MainAppLaunchPageManager.MainPageScene) entered++;
        };

        // Both taps fall between two frames, so the second arrives before the first can have
        // changed the scene.
        manager.OnClickPlay();
        manager.OnClickPlay();
        _fx.StepUntil(() => entered > 0);
        // The wait ends at the first entry; these frames leave room for a second one to be
        // counted.
        _fx.Update.Host.Step(120);

        Assert.Equal(1, entered);
        Assert.Equal(["lets_play_clicked()", "map()"], _fx.Journal.Where(e => e is "lets_play_clicked()" or "map()"));
    }
}
