/*
 * Draws the figure by turning each visible attachment into two triangles and handing them to the
 * backend with the attachment's texture. Draw relies on the bone transforms left by the last pose
 * update, and Corner carries each corner from attachment space through skeleton space to draw
 * pixels.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Skeleton;

// Drawing the figure: one textured quad per shown attachment, slots back to front.
public sealed partial class SkeletonAnimation
{
    /// <summary>The camera to draw through; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    public override void Draw(IRenderBackend backend)
    {
        EnsureBuilt();
        if (SkeletonData is not { } data) return;
        var camera = Camera is { IsActiveAndEnabled: true } c ? c : Camera.Main;
        if (camera is null) return;
        // Row-vector order, applied left to right: at 100 pixels per unit, a skeleton x of 50
        // becomes 0.5 before the object's transform and the camera apply.
        var toDraw = Matrix4x4.CreateScale(1f / data.PixelsPerUnit) * Transform.LocalToWorld * camera.WorldToDrawPixels;
        // Allocated once outside the loops, since stack memory is only released when the method
        // returns; each attachment overwrites it.
        Span<Vertex> quad = stackalloc Vertex[6];
        foreach (var slot in _slots)
        {
            foreach (var attachment in slot.Attachments)
            {
                if (!attachment.Visible || attachment.Image is not { } image || !image.Texture.IsAlive) continue;
                var half = attachment.Size / 2f;
                if (half.X <= 0 || half.Y <= 0) continue;
                var toSkeleton = attachment.SkeletonTransform;
                var tint = _color * attachment.Data.Color * attachment.Material.Color;
                var uv = image.Uv;
                // Skeleton y points up, so the top corners have positive y and take uv.Y, the
                // bottom ones uv.YMax.
                var topLeft = Corner(new Vector2(-half.X, half.Y), toSkeleton, toDraw, new Vector2(uv.X, uv.Y), tint);
                var topRight = Corner(new Vector2(half.X, half.Y), toSkeleton, toDraw, new Vector2(uv.XMax, uv.Y), tint);
                var bottomRight = Corner(new Vector2(half.X, -half.Y), toSkeleton, toDraw, new Vector2(uv.XMax, uv.YMax), tint);
                var bottomLeft = Corner(new Vector2(-half.X, -half.Y), toSkeleton, toDraw, new Vector2(uv.X, uv.YMax), tint);
                quad[0] = topLeft; quad[1] = topRight; quad[2] = bottomRight;
                quad[3] = topLeft; quad[4] = bottomRight; quad[5] = bottomLeft;
                backend.DrawTriangles(image.Texture, quad);
            }
        }
    }

    static Vertex Corner(Vector2 corner, Matrix3x2 toSkeleton, Matrix4x4 toDraw, Vector2 uv, Color tint)
    {
        var skeleton = Vector2.Transform(corner, toSkeleton);
        // The figure is flat at z 0 in its own space, and only the resulting x and y are kept.
        var drawn = Vector3.Transform(new Vector3(skeleton, 0), toDraw);
        return new Vertex(new Vector2(drawn.X, drawn.Y), uv, tint);
    }
}
