using System.Numerics;

namespace Engine.Rendering.Figure;

/// <summary>
/// The child's figure, the one both the avatar screen and the dress-up game show: its skeleton
/// (bones, slots and the attachment names the avatar dressing expects) and the pictures of its bare
/// body. The body is drawn white with a soft rim, so the skin colour given to its attachments tints
/// it. Every picture is in skeleton pixels; everything on the head shares one
/// <see cref="HeadWidth"/> × <see cref="HeadHeight"/> canvas whose face circle sits at
/// <see cref="Face"/>, so clothes, hair and decorations drawn on that canvas line up without offsets.
/// Picture coordinates run from the top-left corner, y down.
/// </summary>
public static class ChildFigure
{
    public const int HeadWidth = 320, HeadHeight = 480;
    public static readonly Vector2 Face = new(160, 160);
    public const float FaceRadius = 96;

    /// <summary>Where the mouth's smile is centred on the head canvas, and its size.</summary>
    public static readonly Vector2 Mouth = Face + new Vector2(0, 30);
    public const float MouthRadius = 24;

    /// <summary>The skin tone the figure shows where no one has picked another.</summary>
    public static readonly Color Skin = Color.FromBytes(0xFF, 0xD6, 0xB4);

    /// <summary>The soft edge around the white body parts.</summary>
    public static readonly Color Rim = Color.FromBytes(0xE2, 0xDA, 0xD6);
    public static readonly Color Cheek = Palette.Coral.WithAlpha(0.4f);

    /// <summary>The bare body, by the asset name the skeleton gives each picture below "body/".</summary>
    public static readonly IReadOnlyList<FigurePicture> Body =
    [
        new("shadow", 240, 48, [new FigureBox(6, 6, 234, 42, 18, Palette.Shadow)]),
        Limb("torso", 150, 210, 60),
        Limb("upperarm", 50, 96, 24),
        Limb("forearm", 44, 84, 22),
        Limb("hand", 52, 52, 26),
        Limb("thigh", 58, 110, 26),
        Limb("shin", 52, 104, 24),
        Head("face",
            new FigureDisc(Face + new Vector2(-94, 10), 22, Rim), new FigureDisc(Face + new Vector2(94, 10), 22, Rim),
            new FigureDisc(Face + new Vector2(-93, 10), 19, Palette.White), new FigureDisc(Face + new Vector2(93, 10), 19, Palette.White),
            new FigureDisc(Face, FaceRadius + 3, Rim), new FigureDisc(Face, FaceRadius, Palette.White)),
        Head("cheeks", new FigureDisc(Face + new Vector2(-56, 36), 17, Cheek), new FigureDisc(Face + new Vector2(56, 36), 17, Cheek)),
        Head("eyes",
            new FigureDisc(Face + new Vector2(-36, 6), 14, Palette.Ink), new FigureDisc(Face + new Vector2(36, 6), 14, Palette.Ink),
            new FigureDisc(Face + new Vector2(-31, 1), 5, Palette.White), new FigureDisc(Face + new Vector2(41, 1), 5, Palette.White),
            new FigureSmile(Mouth, MouthRadius, 7, Palette.Ink)),
    ];

    static FigurePicture Limb(string name, int width, int height, float radius) => new(name, width, height,
        [new FigureBox(0, 0, width, height, radius, Rim), new FigureBox(3, 3, width - 3, height - 3, radius - 3, Palette.White)]);

    static FigurePicture Head(string name, params FigureShape[] shapes) => new(name, HeadWidth, HeadHeight, shapes);

