/*
 * Opens the launch page at four screen sizes and measures the two consent dialogs as rectangles in
 * screen pixels. The test starts a launch in region "cn", takes the progress bar's box, checks the
 * identification dialog, fills it in to bring up the policy dialog, and checks that one against
 * the same bar.
 */
using System.Numerics;
using Engine.Core;
using Shell.Launch;
using Shell.Store;

namespace Shell.Tests.Launch;

/// <summary>Where the consent dialogs sit on every device shape: whole, clear of the progress bar, with big buttons.</summary>
public sealed class ConsentDialogPlacementTests : IDisposable
{
    /// <summary>
    /// Built inside the test because each case needs its own screen size; null if the test ended
    /// before that.
    /// </summary>
    LaunchFixture? _fx;

    public void Dispose()
    {
        DeploymentSettings.Current = new DeploymentSettings();
        _fx?.Dispose();
    }

    [Theory]
    [InlineData(2340, 1080)]   // phone
    [InlineData(2048, 1536)]   // tablet
    [InlineData(1080, 2340)]   // phone held upright
    [InlineData(1536, 2048)]   // tablet held upright
    public void Both_dialogs_lie_whole_on_the_screen_above_the_progress_bar(int width, int height)
    {
        _fx = new LaunchFixture(screenWidth: width, screenHeight: height);
        _fx.ShipMainApp();
        // Has to precede Start, since the region decides whether the launch opens a dialog.
        DeploymentSettings.Current = new DeploymentSettings { Region = "cn" };
        _fx.Start();
        _fx.StepToLaunch();
        // Lets the scale-in finish, otherwise the boxes would be measured while still too small.
        _fx.Update.Host.Step(60);
        var bar = Box(SceneObject.Find("LoadingBar")!);

        var identification = SceneObject.Find("Identification(Clone)")!.GetComponent<Identification>()!;
        Check("Identification(Clone)", bar, width, height);
        // Name and number must both pass the dialog's patterns, or the click is refused and the
        // policy dialog does not follow.
        identification.in1!.Text = "\u5f20\u4e09";
        identification.in2!.Text = "11010519491231002X";
        identification.ClickedYesBtn();
        _fx.Update.Host.Step(60);
        Check("PolicyGate(Clone)", bar, width, height);
    }

    static void Check(string dialog, (Vector2 Min, Vector2 Max) bar, int width, int height)
    {
        var root = SceneObject.Find(dialog) ?? throw new Xunit.Sdk.XunitException(dialog + " is not open");
        var container = Box(root.Transform.Find("Container")!.SceneObject);
        Assert.True(container.Min.X >= 0 && container.Min.Y >= 0 && container.Max.X <= width && container.Max.Y <= height,
            $"{dialog} {container} runs off the {width}×{height} screen");
        // Y grows upwards, so the dialog's lowest edge must lie strictly above the bar's top edge;
        // touching counts as covering.
        Assert.True(container.Min.Y > bar.Max.Y, $"{dialog}'s bottom edge at {container.Min.Y:0} covers the progress bar up to {bar.Max.Y:0}");
        // Only direct children of the container are looked at; a button nested deeper would go
        // unmeasured.
        foreach (var button in root.Transform.Find("Container")!.Children.Where(c => c.SceneObject.GetComponent<Engine.UI.Button>() is not null))
        {
            var size = Box(button.SceneObject).Max - Box(button.SceneObject).Min;
            Assert.True(size.X >= 96 && size.Y >= 96, $"{dialog}/{button.SceneObject.Name} is {size} pixels");
        }
    }

    /// <summary>
    /// Takes corner 0 as lower left and corner 2 as upper right, which holds for rectangles that
    /// are not rotated. The callers compare the result with the screen size, so world units must
    /// equal pixels.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Box(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
