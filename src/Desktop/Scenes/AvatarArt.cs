using Engine.Content;
using Engine.Rendering;
using Engine.Rendering.Drawing;
using Engine.Rendering.Figure;
using Engine.Skeleton;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// The avatar scene's art, made entirely in code: the child's figure (<see cref="ChildFigure"/>, the
/// one the dress-up game shows) as a content bundle with its skeleton file, and the player's
/// clothes, hairstyle and decorations as image folders of the content tree, where the avatar
/// dressing finds them. Everything on the head is drawn on the figure's head canvas.
/// </summary>
internal static class AvatarArt
{
    public static readonly Color Sunny = Palette.Sun;
    public static readonly Color Ocean = Color.FromBytes(60, 190, 200);
    public static readonly Color Berry = Color.FromBytes(230, 80, 140);

    /// <summary>The bare figure: a bundle holding the skeleton file "avatar" and its body pictures.</summary>
    public static SkeletonData BuildFigure()
    {
        var writer = new BundleWriter("avatar_demo.pak3d").AddSkeleton("avatar", ChildFigure.Skeleton);
        foreach (var picture in ChildFigure.Body) writer.AddTexture("body/" + picture.Name, picture.Paint().ToPng());
        var bundle = ContentBundle.FromBytes(writer.ToBytes()) ?? throw new InvalidOperationException("the avatar bundle did not load");
        return bundle.LoadAsset<SkeletonData>("avatar") ?? throw new InvalidOperationException("the avatar skeleton did not load");
    }

    /// <summary>Writes the outfit, hair and decoration folders below <paramref name="playerFolder"/> ("…/mainappraw/model/player/").</summary>
    public static void WritePlayerFolders(string playerFolder)
    {
        WriteOutfit(Path.Combine(playerFolder, "yifu", "sunny"), Sunny, Palette.Blue, cape: null);
        WriteOutfit(Path.Combine(playerFolder, "yifu", "ocean"), Ocean, Palette.Purple, cape: Berry);

        // The head canvas counted up from its bottom edge, the face's centre at (fx, fy).
        float fx = ChildFigure.Face.X, fy = ChildFigure.HeadHeight - ChildFigure.Face.Y;
        var girl = Path.Combine(playerFolder, "hair", "girl", "h1");
        // The tinted layer is light grey so the hair colour shows true; the detail stays white.
        var grey = Color.FromBytes(235, 235, 235);
        Write(girl, "h1_1.png", Head().Cap(fx, fy, ChildFigure.FaceRadius + 12, fy + 47, grey)
            .Box(fx - 94, fy + 57, 20, 46, 18, grey).Box(fx + 94, fy + 57, 20, 46, 18, grey));
        Write(girl, "h1.png", Head().Disc(fx - 40, fy + 109, 12, Palette.White.WithAlpha(0.6f), 0).Disc(fx - 16, fy + 117, 7, Palette.White.WithAlpha(0.5f), 0));
        Write(girl, "h1_b.png", Head().Box(fx, fy - 70, 120, 146, 60, Color.FromBytes(120, 70, 50)));

        var deco = Path.Combine(playerFolder, "deco");
        float crown = fy + 98;
        Write(Path.Combine(deco, "crown"), "gold.png", Head().Box(fx, crown, 58, 26, 10, Palette.Sun)
            .Disc(fx - 45, crown + 32, 16, Palette.Sun).Disc(fx, crown + 40, 18, Palette.Sun).Disc(fx + 45, crown + 32, 16, Palette.Sun).Disc(fx, crown + 2, 10, Berry, 3));
        // Over the mouth, drawn a little high: the dressing moves the lip down once it is on.
        var mouth = ChildFigure.HeadHeight - ChildFigure.Mouth.Y;
        Write(Path.Combine(deco, "lip"), "pink.png", Head().Smile(fx, mouth + 8, ChildFigure.MouthRadius, 10, Color.FromBytes(240, 90, 120)));
    }

    static PicturePainter Head() => new(ChildFigure.HeadWidth, ChildFigure.HeadHeight, defaultOutline: 4);

    // Sized to the figure's torso, upper arms, thighs and shins, which they cover.
    static void WriteOutfit(string folder, Color shirt, Color trousers, Color? cape)
    {
        Write(folder, "shirt.png", new PicturePainter(176, 220, defaultOutline: 4).Box(88, 110, 84, 106, 54, shirt).Disc(88, 122, 26, Palette.White, 4));
        foreach (var side in (string[])["dabil", "dabir"])
            Write(folder, side + ".png", new PicturePainter(60, 104, defaultOutline: 4).Box(30, 72, 27, 30, 22, shirt));
        foreach (var side in (string[])["datuil", "datuir"])
            Write(folder, side + ".png", new PicturePainter(72, 116, defaultOutline: 4).Box(36, 58, 32, 56, 22, trousers));
        foreach (var side in (string[])["xiaotuil", "xiaotuir"])
            Write(folder, side + ".png", new PicturePainter(64, 112, defaultOutline: 4).Box(32, 68, 26, 44, 20, trousers));
        if (cape is { } c) Write(folder, "yifuback.png", new PicturePainter(250, 300, defaultOutline: 4).Box(125, 150, 119, 144, 60, c));
    }

    static void Write(string folder, string file, PicturePainter picture)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, file), picture.ToPng());
    }
}
