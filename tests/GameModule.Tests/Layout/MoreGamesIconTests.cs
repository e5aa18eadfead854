using Engine.Rendering;

namespace GameModule.Tests.Layout;

/// <summary>The more-games icons the build draws: round pictures whole inside their square.</summary>
public sealed class MoreGamesIconTests(BuiltGames games) : IClassFixture<BuiltGames>
{
    [Theory]
    [InlineData("moregame_fox")]
    [InlineData("moregame_owl")]
    [InlineData("moregame_whale")]
    public void An_icon_is_a_whole_disc_on_a_clear_ground(string name)
    {
        var icon = Texture.FromEncoded(File.ReadAllBytes(games.ServerFile("sdk/media/icons/" + name + ".png")), readable: true)!;
        var (w, h) = (icon.Width, icon.Height);
        float Alpha(int x, int y) => icon.GetPixel(x, y).A;
        // The corners are clear: nothing square shows around the disc.
        foreach (var (x, y) in new[] { (6, 6), (w - 7, 6), (6, h - 7), (w - 7, h - 7) })
            Assert.True(Alpha(x, y) == 0f, $"corner {x},{y} of {name} shows alpha {Alpha(x, y)}");
        // The disc reaches close to each side's middle but not flat along the edge.
        foreach (var (inner, edge) in new[] { ((6, h / 2), (0, h / 2)), ((w - 7, h / 2), (w - 1, h / 2)), ((w / 2, 6), (w / 2, 0)), ((w / 2, h - 7), (w / 2, h - 1)) })
        {
            Assert.True(Alpha(inner.Item1, inner.Item2) > 0.95f, $"{name} does not reach {inner}");
            Assert.True(Alpha(edge.Item1, edge.Item2) < 0.5f, $"{name} is cut flat at {edge}");
        }
    }
}
