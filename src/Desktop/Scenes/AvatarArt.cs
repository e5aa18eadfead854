using Engine.Content;
using Engine.Rendering.Drawing;
using Engine.Skeleton;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// The avatar scene's figure, made entirely in code: its bare body and face as a content bundle
/// with a skeleton file, and the player's clothes, hairstyles and decorations as image folders of
/// the content tree, where the avatar dressing finds them.
/// </summary>
internal static class AvatarArt
{
    static readonly Color Skin = Color.FromBytes(255, 214, 180);
    static readonly Color Cheek = Color.FromBytes(255, 140, 150, 110);
    static readonly Color Eye = Color.FromBytes(60, 40, 70);
    static readonly Color White = Color.FromBytes(255, 255, 255);
    static readonly Color Gold = Color.FromBytes(255, 200, 40);
    static readonly Color Shadow = Color.FromBytes(60, 90, 80, 60);

    public static readonly Color Sunny = Color.FromBytes(255, 205, 60);
    public static readonly Color Ocean = Color.FromBytes(60, 190, 200);
    public static readonly Color Berry = Color.FromBytes(230, 80, 140);

    /// <summary>The bare figure: a bundle holding the skeleton file "avatar" and its body pictures.</summary>
    public static SkeletonData BuildFigure()
    {
        var writer = new BundleWriter("avatar_demo.pak3d")
            .AddTexture("shadow", new PicturePainter(240, 48, defaultOutline: 4).Box(120, 24, 116, 20, 20, Shadow, 0).ToPng())
            .AddTexture("leg", new PicturePainter(56, 190, defaultOutline: 4).Box(28, 95, 24, 92, 22, Skin).ToPng())
            .AddTexture("arm", new PicturePainter(46, 150, defaultOutline: 4).Box(23, 75, 20, 72, 20, Skin).ToPng())
            .AddTexture("hand", new PicturePainter(52, 52, defaultOutline: 4).Disc(26, 26, 24, Skin).ToPng())
            .AddTexture("torso", new PicturePainter(150, 200, defaultOutline: 4).Box(75, 100, 72, 97, 50, Skin).ToPng())
            .AddTexture("face", new PicturePainter(200, 200, defaultOutline: 4).Disc(100, 100, 96, Skin).ToPng())
            .AddTexture("cheeks", new PicturePainter(200, 200, defaultOutline: 4).Disc(48, 78, 18, Cheek, 0).Disc(152, 78, 18, Cheek, 0).ToPng())
            .AddTexture("eyes", new PicturePainter(200, 200, defaultOutline: 4)
                .Disc(66, 104, 15, Eye, 0).Disc(134, 104, 15, Eye, 0)
                .Disc(71, 110, 5, White, 0).Disc(139, 110, 5, White, 0)
                .Smile(100, 82, 30, 7, Eye).ToPng())
            .AddSkeleton("avatar", SkeletonFile);
        var bundle = ContentBundle.FromBytes(writer.ToBytes()) ?? throw new InvalidOperationException("the avatar bundle did not load");
        return bundle.LoadAsset<SkeletonData>("avatar") ?? throw new InvalidOperationException("the avatar skeleton did not load");
    }

