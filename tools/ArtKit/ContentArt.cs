namespace ArtKit;

/// <summary>
/// The content's pictures and sounds, laid out like the content sources ("apps/mainapp/bundles/..."):
/// the content builder draws them into its output at every build, so none of them is committed.
/// </summary>
public static class ContentArt
{
    public static void Write(string root)
    {
        var bundles = Path.Combine(root, "apps", "mainapp", "bundles");
        // Each set draws into folders of its own, so they are drawn side by side.
        Parallel.Invoke(
            () => MainPageArt.Write(bundles),
            () => MainAppArt.Write(bundles),
            () => DressupArt.Write(Path.Combine(root, "apps", "dressup", "bundles")),
            () => DressupFigureArt.WriteWardrobe(Path.Combine(root, "apps", "mainapp", "raw", "model", "player")),
            () => ShapesArt.Write(Path.Combine(root, "apps", "shapes", "bundles")),
            () => AnimalArt.Write(Path.Combine(root, "apps", "animals")));
    }
}