    /// <summary>
    /// The skeleton file, in skeleton pixels, y up, feet at the root. Clothes, hair and decorations
    /// start hidden and empty; the avatar dressing fills them from the player's image folders.
    /// </summary>
    public const string Skeleton = """
        {
          "pixelsPerUnit": 100,
          "bones": [
            { "name": "root" },
            { "name": "hips", "parent": "root", "y": 200 },
            { "name": "body", "parent": "hips" },
            { "name": "head", "parent": "body", "y": 200 },
            { "name": "dabil", "parent": "body", "x": -82, "y": 182, "rotation": -12 },
            { "name": "xiaobil", "parent": "dabil", "y": -84 },
            { "name": "dabir", "parent": "body", "x": 82, "y": 182, "rotation": 12 },
            { "name": "xiaobir", "parent": "dabir", "y": -84 },
            { "name": "datuil", "parent": "hips", "x": -32 },
            { "name": "xiaotuil", "parent": "datuil", "y": -100 },
            { "name": "datuir", "parent": "hips", "x": 32 },
            { "name": "xiaotuir", "parent": "datuir", "y": -100 }
          ],
          "slots": [
            { "name": "shadow", "bone": "root", "attachments": [ { "name": "shadow", "image": { "asset": "body/shadow" } } ] },
            { "name": "cape", "bone": "body", "attachments": [ { "name": "yifuback", "y": 130, "visible": false } ] },
            { "name": "back", "bone": "head", "attachments": [
                { "name": "tousha", "y": 15, "visible": false },
                { "name": "hairback", "y": 15, "visible": false },
                { "name": "1_b_1", "y": 15, "visible": false } ] },
            { "name": "shin_l", "bone": "xiaotuil", "attachments": [
                { "name": "xiaotuil_1", "image": { "asset": "body/shin" }, "y": -52 }, { "name": "xiaotuil1", "y": -52, "visible": false } ] },
            { "name": "shin_r", "bone": "xiaotuir", "attachments": [
                { "name": "xiaotuir_1", "image": { "asset": "body/shin" }, "y": -52 }, { "name": "xiaotuir1", "y": -52, "visible": false } ] },
            { "name": "leg_l", "bone": "datuil", "attachments": [
                { "name": "datuil_1", "image": { "asset": "body/thigh" }, "y": -50 }, { "name": "datuil1", "y": -54, "visible": false } ] },
            { "name": "leg_r", "bone": "datuir", "attachments": [
                { "name": "datuir_1", "image": { "asset": "body/thigh" }, "y": -50 }, { "name": "datuir1", "y": -54, "visible": false } ] },
            { "name": "forearm_l", "bone": "xiaobil", "attachments": [
                { "name": "xiaobil_1", "image": { "asset": "body/forearm" }, "y": -36 }, { "name": "xiaobil1", "y": -40, "visible": false },
                { "name": "handl_1", "image": { "asset": "body/hand" }, "y": -82 } ] },
            { "name": "arm_l", "bone": "dabil", "attachments": [
                { "name": "dabil_1", "image": { "asset": "body/upperarm" }, "y": -42 }, { "name": "dabil1", "y": -46, "visible": false } ] },
            { "name": "forearm_r", "bone": "xiaobir", "attachments": [
                { "name": "xiaobir_1", "image": { "asset": "body/forearm" }, "y": -36 }, { "name": "xiaobir1", "y": -40, "visible": false },
                { "name": "handr_1", "image": { "asset": "body/hand" }, "y": -82 } ] },
            { "name": "arm_r", "bone": "dabir", "attachments": [
                { "name": "dabir_1", "image": { "asset": "body/upperarm" }, "y": -42 }, { "name": "dabir1", "y": -46, "visible": false } ] },
            { "name": "body", "bone": "body", "attachments": [
                { "name": "body_1", "image": { "asset": "body/torso" }, "y": 100 }, { "name": "shirt", "y": 100, "visible": false } ] },
            { "name": "head", "bone": "head", "attachments": [
                { "name": "face_1", "image": { "asset": "body/face" }, "y": 15 },
                { "name": "saihong", "image": { "asset": "body/cheeks" }, "y": 15 },
                { "name": "biaoqing", "image": { "asset": "body/eyes" }, "y": 15 },
                { "name": "lip", "y": 15, "visible": false },
                { "name": "1_11", "y": 15, "visible": false },
                { "name": "hair", "y": 15, "visible": false },
                { "name": "glasses", "y": 15, "visible": false },
                { "name": "hairpin", "y": 15, "visible": false },
                { "name": "crown", "y": 15, "visible": false } ] }
          ],
          "animations": {
            "idle": { "duration": 2, "bones": {
                "hips": { "translate": [[0, 0, 0], [1, 0, -5], [2, 0, 0]] },
                "body": { "scale": [[0, 1, 1], [1, 1.015, 1.025], [2, 1, 1]] },
                "head": { "rotate": [[0, -3], [1, 3], [2, -3]] },
                "dabil": { "rotate": [[0, -3], [1, 3], [2, -3]] },
                "dabir": { "rotate": [[0, 3], [1, -3], [2, 3]] } } },
            "wave": { "duration": 1.4, "bones": {
                "dabir": { "rotate": [[0, 0], [0.3, 145], [1.1, 145], [1.4, 0]] },
                "xiaobir": { "rotate": [[0, 0], [0.3, 20], [0.5, -15], [0.7, 20], [0.9, -15], [1.1, 10], [1.4, 0]] },
                "head": { "rotate": [[0, 0], [0.7, -6], [1.4, 0]] },
                "hips": { "translate": [[0, 0, 0], [0.35, 0, 8], [0.7, 0, 0], [1.05, 0, 8], [1.4, 0, 0]] } } },
            "jump": { "duration": 1.2, "bones": {
                "hips": { "translate": [[0, 0, 0], [0.15, 0, -12], [0.35, 0, 50], [0.55, 0, 0], [0.7, 0, -8], [0.9, 0, 30], [1.2, 0, 0]] },
                "dabil": { "rotate": [[0, 0], [0.3, -140], [0.9, -140], [1.2, 0]] },
                "dabir": { "rotate": [[0, 0], [0.3, 140], [0.9, 140], [1.2, 0]] },
                "xiaobil": { "rotate": [[0, 0], [0.3, -20], [0.9, -20], [1.2, 0]] },
                "xiaobir": { "rotate": [[0, 0], [0.3, 20], [0.9, 20], [1.2, 0]] } } }
          }
        }
        """;
}
