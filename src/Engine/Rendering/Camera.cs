using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking along its forward axis (+z). Screen points are pixels from the
/// bottom-left corner of the device screen; z of a screen point is the distance along forward.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> EnabledCameras = [];

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Whether this camera may be <see cref="Main"/>.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>The first enabled camera marked main, else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? any = null;
            foreach (var c in EnabledCameras)
            {
                if (!c.IsAlive) continue;
                if (c.IsMain) return c;
                any ??= c;
            }
            return any;
        }
    }

    static Vector2 Screen
    {
        get
        {
            var r = World.Current.Renderer;
            return new Vector2(r.ScreenWidth, r.ScreenHeight);
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Screen.Y;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);

    Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Maps a world point to a screen point (z: distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Matrix4x4.Invert(CameraToWorld, out var toCamera);
        var p = Vector3.Transform(world, toCamera);
        var screen = Screen;
        var perPixel = UnitsPerPixel;
        return new Vector3(screen.X / 2f + p.X / perPixel, screen.Y / 2f + p.Y / perPixel, p.Z);
    }

    /// <summary>Maps a screen point (z: distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var screen = Screen;
        var perPixel = UnitsPerPixel;
        var p = new Vector3((screenPoint.X - screen.X / 2f) * perPixel, (screenPoint.Y - screen.Y / 2f) * perPixel, screenPoint.Z);
        return Vector3.Transform(p, CameraToWorld);
    }

    /// <summary>World to device pixels with the origin at the top left, the way backends draw.</summary>
    internal Matrix4x4 WorldToDrawPixels
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var toCamera);
            var screen = Screen;
            var perPixel = 1f / UnitsPerPixel;
            return toCamera * new Matrix4x4(
                perPixel, 0, 0, 0,
                0, -perPixel, 0, 0,
                0, 0, 1, 0,
                screen.X / 2f, screen.Y / 2f, 0, 1);
        }
    }

    protected override void OnEnabled() => EnabledCameras.Add(this);
    protected override void OnDisabled() => EnabledCameras.Remove(this);
}