    // Skeleton pixels, y up, feet at the root. Clothes attachments start hidden and empty.
    const string SkeletonFile = """
        {
          "pixelsPerUnit": 100,
          "bones": [
            { "name": "root" },
            { "name": "hips", "parent": "root", "y": 190 },
            { "name": "body", "parent": "hips", "y": 10 },
            { "name": "head", "parent": "body", "y": 185 },
            { "name": "arm_l", "parent": "body", "x": -84, "y": 160, "rotation": -14 },
            { "name": "arm_r", "parent": "body", "x": 84, "y": 160, "rotation": 14 },
            { "name": "leg_l", "parent": "hips", "x": -34 },
            { "name": "leg_r", "parent": "hips", "x": 34 }
          ],
          "slots": [
            { "name": "shadow", "bone": "root", "attachments": [ { "name": "shadow", "image": { "asset": "shadow" } } ] },
            { "name": "back", "bone": "head", "attachments": [ { "name": "hairback", "y": 10, "visible": false }, { "name": "1_b_1", "y": 10, "visible": false } ] },
            { "name": "cape", "bone": "body", "attachments": [ { "name": "yifuback", "y": 70, "visible": false } ] },
            { "name": "leg_l", "bone": "leg_l", "attachments": [
                { "name": "datuil_1", "image": { "asset": "leg" }, "y": -95 }, { "name": "datuil1", "y": -75, "visible": false } ] },
            { "name": "leg_r", "bone": "leg_r", "attachments": [
                { "name": "datuir_1", "image": { "asset": "leg" }, "y": -95 }, { "name": "datuir1", "y": -75, "visible": false } ] },
            { "name": "arm_l", "bone": "arm_l", "attachments": [
                { "name": "dabil_1", "image": { "asset": "arm" }, "y": -65 }, { "name": "dabil1", "y": -38, "visible": false },
                { "name": "handl_1", "image": { "asset": "hand" }, "y": -140 } ] },
            { "name": "arm_r", "bone": "arm_r", "attachments": [
                { "name": "dabir_1", "image": { "asset": "arm" }, "y": -65 }, { "name": "dabir1", "y": -38, "visible": false },
                { "name": "handr_1", "image": { "asset": "hand" }, "y": -140 } ] },
            { "name": "body", "bone": "body", "attachments": [
                { "name": "body_1", "image": { "asset": "torso" }, "y": 90 }, { "name": "shirt", "y": 92, "visible": false } ] },
            { "name": "head", "bone": "head", "attachments": [
                { "name": "face_1", "image": { "asset": "face" }, "y": 80 },
                { "name": "saihong", "image": { "asset": "cheeks" }, "y": 80 },
                { "name": "biaoqing", "image": { "asset": "eyes" }, "y": 80 },
                { "name": "lip", "y": 54, "visible": false },
                { "name": "1_11", "y": 150, "visible": false },
                { "name": "hair", "y": 150, "visible": false },
                { "name": "crown", "y": 205, "visible": false } ] }
          ],
          "animations": {
            "idle": { "duration": 2, "bones": {
                "hips": { "translate": [[0, 0, 0], [1, 0, -6], [2, 0, 0]] },
                "body": { "scale": [[0, 1, 1], [1, 1.02, 1.03], [2, 1, 1]] },
                "head": { "rotate": [[0, -4], [1, 4], [2, -4]] },
                "arm_l": { "rotate": [[0, -6], [1, 6], [2, -6]] },
                "arm_r": { "rotate": [[0, 6], [1, -6], [2, 6]] } } },
            "wave": { "duration": 1.4, "bones": {
                "arm_r": { "rotate": [[0, 0], [0.35, 150], [0.7, 120], [1.05, 150], [1.4, 0]] },
                "head": { "rotate": [[0, 0], [0.7, -8], [1.4, 0]] },
                "hips": { "translate": [[0, 0, 0], [0.35, 0, 14], [0.7, 0, 0], [1.05, 0, 14], [1.4, 0, 0]] } } }
          }
        }
        """;

    /// <summary>Writes the outfit, hair and decoration folders below <paramref name="playerFolder"/> ("…/mainappraw/model/player/").</summary>
    public static void WritePlayerFolders(string playerFolder)
    {
        WriteOutfit(Path.Combine(playerFolder, "yifu", "sunny"), Sunny, Color.FromBytes(80, 120, 230), cape: null);
        WriteOutfit(Path.Combine(playerFolder, "yifu", "ocean"), Ocean, Color.FromBytes(150, 90, 210), cape: Berry);

        var girl = Path.Combine(playerFolder, "hair", "girl", "h1");
        // The tinted layer is light grey so the hair colour shows true; the detail stays white.
        var grey = Color.FromBytes(235, 235, 235);
        // Placed with its bottom 85 px above the head bone: the cap follows the face's circle (centre 80, radius 96).
        Write(girl, "h1_1.png", new PicturePainter(236, 130, defaultOutline: 4).Cap(118, -5, 108, 42, grey)
            .Box(24, 52, 20, 46, 18, grey).Box(212, 52, 20, 46, 18, grey));
        Write(girl, "h1.png", new PicturePainter(236, 130, defaultOutline: 4).Disc(78, 104, 12, Color.FromBytes(255, 255, 255, 150), 0)
            .Disc(102, 112, 7, Color.FromBytes(255, 255, 255, 120), 0));
        Write(girl, "h1_b.png", new PicturePainter(250, 300, defaultOutline: 4).Box(125, 150, 120, 146, 60, Color.FromBytes(120, 70, 50)));

        var deco = Path.Combine(playerFolder, "deco");
        Write(Path.Combine(deco, "crown"), "gold.png", new PicturePainter(130, 90, defaultOutline: 4).Box(65, 30, 58, 26, 10, Gold)
            .Disc(20, 62, 16, Gold).Disc(65, 70, 18, Gold).Disc(110, 62, 16, Gold).Disc(65, 32, 10, Berry, 3));
        Write(Path.Combine(deco, "lip"), "pink.png", new PicturePainter(56, 28, defaultOutline: 4).Smile(28, 24, 18, 8, Color.FromBytes(240, 90, 120)));
    }

    static void WriteOutfit(string folder, Color shirt, Color trousers, Color? cape)
    {
        Write(folder, "shirt.png", new PicturePainter(176, 214, defaultOutline: 4).Box(88, 107, 84, 103, 54, shirt).Disc(88, 120, 26, White, 4));
        foreach (var side in (string[])["dabil", "dabir"])
            Write(folder, side + ".png", new PicturePainter(60, 96, defaultOutline: 4).Box(30, 48, 27, 45, 22, shirt));
        foreach (var side in (string[])["datuil", "datuir"])
            Write(folder, side + ".png", new PicturePainter(66, 156, defaultOutline: 4).Box(33, 78, 30, 75, 22, trousers));
        if (cape is { } c) Write(folder, "yifuback.png", new PicturePainter(230, 270, defaultOutline: 4).Box(115, 135, 110, 130, 60, c));
    }

    static void Write(string folder, string file, PicturePainter picture)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, file), picture.ToPng());
    }
}
