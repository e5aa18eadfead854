using System.Numerics;

namespace Engine.Core;

public partial class Transform
{
    // Starts above the cached pose's zero so a new transform's pose is worked out on its first walk.
    int _poseVersion = 1;

    /// <summary>Changes with every change of this transform's own pose: position, rotation, scale, anchors, size or parent.</summary>
    internal int PoseVersion => _poseVersion;

    /// <summary>Where the last canvas walk placed this transform; the walk checks it against <see cref="PoseVersion"/>.</summary>
    internal DrawPose DrawPose;

    protected void PoseChanged() => _poseVersion++;
}

/// <summary>
/// A transform's matrix to device pixels and its local rectangle as a canvas walk worked them out, and
/// what they were worked out from: the transform's pose version and the parent's stamp.
/// </summary>
internal struct DrawPose
{
    static long _lastStamp;

    public Matrix4x4 ToDraw;

    /// <summary>The local rectangle (empty for a plain transform).</summary>
    public RectF Rect;

    /// <summary>New whenever <see cref="ToDraw"/> or <see cref="Rect"/> change, so children know to work theirs out again.</summary>
    public long Stamp;

    public long ParentStamp;
    public int Version;

    /// <summary>Keeps the new values, with a new stamp only when they differ from the old.</summary>
    public void Set(in Matrix4x4 toDraw, RectF rect)
    {
        if (Stamp != 0 && toDraw == ToDraw && rect == Rect) return;
        ToDraw = toDraw;
        Rect = rect;
        Stamp = ++_lastStamp;
    }
}
