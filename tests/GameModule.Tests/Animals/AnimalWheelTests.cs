using Engine.Core;
using Engine.UI;
using Shell.Services;
using SQLiteExtension;

namespace GameModule.Tests.Animals;

/// <summary>The wheel's own rules: where a swipe comes to rest, the stars to the reward, the way home, the size of every target.</summary>
[Collection(BuiltGamesCollection.Name)]
public sealed class AnimalWheelTests(BuiltGames games)
{
    const float Step = 380f; // a cell and its gap, in canvas units (one device pixel each on the phone)

    [Theory]
    // Swipes in cells (negative: to the left, bringing the next animals) and the animal that rests in the frame.
    [InlineData(-0.4f, 0)]
    [InlineData(-0.6f, 1)]
    [InlineData(-1.6f, 2)]
    [InlineData(0.6f, 7)]   // one back from the first is the last: the wheel wraps
    [InlineData(-8.7f, 1)]  // a whole turn and a bit: the same animals come round again
    public void A_slow_swipe_snaps_the_nearest_animal_into_the_frame(float cells, int expected)
    {
        using var stage = new AnimalsStage(games);
        stage.Swipe(cells * Step, steps: 60);
        stage.Settle();

        Assert.Equal(expected, stage.Wheel.Centred);
        var inFrame = stage.CellInFrame();
        Assert.Equal(expected, inFrame.item);
        // At rest the animal sits right in the frame, not somewhere near it.
        var offset = AnimalsStage.ScreenCentre(inFrame.SceneObject) - AnimalsStage.ScreenCentre(AnimalsStage.Find("Canvas/Frame"));
        Assert.True(offset.Length() < 1f, $"the animal in the frame is {offset} off its centre");
        Assert.Equal(stage.Wheel.animals[expected].frame, AnimalsStage.Image(inFrame).Sprite!.Name);
    }

    [Fact]
    public void A_fling_glides_on_past_where_the_finger_let_go_and_still_snaps()
    {
        using var stage = new AnimalsStage(games);
        stage.Swipe(-1.2f * Step, steps: 6, holdBeforeRelease: false);
        stage.Settle();

        Assert.True(stage.Wheel.Centred is >= 2 and < 8, "a fling of a cell and a bit stops further on, got " + stage.Wheel.Centred);
        Assert.Equal(stage.Wheel.Centred, stage.CellInFrame().item);
    }

    [Fact]
    public void Every_animal_heard_once_lights_all_stars_and_brings_the_reward_and_its_tap_starts_again()
    {
        using var stage = new AnimalsStage(games);
        var wheel = stage.Wheel;
        for (var round = 0; round < wheel.animals.Length; round++)
        {
            Assert.False(wheel.Rewarded);
            stage.Tap(stage.CellInFrame().SceneObject);
            // The same animal twice counts once.
            stage.Tap(stage.CellInFrame().SceneObject);
            Assert.Equal(round + 1, wheel.Heard.Count);
            stage.Swipe(-Step, steps: 40);
            stage.Settle();
        }
        Assert.True(wheel.Rewarded);
        Assert.All(wheel.stars, s => Assert.Equal(wheel.starOn, s.Color));

        stage.Host.Step(60);
        stage.Tap(wheel.reward!.SceneObject);
        stage.Host.Step(30);
        Assert.False(wheel.Rewarded);
        Assert.Empty(wheel.Heard);
        Assert.All(wheel.stars, s => Assert.Equal(wheel.starOff, s.Color));
    }

    [Fact]
    public void The_home_button_asks_for_an_interstitial_and_then_heads_for_the_main_page_once()
    {
        using var stage = new AnimalsStage(games);
        var home = AnimalsStage.Find("Canvas/Home");
        stage.Tap(home);
        stage.Tap(home);
        stage.Host.Step(10);

        var store = SQLite.Instance;
        Assert.Equal("mainapp", store.GetValue("mainapp", "nextApp", ""));
        Assert.Equal("mainapp/mainapp_mainpage.pak3d", store.GetValue("mainapp", "nextAppBundleName", ""));
        Assert.Equal("MainApp_MainPage", store.GetValue("mainapp", "nextAppSceneName", ""));
        Assert.Equal("MainApp_LoadingPage", World.Current.Scenes.Active.Name);
        Assert.Equal("subapp_exit", Shell.Sdk.SDKManager.Instance.showReason);
    }

    [Theory]
    [InlineData(2340, 1080)] // phone
    [InlineData(2048, 1536)] // tablet
    [InlineData(1080, 2340)] // phone held upright
    public void Every_target_is_at_least_96_device_pixels_and_inside_the_screen(int width, int height)
    {
        using var stage = new AnimalsStage(games, screenWidth: width, screenHeight: height);
        var targets = new[] { AnimalsStage.Find("Canvas/Home"), stage.Wheel.reward!.SceneObject }
            .Concat(stage.Cells.Select(c => c.SceneObject.Transform.Find("Card")!.SceneObject));
        var scale = stage.Wheel.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        foreach (var target in targets)
        {
            var size = target.RectTransform!.Rect.Size * scale;
            Assert.True(size.X >= 96 && size.Y >= 96, $"{target.Name} is {size} device pixels");
        }
        var home = AnimalsStage.ScreenCentre(AnimalsStage.Find("Canvas/Home"));
        Assert.InRange(home.X, 0, width);
        Assert.InRange(home.Y, 0, height);
        // The stars' panel fits across the screen above the wheel, clear of the home button.
        var panel = Corners(AnimalsStage.Find("Canvas/Stars"));
        Assert.True(panel.Min.X >= 0 && panel.Max.X <= width, $"the stars' panel spans {panel.Min.X} to {panel.Max.X}");
        Assert.True(Corners(AnimalsStage.Find("Canvas/Home")).Max.X < panel.Min.X, "the home button runs into the stars");
        Assert.True(panel.Min.Y > Corners(AnimalsStage.Find("Canvas/Frame")).Max.Y, "the stars run into the frame");
    }

    static (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) Corners(SceneObject obj)
    {
        var corners = new System.Numerics.Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        return (corners[0], corners[2]);
    }
}
