using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Skeleton;
using Engine.UI;
using GameModule.Games.Dressup;
using Shell.Assets;
using SQLiteExtension;

namespace GameModule.Tests.Dressup;

/// <summary>
/// The dress-up game installed and opened on a headless host as the loading overlay opens it: its
/// bundle from the data directory, the wardrobe from the main app's raw files, its components from
/// the game-code module. <see cref="Reopen"/> opens it again on the same store, as a later visit.
/// </summary>
public sealed class DressupStage : IDisposable
{
    readonly TestHost _test;

    public DressupStage(BuiltGames games, int screenWidth = 2340, int screenHeight = 1080)
    {
        AudioDevice.ForceSilent = true;
        _test = new TestHost(new HostOptions { Platform = RuntimePlatform.Android, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        // The store is one per process: open it on this host's data directory.
        SQLite.Instance.Open();
        games.InstallInto(_test.DataPath, "dressup");
        games.InstallInto(_test.DataPath, "mainapp");
        ComponentTypes.AddAssembly(typeof(Shell.UI.IPointerListener).Assembly);
        ComponentTypes.AddAssembly(typeof(DressupGame).Assembly);
        Open();
    }

    public HeadlessHost Host => _test.Host;
    public TestHost Test => _test;

    public DressupGame Game => Find("Canvas").GetComponent<DressupGame>()!;
    public SkeletonAnimation Figure => Find("Avatar").GetComponent<SkeletonAnimation>()!;

    /// <summary>Opens the game's scene and waits until the figure wears its first look.</summary>
    public void Open()
    {
        using var log = new LogCapture();
        AssetBundleManager.Instance.LoadAsset("dressup/dressup_main.pak3d", _ => World.Current.Scenes.Load("Dressup_Main"), null);
        if (!Host.StepUntil(() => SceneObject.Find("Canvas/Panel") is not null && Shows("shirt") && Shows("1_11"), 600))
            throw new Xunit.Sdk.XunitException("the dress-up game did not open:\n" + string.Join("\n", log.Errors));
        // A frame more for the figure to find its place on the laid-out screen.
        Host.Step(2);
    }

    /// <summary>Leaves the scene and opens it again: the cards come from the store.</summary>
    public void Reopen()
    {
        World.Current.Scenes.Load("Dressup_Main");
        Host.Step(2);
        Host.StepUntil(() => Shows("shirt") && Shows("1_11"), 600);
    }

    public static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException("no object " + path);

    /// <summary>True when the attachment is shown with a picture.</summary>
    public bool Shows(string attachment) => Figure.FindAttachment(attachment) is { Visible: true, Image: not null };

    /// <summary>The sound effects playing now, by clip name.</summary>
    public static IEnumerable<string> Playing => AudioManager.Instance.Transform.Children.Select(c => c.SceneObject.Name);

    public bool Hides(string attachment) => Figure.FindAttachment(attachment) is { Visible: false };

    /// <summary>The centre of an object's rectangle on the screen.</summary>
    public static Vector2 ScreenCentre(SceneObject obj) => ScreenPoints.CentreOf(obj);

    /// <summary>Size of an object's rectangle in screen pixels.</summary>
    public static Vector2 ScreenSize(SceneObject obj) => ScreenPoints.SizeOf(obj);

    public void Tap(SceneObject obj)
    {
        Host.Input.Tap(ScreenCentre(obj));
        Host.Step(2);
    }

    /// <summary>Opens the tab of the kind's page and taps the item.</summary>
    public void PutOn(DressupKind kind, string id)
    {
        var page = DressupWardrobe.Pages.Select((p, i) => (p, i)).First(x => x.p.Items.Any(item => item.Kind == kind && item.Id == id)).i;
        Tap(Game.Tabs[page].SceneObject);
        Tap(Game.Items.Single(i => i.Item.Kind == kind && i.Item.Id == id).Button.SceneObject);
    }

    /// <summary>Steps until the pictures the last changes asked for have arrived.</summary>
    public void Settle(Func<bool> done) => _test.StepUntil(done, 600);

    /// <summary>
    /// Steps until every attachment of <paramref name="shown"/> shows and every one of <paramref name="hidden"/>
    /// hides: a change puts its pictures on one by one as they load.
    /// </summary>
    public void SettleInto(string[] shown, string[]? hidden = null) => Settle(() => shown.All(Shows) && (hidden ?? []).All(Hides));

    public void Dispose()
    {
        _test.Dispose();
        ContentBundle.UnloadAll(true);
        SQLite.Instance.CloseDB();
    }
}
