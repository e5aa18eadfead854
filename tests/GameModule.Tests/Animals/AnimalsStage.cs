using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using GameModule.Games.Animals;
using Shell.Assets;
using Shell.UI;
using SQLiteExtension;

namespace GameModule.Tests.Animals;

/// <summary>
/// The animal wheel installed and opened on a headless host, as the loading overlay opens it: its
/// bundle and atlas from the data directory, its components from the game-code module.
/// </summary>
public sealed class AnimalsStage : IDisposable
{
    readonly TestHost _test;

    public AnimalsStage(BuiltGames games, string language = "English", int screenWidth = 2340, int screenHeight = 1080)
    {
        AudioDevice.ForceSilent = true;
        SQLite.ResetInstance();
        _test = new TestHost(new HostOptions { Platform = RuntimePlatform.Android, SystemLanguage = language, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        using var log = new LogCapture();
        try
        {
            games.InstallInto(_test.DataPath, "animals");
            // The shell adds itself at launch and the loader adds the module.
            ComponentTypes.AddAssembly(typeof(DynamicUnlimitedList).Assembly);
            ComponentTypes.AddAssembly(typeof(AnimalWheel).Assembly);
            AssetBundleManager.Instance.LoadAsset("animals/animals_main.pak3d", _ => World.Current.Scenes.Load("Animals_Main"), null);
            _test.StepUntil(() => SceneObject.Find("Canvas/Wheel") is not null, 600);
            // Every cell shows its animal once the atlas is in.
            _test.StepUntil(() => Cells.Count() > Wheel.animals.Length && Cells.All(c => c.picture!.asset is not null && Image(c).Sprite?.Name == Wheel.animals[c.item].frame), 600);
        }
        catch (Exception e)
        {
            Dispose();
            throw new Xunit.Sdk.XunitException("the animal wheel did not open: " + e.Message + "\n" + string.Join("\n", log.Errors));
        }
    }

    public HeadlessHost Host => _test.Host;
    public TestHost Test => _test;

    public AnimalWheel Wheel => Find("Canvas/Wheel").GetComponent<AnimalWheel>()!;
    public DynamicUnlimitedList List => Wheel.list!;
    public IEnumerable<AnimalCell> Cells => List.content!.Children.Select(t => t.SceneObject.GetComponent<AnimalCell>()!);
    public Label Name => Wheel.nameLabel!;

    public static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException("no object " + path);

    public static Image Image(AnimalCell cell) => cell.picture!.SceneObject.GetComponent<Image>()!;

    /// <summary>The centre of an object's rectangle on the screen.</summary>
    public static Vector2 ScreenCentre(SceneObject obj) => ScreenPoints.CentreOf(obj);

    /// <summary>The cell nearest the frame around the wheel's centre.</summary>
    public AnimalCell CellInFrame()
    {
        var frame = ScreenCentre(Find("Canvas/Frame"));
        return Cells.OrderBy(c => Vector2.Distance(ScreenCentre(c.SceneObject), frame)).First();
    }

    public void Tap(SceneObject obj)
    {
        Host.Input.Tap(ScreenCentre(obj));
        Host.Step(2);
    }

    /// <summary>Drags across the wheel by <paramref name="dx"/> screen pixels in small steps, then holds still and lets go, or flings.</summary>
    public void Swipe(float dx, int steps = 30, bool holdBeforeRelease = true)
    {
        var start = ScreenCentre(Find("Canvas/Frame"));
        Host.Input.Press(start);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.MoveTo(start + new Vector2(dx * i / steps, 0));
            // A fling: the finger lets go in the frame of its last move.
            if (i < steps || holdBeforeRelease) Host.Step();
        }
        if (holdBeforeRelease) Host.Step(3);
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>Steps until every glide of the wheel ended and its report came.</summary>
    public void Settle()
    {
        _test.StepUntil(() => List.lTween.Count == 0, 600);
        Host.Step(6);
    }

    public void Dispose()
    {
        _test.Dispose();
        ContentBundle.UnloadAll(true);
        SQLite.ResetInstance();
    }
}
