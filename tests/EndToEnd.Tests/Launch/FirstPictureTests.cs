using Desktop.Scenes;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Shell.Launch;

namespace EndToEnd.Tests.Launch;

/// <summary>
/// A window's first picture is the lighter preparation scene; the launch page then replaces it in
/// place: every picture of the first frame is drawn by the launch page where it was.
/// </summary>
[Collection(InProcessHosts.Name)]
public sealed class FirstPictureTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-first-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(2340, 1080)] // the phone
    [InlineData(2048, 1536)] // the tablet
    [InlineData(1280, 720)]  // a screen narrower than the page's reference
    public void The_launch_page_follows_its_first_picture_after_that_picture_was_shown_without_moving_it(int width, int height)
    {
        AudioDevice.ForceSilent = true;
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height, DataPath = Path.Combine(_root, "data") });
        LaunchPage.RegisterScene(host.World);
        var opened = 0;
        ContentPreparationScene.Register(host.World, ContentPreparationScene.LoadPictures(), null, () =>
        {
            opened++;
            host.World.Scenes.Load(LaunchPage.SceneName);
        });
        host.World.Scenes.LoadNow(ContentPreparationScene.Name);

        host.Step();
        var first = Pictures(host.Renderer);
        Assert.Equal(0, opened);
        Assert.Equal(ContentPreparationScene.Name, host.World.Scenes.Active.Name);
        Assert.Equal(["background", "cloud", "logo", "spinner"], first.Keys.Order());

        host.Step(2);
        Assert.Equal(1, opened);
        Assert.Equal(LaunchPage.SceneName, host.World.Scenes.Active.Name);
        var page = Pictures(host.Renderer);
        foreach (var (texture, rects) in first)
        {
            // The ring turns, so its bounds change; where it turns does not.
            var centresOnly = texture == "spinner";
            var expected = rects.Select(r => Shape(r, centresOnly));
            var drawn = page[texture].Select(r => Shape(r, centresOnly));
            Assert.True(expected.SequenceEqual(drawn), $"{texture} at {width}x{height}: {string.Join(" ", rects)} then {string.Join(" ", page[texture])}");
        }
    }

    // Textured draws of a frame by texture name, in drawing order.
    static Dictionary<string, RectF[]> Pictures(HeadlessRenderBackend renderer) =>
        renderer.LastFrame.Where(c => c.Kind == DrawCallKind.Triangles && c.Texture is not null)
            .GroupBy(c => c.Texture!.Name).ToDictionary(g => g.Key, g => g.Select(c => c.Rect).ToArray());

    static (int, int, int, int) Shape(RectF r, bool centreOnly) => centreOnly
        ? ((int)MathF.Round(r.X + r.Width / 2), (int)MathF.Round(r.Y + r.Height / 2), 0, 0)
        : ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
}
