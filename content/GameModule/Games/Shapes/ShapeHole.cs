using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweens;

namespace GameModule.Games.Shapes;

/// <summary>
/// A hole on the board: a dark silhouette of its shape with a collider of exactly that shape, so a
/// piece counts only when it is let go over the shape itself, not over the picture's empty corners.
/// </summary>
public sealed class ShapeHole : Behaviour
{
    /// <summary>The layer of every hole's collider: the pieces' triggers look for this layer only.</summary>
    public const int Layer = 8;

    public ShapeKind kind;

    /// <summary>True once its piece sits in it; a filled hole takes no other piece.</summary>
    public bool filled;

    /// <summary>Gives the hole its hit shape for a hole <paramref name="size"/> canvas units across.</summary>
    public void Shape(float size)
    {
        SceneObject.Layer = Layer;
        if (kind == ShapeKind.Circle)
        {
            SceneObject.AddComponent<CircleCollider2D>().Radius = size * 0.5f;
            return;
        }
        var points = ShapeOutline.Points(kind);
        SceneObject.AddComponent<PolygonCollider2D>().Points = [.. points.Select(p => p * size)];
    }

    /// <summary>A little swell while a piece hovers over it.</summary>
    public void Hover(bool over)
    {
        if (filled) return;
        Tweens.KillAll(Transform);
        Transform.TweenScale(over ? 1.08f : 1f, 0.15f);
    }

    /// <summary>A short shake: "not this one".</summary>
    public void Refuse()
    {
        Tweens.KillAll(Transform, complete: true);
        Transform.LocalScale = Vector3.One;
        Transform.TweenLocalRotation(new Vector3(0, 0, 7), 0.07f).SetLoops(4, LoopType.Yoyo);
    }

    /// <summary>A springy squash when its piece lands.</summary>
    public void Welcome()
    {
        filled = true;
        Tweens.KillAll(Transform, complete: true);
        Transform.LocalScale = new Vector3(1.15f, 0.88f, 1f);
        Transform.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutElastic);
    }
}
