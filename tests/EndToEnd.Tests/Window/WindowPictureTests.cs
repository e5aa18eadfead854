namespace EndToEnd.Tests.Window;

/// <summary>What a window run writes as its last frame.</summary>
public sealed class WindowPictureTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-picture-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_screenshot_is_opaque_where_the_screen_drew_translucent_shapes()
    {
        // The toolkit screen has soft shadows, rings and shines drawn at a fraction of full alpha.
        var shot = Path.Combine(_root, "toolkit.png");
        var result = ProgramRunner.Run(["--data", Path.Combine(_root, "data"), .. ContentSources.Arguments, "--offline", "--scene", "toolkit", "--frames", "30", "--screenshot", shot], underXvfb: true);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);

        Assert.Equal(1f, new ScreenPicture(shot).LeastAlpha());
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
