using System.Numerics;

namespace Engine.Rendering;

/// <summary>A line of text in screen pixels, in the backend's built-in font.</summary>
public sealed class ScreenLabel : ScreenDrawable
{
    public string Text { get; set; } = "";
    public Vector2 TopLeft { get; set; }
    public float Size { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;

    public override void Draw(IRenderBackend backend) => backend.DrawText(Text, TopLeft, Size, Color);
}
