using System.Numerics;

namespace Engine.Skeleton;

/// <summary>A bone of a figure: its current pose relative to its parent, and where that puts it in the skeleton.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, int index, Bone? parent)
    {
        Data = data;
        Index = index;
        Parent = parent;
        ResetToSetup();
    }

    public BoneData Data { get; }
    public string Name => Data.Name;

    /// <summary>The bone's place in the description's list.</summary>
    public int Index { get; }

    public Bone? Parent { get; }

    /// <summary>Offset from the parent in skeleton pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale { get; set; }

    /// <summary>Bone space to skeleton space (pixels, y up), as of the last pose update.</summary>
    public Matrix3x2 SkeletonTransform { get; private set; } = Matrix3x2.Identity;

    /// <summary>Where the bone's origin lies in the skeleton, in pixels.</summary>
    public Vector2 SkeletonPosition => SkeletonTransform.Translation;

    internal void ResetToSetup()
    {
        Position = Data.Position;
        Rotation = Data.Rotation;
        Scale = Data.Scale;
    }

    /// <summary>Recomputes the skeleton transform; the parent's must be current.</summary>
    internal void UpdateTransform()
    {
        var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(Position);
        SkeletonTransform = Parent is null ? local : local * Parent.SkeletonTransform;
    }
}
