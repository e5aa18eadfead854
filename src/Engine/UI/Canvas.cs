using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where a canvas lies: over the screen, in front of a camera, or in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

/// <summary>
/// The root of interface elements. A root canvas sizes itself to the screen (through its scaler)
/// and draws its tree in hierarchy order; a nested canvas with <see cref="OverrideSorting"/> draws
/// its part of the tree by its own sorting order instead.
/// </summary>
public sealed class Canvas : ScreenDrawable
{
    RenderMode _renderMode;
    bool _overrideSorting;

    /// <summary>What the canvas's walk starts from: the matrix and rectangle of its parent.</summary>
    [NonSerialized] internal DrawPose Above;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; World.Current.GetSystem<DrawSystem>()?.OrderChanged(); }
    }

    /// <summary>The camera of a camera-space canvas (and of a world canvas's pointer rays); none: the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a camera-space canvas in front of its camera, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>For a nested canvas: draw by its own sorting layer and order rather than inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { _overrideSorting = value; World.Current.GetSystem<DrawSystem>()?.OrderChanged(); }
    }

    /// <summary>Canvas units per screen pixel, set by the scaler (1 without one).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels per canvas unit at native size.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform RectTransform => Graphic.RectOf(SceneObject);

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The top-most canvas of this canvas's tree (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c is not null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// <summary>The camera that maps this canvas to the screen; null for overlays.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.WorldCamera is { IsActiveAndEnabled: true } cam ? cam : null,
                _ => root.WorldCamera is { IsActiveAndEnabled: true } worldCam ? worldCam : Camera.Main,
            };
        }
    }

    /// <summary>Whether this canvas draws a part of the tree itself (a root, or a nested canvas that overrides sorting).</summary>
    internal bool DrawsItself => IsRootCanvas || _overrideSorting;

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    protected internal override bool DrawsOverCameras => RootCanvas.EffectiveMode == RenderMode.ScreenSpaceOverlay;

    RenderMode EffectiveMode => _renderMode == RenderMode.ScreenSpaceCamera && EventCamera is null ? RenderMode.ScreenSpaceOverlay : _renderMode;

    /// <summary>World to device pixels (top-left origin) for everything under this canvas.</summary>
    internal Matrix4x4 WorldToDraw
    {
        get
        {
            var root = RootCanvas;
            if (root.EffectiveMode == RenderMode.ScreenSpaceOverlay)
                return new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, World.Current.Renderer.ScreenHeight, 0, 1);
            var camera = root.EventCamera;
            return camera is null ? Matrix4x4.Identity : camera.WorldToDrawPixels;
        }
    }

    /// <summary>Sizes and places a root canvas on the screen; nested canvases follow their parents.</summary>
    internal void UpdatePlacement()
    {
        if (!IsRootCanvas || _renderMode == RenderMode.WorldSpace) return;
        var renderer = World.Current.Renderer;
        var screen = new Vector2(renderer.ScreenWidth, renderer.ScreenHeight);
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is { Enabled: true }) ScaleFactor = scaler.ScaleFactorFor(screen);
        var rect = RectTransform;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = screen / ScaleFactor;
        var camera = EffectiveMode == RenderMode.ScreenSpaceCamera ? EventCamera : null;
        if (camera is null)
        {
            rect.LocalRotation = Quaternion.Identity;
            rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
            rect.LocalPosition = new Vector3(screen / 2f, 0f);
            return;
        }
        var scale = ScaleFactor * camera.UnitsPerPixel;
        rect.LocalRotation = camera.Transform.Rotation;
        rect.LocalScale = new Vector3(scale, scale, scale);
        rect.LocalPosition = camera.Transform.Position + camera.Forward * PlaneDistance;
    }

    public override void Draw(IRenderBackend backend)
    {
        if (!DrawsItself) return;
        if (IsRootCanvas)
        {
            UpdatePlacement();
            LayoutRebuilder.Run(this);
        }
        var visitor = new DrawVisitor(backend);
        CanvasWalker.Walk(this, ref visitor);
    }
}
