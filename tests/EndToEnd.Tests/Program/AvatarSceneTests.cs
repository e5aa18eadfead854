/*
 * Builds the avatar scene in a headless host inside the test process and steps it frame by frame,
 * without a window or sound. The constructor loads the scene and runs one step; the tests then
 * poll the figure's attachments and animation through Shows and Figure until they reach the
 * expected state. Input goes through the host, so a tap takes the engine's own path to the button.
 * The sound switch and the loaded bundles belong to the whole process, which is why the class
 * joins the collection that runs alone.
 */
using System.Numerics;
using Desktop.Scenes;
using Engine.App;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Skeleton;
using Engine.UI;

namespace EndToEnd.Tests.Program;

[Collection(InProcessHosts.Name)]
public sealed class AvatarSceneTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "avatar-scene-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public AvatarSceneTests()
    {
        // Set before the host is created, so no part of the host's start can reach a real audio
        // device.
        AudioDevice.ForceSilent = true;
        _host = new HeadlessHost(new HostOptions
        {
            Platform = RuntimePlatform.Android,
            DataPath = Path.Combine(_root, "data"),
            PackagePath = Path.Combine(_root, "package"),
            CachePath = Path.Combine(_root, "cache"),
        });
        _host.World.Scenes.Register(AvatarScene.Name, AvatarScene.Build);
        _host.World.Scenes.Load(AvatarScene.Name);
        _host.Step();
    }

    public void Dispose()
    {
        // The host goes first, then the bundles it loaded, and only then the directory its paths
        // point to.
        _host.Dispose();
        ContentBundle.UnloadAll(true);
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up anew on each use, so it follows the scene's present object; it throws if there is
    /// no Avatar.
    /// </summary>
    SkeletonAnimation Figure => SceneObject.Find("Avatar")!.GetComponent<SkeletonAnimation>()!;

    /// <summary>
    /// False for an attachment that is missing, hidden or still without a picture, so it can be
    /// polled while the clothes load.
    /// </summary>
    bool Shows(string attachment) => Figure.FindAttachment(attachment) is { Visible: true, Image: not null };

    [Fact]
    public void The_figure_is_dressed_from_the_player_folders_and_the_story_is_fixed_into_its_box()
    {
        // One attachment from each of several parts must show together, within a limit of 600,
        // before the animation is checked.
        Assert.True(_host.StepUntil(() => Shows("shirt") && Shows("yifuback") && Shows("1_11") && Shows("crown") && Shows("lip"), 600));
        Assert.Equal("wave", Figure.AnimationName);
        Assert.True(_host.StepUntil(() => Figure.AnimationName == "idle", 600));

        var story = SceneObject.Find("Story")!.GetComponent<Label>()!;
        Assert.Equal(TextOrder.Visual, story.Order);
        // At least two lines show that the text was broken to fit its box.
        Assert.True(story.Text.Split(Environment.NewLine).Length >= 2);
        // The age is shown in Arabic-Indic digits.
        Assert.Contains('\u0666', story.Text);
        Assert.DoesNotContain('6', story.Text);
    }

    [Fact]
    public void Every_button_is_a_large_target_and_a_tap_changes_the_outfit_with_a_bounce_and_a_wave()
    {
        Assert.True(_host.StepUntil(() => Shows("yifuback"), 600));
        var buttons = new List<Button>();
        SceneObject.Find("Card")!.GetComponentsInChildren(buttons);
        Assert.Equal(6, buttons.Count);
        Assert.All(buttons, b => Assert.True(b.SceneObject.RectTransform!.Rect.Width >= 96 && b.SceneObject.RectTransform.Rect.Height >= 96));

        var sunny = buttons.Single(b => b.SceneObject.Name == "Sunny");
        var centre = new Vector2(sunny.Transform.Position.X, sunny.Transform.Position.Y);
        // Proves that the point lies inside the button, so a failure after the tap is not a matter
        // of aim.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(sunny.SceneObject.RectTransform!, centre));
        _host.Input.Tap(centre);
        _host.Step(3);

        // Checked three steps after the tap, while the bounce still enlarges the button; the end
        // of the test expects the scale back at 1 to three decimals.
        Assert.True(sunny.Transform.LocalScale.X > 1.01f);
        Assert.Equal("wave", Figure.AnimationName);
        // The sunny outfit has no cape: clothes go off before the new set goes on.
        Assert.True(_host.StepUntil(() => !Shows("yifuback") && Shows("shirt"), 600));
        _host.Step(30);
        Assert.Equal(1f, sunny.Transform.LocalScale.X, 3);
    }
}
