/*
 * Tests how the bundle manager finds, loads, shares and unloads content bundles. A test writes
 * small bundles and folder manifests into temporary directories, requests addresses with a loaded
 * and a failed callback, and steps frames until the answers arrive. It then compares the table of
 * loaded addresses, the count of running loads and the log lines. Most tests use the shared
 * Instance; those that need a certain load limit create their own manager first. Log texts are
 * matched exactly in places, so changing a message in the manager can break a test here.
 */
using Engine.Content;
using Engine.Core;
using Shell.Assets;

namespace Shell.Tests.Assets;

public sealed class AssetBundleManagerTests : IDisposable
{
    readonly AssetsHost _env = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _env.Dispose();
    }

    /// <summary>
    /// Each bundle carries a text asset "id", which tells apart two bundles written to the same
    /// address in different directories.
    /// </summary>
    static string IdOf(ContentBundle bundle) => bundle.LoadAsset<TextAsset>("id")!.Text;

    /// <summary>A manager made on an inactive object, so its fields are set before its creation step.</summary>
    static AssetBundleManager CreateManager(int maxLoadingCount)
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var manager = holder.AddComponent<AssetBundleManager>();
        manager.maxLoadingCount = maxLoadingCount;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The manifest is named after the last folder: "a/b/c.pak3d" gives "a/b/b". Empty path parts
    /// are dropped, so "a//b.pak3d" gives "a/a", and a bundle without a folder uses
    /// "StreamingAssets".
    /// </summary>
    [Theory]
    [InlineData("mainapp/mainapp_mainpage.pak3d", "mainapp/mainapp")]
    [InlineData("a/b/c.pak3d", "a/b/b")]
    [InlineData("a//b.pak3d", "a/a")]
    [InlineData("x.pak3d", "StreamingAssets")]
    [InlineData("/x.pak3d", "StreamingAssets")]
    public void The_manifest_address_is_the_folder_followed_by_its_own_name(string bundle, string manifest) =>
        Assert.Equal(manifest, AssetBundleManager.GetManifestUrlByBundleUrl(bundle));

    /// <summary>
    /// The limit is held between 1 and 20: 0 rises to 1, so that loads can run at all, and 50 falls
    /// to 20.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(20, 20)]
    [InlineData(50, 20)]
    public void maxLoadingCount_is_clamped_once_on_creation(int set, int expected)
    {
        var manager = CreateManager(set);
        Assert.Equal(expected, manager.maxLoadingCount);
        // The object was created as "holder", so the manager renames it while starting up.
        Assert.Equal("[AssetBundleManager]", manager.Name);
    }

    [Fact]
    public void A_mixed_case_address_finds_the_lower_case_file_and_is_stored_lower_case()
    {
        _env.WriteBundle(_env.DataPath, "mainapp/mainapp_mainpage.pak3d");
        ContentBundle? loaded = null;

        AssetBundleManager.Instance.LoadAsset("MainApp/MainApp_MainPage.pak3d", b => loaded = b, null);
        _env.StepUntil(() => loaded is not null);

        // Looking it up in lower case returns the same object, so the table is keyed by the
        // lowered address and not by the spelling of the request.
        Assert.Same(loaded, AssetBundleManager.Instance.GetAssetBundle("mainapp/mainapp_mainpage.pak3d"));
        Assert.Equal(["mainapp/mainapp_mainpage.pak3d"], AssetBundleManager.Instance.LoadedAddresses);
    }

    [Fact]
    public void A_loaded_bundle_is_answered_before_LoadAsset_returns()
    {
        _env.WriteBundle(_env.DataPath, "mainapp/a.pak3d");
        var manager = AssetBundleManager.Instance;
        var first = false;
        manager.LoadAsset("mainapp/a.pak3d", _ => first = true, null);
        _env.StepUntil(() => first);

        var answeredInCall = false;
        // No frame is stepped between this call and the check, so the callback must run inside
        // LoadAsset. Callers have to be ready for an answer before the call returns.
        manager.LoadAsset("mainapp/a.pak3d", _ => answeredInCall = true, null);
        Assert.True(answeredInCall);
    }

    [Fact]
    public void A_file_in_the_data_directory_wins_over_the_shipped_one()
    {
        _env.WriteBundle(_env.PackagePath, "mainapp/a.pak3d", "shipped");
        _env.WriteBundle(_env.DataPath, "mainapp/a.pak3d", "updated");
        ContentBundle? loaded = null;
        AssetBundleManager.Instance.LoadAsset("mainapp/a.pak3d", b => loaded = b, null);
        _env.StepUntil(() => loaded is not null);
        Assert.Equal("updated", IdOf(loaded!));
    }

    [Fact]
    public void A_second_request_during_a_load_waits_for_it_and_is_answered_first()
    {
        // The dependency makes the first load take more than one step, so the second request
        // arrives while it is still running.
        _env.WriteManifest(_env.DataPath, "sub", new() { ["game.pak3d"] = ["lib.pak3d"] });
        _env.WriteBundle(_env.DataPath, "sub/game.pak3d");
        _env.WriteBundle(_env.DataPath, "sub/lib.pak3d");
        var manager = AssetBundleManager.Instance;
        var answers = new List<string>();

        manager.LoadAsset("sub/game.pak3d", _ => answers.Add("first"), null);
        Assert.Equal(1, manager.CurrentCount);
        manager.LoadAsset("sub/game.pak3d", _ => answers.Add("second"), null);
        _env.StepUntil(() => answers.Count == 2);

        // Requests that waited on a running load are answered before the one that started it. The
        // single success line shows that the bundle was loaded once for both.
        Assert.Equal(["second", "first"], answers);
        Assert.Single(_log.Infos, l => l == "AssetBundleManager>>> 加载成功:sub/game.pak3d");
        Assert.Equal(0, manager.CurrentCount);
    }

    [Fact]
    public void Two_requests_held_at_the_gate_run_two_tasks_but_read_the_bundle_once()
    {
        _env.WriteManifest(_env.DataPath, "sub", new() { ["slow.pak3d"] = ["a.pak3d", "b.pak3d"] });
        foreach (var name in new[] { "slow", "a", "b", "x" }) _env.WriteBundle(_env.DataPath, "sub/" + name + ".pak3d");
        // With a limit of one, the slow bundle and its two dependencies hold the gate, so both
        // requests for x queue before either has begun loading it.
        var manager = CreateManager(1);
        var answers = new List<ContentBundle>();

        manager.LoadAsset("sub/slow.pak3d", null, null);
        manager.LoadAsset("sub/x.pak3d", answers.Add, null);
        manager.LoadAsset("sub/x.pak3d", answers.Add, null);
        _env.StepUntil(() => answers.Count == 2);

        Assert.Same(answers[0], answers[1]);
        // Each queued request starts its own task and logs the address, hence two lines. The later
        // one then finds the bundle already there, so success is logged once and both callers get
        // the same object.
        Assert.Equal(2, _log.Infos.Count(l => l == "bundleUrl>>>>> sub/x.pak3d"));
        Assert.Single(_log.Infos, l => l == "AssetBundleManager>>> 加载成功:sub/x.pak3d");
    }

    /// <summary>
    /// Once a bundle whose file name is exactly comm.pak3d is loaded, from whichever folder, the
    /// remaining dependencies are skipped. With mainapp/comm preloaded, lib is not loaded; with
    /// comm first in the manifest, sub/comm loads and lib is left out. A dependency without a file
    /// is passed over and the next still loads, as the row with missing.pak3d shows.
    /// </summary>
    public static TheoryData<string[], string[], string[]> DependencyCases => new()
    {
        // preloaded bundles, dependencies of sub/game.pak3d in manifest order, expected loaded table
        { [], ["lib.pak3d", "art.pak3d"], ["sub/game.pak3d", "sub/lib.pak3d", "sub/art.pak3d"] },
        { ["mainapp/comm.pak3d"], ["comm.pak3d"], ["mainapp/comm.pak3d", "sub/game.pak3d"] },
        { ["mainapp/comm.pak3d"], ["lib.pak3d"], ["mainapp/comm.pak3d", "sub/game.pak3d"] },
        { [], ["comm.pak3d", "lib.pak3d"], ["sub/comm.pak3d", "sub/game.pak3d"] },
        { ["sub/lib.pak3d"], ["lib.pak3d", "art.pak3d"], ["sub/lib.pak3d", "sub/game.pak3d", "sub/art.pak3d"] },
        { [], ["missing.pak3d", "art.pak3d"], ["sub/game.pak3d", "sub/art.pak3d"] },
        // A bundle whose name only ends like the common one is not it.
        { ["mainapp/mainapp_comm.pak3d"], ["lib.pak3d"], ["mainapp/mainapp_comm.pak3d", "sub/lib.pak3d", "sub/game.pak3d"] },
    };

    [Theory]
    [MemberData(nameof(DependencyCases))]
    public void Dependencies_load_before_the_bundle_under_the_common_bundle_rules(string[] preloaded, string[] dependencies, string[] expected)
    {
        _env.WriteManifest(_env.DataPath, "sub", new() { ["game.pak3d"] = dependencies });
        // No file is written for "missing", which gives that row its unreadable dependency.
        foreach (var name in new[] { "game", "lib", "art", "comm" }) _env.WriteBundle(_env.DataPath, "sub/" + name + ".pak3d");
        _env.WriteBundle(_env.DataPath, "mainapp/comm.pak3d");
        _env.WriteBundle(_env.DataPath, "mainapp/mainapp_comm.pak3d");
        var manager = AssetBundleManager.Instance;
        // Each preload is finished before the next starts, so the table is settled when the game
        // bundle is requested.
        foreach (var address in preloaded)
        {
            var done = false;
            manager.LoadAsset(address, _ => done = true, null);
            _env.StepUntil(() => done);
        }

        ContentBundle? game = null;
        manager.LoadAsset("sub/game.pak3d", b => game = b, null);
        _env.StepUntil(() => game is not null);

        // Both sides are sorted, so this compares which bundles are loaded and not the order in
        // which they came.
        Assert.Equal(expected.Order(), manager.LoadedAddresses.Order());
    }

    [Fact]
    public void GetDependBundles_is_empty_until_the_manifest_is_loaded_then_gives_folder_addresses()
    {
        _env.WriteManifest(_env.DataPath, "sub", new() { ["game.pak3d"] = ["lib.pak3d"], ["lib.pak3d"] = ["base.pak3d"] });
        _env.WriteBundle(_env.DataPath, "sub/game.pak3d");
        var manager = AssetBundleManager.Instance;
        // Before a load has read the folder's manifest there is nothing to look up, and the answer
        // is an empty list instead of an error.
        Assert.Empty(manager.GetDependBundles("sub/game.pak3d"));

        var done = false;
        manager.LoadAsset("sub/game.pak3d", _ => done = true, null);
        _env.StepUntil(() => done);

        // Dependencies are followed through: game needs lib and lib needs base, so both are
        // returned, each with the folder in front. The capitals in the request make no difference.
        Assert.Equal(["sub/base.pak3d", "sub/lib.pak3d"], manager.GetDependBundles("SUB/game.pak3d").Order());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a bundle")]
    public void A_bundle_that_cannot_be_read_fails_every_waiting_request_and_frees_the_gate(string fault)
    {
        // Only this case puts a file in place, with content that is not a bundle; in the other the
        // address leads nowhere. Both must end in the failed callback.
        if (fault == "not a bundle") _env.WriteFile(_env.DataPath, "mainapp/bad.pak3d", "plain text"u8.ToArray());
        var manager = AssetBundleManager.Instance;
        var failures = 0;
        manager.LoadAsset("mainapp/bad.pak3d", _ => Assert.Fail("no bundle"), () => failures++);
        manager.LoadAsset("mainapp/bad.pak3d", _ => Assert.Fail("no bundle"), () => failures++);
        // The second request joined the first one's load, so a failure has to reach both;
        // otherwise this wait runs out.
        _env.StepUntil(() => failures == 2);
        Assert.Equal(0, manager.CurrentCount);

        // A failure is not remembered: once a proper bundle stands at the same address, a new
        // request loads it.
        _env.WriteBundle(_env.DataPath, "mainapp/bad.pak3d");
        ContentBundle? later = null;
        manager.LoadAsset("mainapp/bad.pak3d", b => later = b, null);
        _env.StepUntil(() => later is not null);
    }

    [Fact]
    public void DisposeAll_during_a_load_calls_no_callback_and_resets_the_count()
    {
        _env.WriteManifest(_env.DataPath, "sub", new() { ["game.pak3d"] = ["lib.pak3d", "art.pak3d"] });
        foreach (var name in new[] { "game", "lib", "art" }) _env.WriteBundle(_env.DataPath, "sub/" + name + ".pak3d");
        var manager = AssetBundleManager.Instance;
        var called = 0;
        manager.LoadAsset("sub/game.pak3d", _ => called++, () => called++);
        manager.LoadAsset("sub/game.pak3d", _ => called++, () => called++);
        // One frame gets the load under way but, with two dependencies, not to its end, so
        // DisposeAll strikes in the middle.
        _env.Host.Step();

        manager.DisposeAll();
        // The extra frames give a load that had survived the chance to call back, raise the count
        // or fill the table again.
        _env.Host.Step(30);

        Assert.Equal(0, called);
        Assert.Equal(0, manager.CurrentCount);
        Assert.Empty(manager.LoadedAddresses);
        Assert.Null(manager.GetAssetBundle("sub/lib.pak3d"));
    }

    /// <summary>
    /// With the file present the loaded callback throws, without it the failed one, so both ways of
    /// ending a load are covered.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_callback_leaves_the_gate_open_and_the_other_requests_answered(bool found)
    {
        var manager = CreateManager(2);
        var answered = 0;
        // More throwing loads than the gate admits: a count that is not lowered would block every later load.
        for (var i = 0; i < 3; i++)
        {
            var address = "mainapp/a" + i + ".pak3d";
            if (found) _env.WriteBundle(_env.DataPath, address);
            manager.LoadAsset(address, _ => throw new InvalidOperationException("game code"), () => throw new InvalidOperationException("game code"));
            // This request waits on the same load and must still be answered although the other
            // callback throws. Counting both outcomes lets one test body serve both cases.
            manager.LoadAsset(address, _ => answered++, () => answered++);
            _env.StepUntil(() => manager.CurrentCount == 0 && answered == i + 1);
        }

        _env.WriteBundle(_env.DataPath, "mainapp/b.pak3d");
        ContentBundle? later = null;
        manager.LoadAsset("mainapp/b.pak3d", b => later = b, null);
        _env.StepUntil(() => later is not null);
        Assert.Equal(0, manager.CurrentCount);
        // The exception from the callback is not swallowed: its message has to show up among the
        // logged errors.
        Assert.Contains(_log.Errors, e => e.Contains("game code", StringComparison.Ordinal));
    }

    [Fact]
    public void DisposeAll_from_inside_onLoaded_leaves_the_count_at_zero()
    {
        _env.WriteBundle(_env.DataPath, "mainapp/a.pak3d");
        var manager = AssetBundleManager.Instance;
        var loaded = false;
        manager.LoadAsset("mainapp/a.pak3d", _ =>
        {
            loaded = true;
            // The count is reset here while the load that called back has not finished its own
            // bookkeeping. If that load lowered the count afterwards, it would fall to -1 and let
            // one load too many through the gate.
            manager.DisposeAll();
        }, null);
        _env.StepUntil(() => loaded);
        // These frames let the interrupted load run to its end before the count is read.
        _env.Host.Step(3);

        Assert.Equal(0, manager.CurrentCount);
        ContentBundle? again = null;
        manager.LoadAsset("mainapp/a.pak3d", b => again = b, null);
        _env.StepUntil(() => again is not null);
        Assert.Equal(0, manager.CurrentCount);
    }

    [Fact]
    public void DisposeAll_with_excludes_keeps_matching_bundles_alive_and_unloads_the_rest()
    {
        var manager = AssetBundleManager.Instance;
        var bundles = new Dictionary<string, ContentBundle>();
        foreach (var address in new[] { "mainapp/a.pak3d", "mainapp/b.pak3d", "sub/c.pak3d" })
        {
            _env.WriteBundle(_env.DataPath, address);
            manager.LoadAsset(address, b => bundles[address] = b, null);
        }
        _env.StepUntil(() => bundles.Count == 3);

        // An exclude is matched against part of the address, so "mainapp/" spares both bundles of
        // that folder while sub/c is unloaded.
        manager.DisposeAll(["mainapp/"]);

        Assert.Equal(["mainapp/a.pak3d", "mainapp/b.pak3d"], manager.LoadedAddresses.Order());
        Assert.True(bundles["mainapp/a.pak3d"].IsAlive);
        Assert.False(bundles["sub/c.pak3d"].IsAlive);
    }

    [Fact]
    public void DisposeAsset_unloads_one_bundle_and_leaves_its_dependencies()
    {
        _env.WriteManifest(_env.DataPath, "sub", new() { ["game.pak3d"] = ["lib.pak3d"] });
        _env.WriteBundle(_env.DataPath, "sub/game.pak3d");
        _env.WriteBundle(_env.DataPath, "sub/lib.pak3d");
        var manager = AssetBundleManager.Instance;
        ContentBundle? game = null;
        manager.LoadAsset("sub/game.pak3d", b => game = b, null);
        _env.StepUntil(() => game is not null);

        // The address is lowered before the lookup, as the log line below shows. Only the named
        // bundle goes; lib stays because other bundles may still need it.
        manager.DisposeAsset("SUB/GAME.pak3d");

        Assert.False(game!.IsAlive);
        Assert.Equal(["sub/lib.pak3d"], manager.LoadedAddresses);
        Assert.Contains(_log.Infos, l => l == "AssetBundleManager>>> Dispose:sub/game.pak3d");
    }

    [Fact]
    public void The_asynchronous_manifest_load_keeps_the_record_and_not_the_manifest_bundle()
    {
        _env.WriteManifest(_env.DataPath, "sub", new() { ["game.pak3d"] = ["lib.pak3d"] });
        var manager = AssetBundleManager.Instance;
        var loaded = false;
        manager.LoadManifest("sub/sub", () => loaded = true);
        _env.StepUntil(() => loaded);

        // Only the dependency record is kept from the manifest. Its own bundle does not appear
        // among the loaded addresses, so code that lists or disposes bundles will not meet it
        // there.
        Assert.Empty(manager.LoadedAddresses);
        Assert.Equal(["sub/lib.pak3d"], manager.GetDependBundles("sub/game.pak3d"));
        var again = false;
        // The record is already held, so the callback runs inside the call, without a frame in
        // between.
        manager.LoadManifest("sub/sub", () => again = true);
        Assert.True(again);
    }
}
