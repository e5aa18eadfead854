/*
 * Checks that screen points map into a UI rectangle, first on an overlay canvas at several scales,
 * then on a canvas drawn through a camera. Both tests put a 100x100 box on an 800x600 screen, step
 * one frame and compare the mapped point with values worked out by hand. Local points count from
 * the box's centre.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScreenToLocalTests
{
    // Screen 800x600; the element is 100x100 canvas units at the canvas centre.
    [Theory]
    [InlineData(800, 600, 0f, 1f)]      // reference equals the screen
    [InlineData(400, 300, 0f, 2f)]      // twice the reference
    [InlineData(1600, 1200, 1f, 0.5f)]  // half, following height
    [InlineData(400, 600, 0f, 2f)]      // width followed
    [InlineData(400, 600, 1f, 1f)]      // height followed
    [InlineData(400, 600, 0.5f, 1.41421354f)] // blended in log space
    [InlineData(400, 600, 1f, 1f, ScreenMatchMode.Expand)]   // the whole reference fits: the tighter side rules
    [InlineData(1600, 300, 1f, 0.5f, ScreenMatchMode.Expand)]
    [InlineData(400, 600, 0f, 2f, ScreenMatchMode.Shrink)]   // the reference covers the screen: the looser side rules
    public void A_screen_point_maps_into_the_rectangle_at_every_canvas_scale(int refWidth, int refHeight, float match, float expectedScale,
        ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        using var scene = new UiScene();
        var scaler = scene.Canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(refWidth, refHeight);
        scaler.MatchWidthOrHeight = match;
        // For a 400x600 reference the width ratio is 800/400 = 2 and the height ratio 600/600 = 1,
        // so a match of 0.5 gives 2^0.5 = 1.4142. For 1600x300 the ratios are 0.5 and 2: a match
        // of 1 alone would give 2, but Expand takes the smaller.
        scaler.MatchMode = mode;
        var box = new SceneObject("box", scene.Canvas.Transform, rect: true).RectTransform!;
        box.SizeDelta = new Vector2(100, 100);
        scene.Step();

        Assert.Equal(expectedScale, scene.Canvas.ScaleFactor, 4);
        // 30 pixels right of and 20 below the screen centre, where the box is centred; dividing by
        // the scale turns pixels into canvas units.
        var screen = new Vector2(400 + 30, 300 - 20);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, screen, null, out var local));
        Assert.Equal(30 / expectedScale, local.X, 3);
        Assert.Equal(-20 / expectedScale, local.Y, 3);
        // The box reaches 50 units from its centre. At scale 0.5 the 30 pixels become 60 units and
        // the point is outside; at scale 1 they are 30 and it is inside.
        Assert.Equal(30 / expectedScale <= 50, RectTransformUtility.RectangleContainsScreenPoint(box, screen));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(2.5f)]
    public void Through_a_camera_the_point_lands_in_the_canvas_plane(float orthographicSize)
    {
        using var scene = new UiScene();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.Transform.LocalPosition = new Vector3(3, 4, -10);
        scene.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        scene.Canvas.WorldCamera = camera;
        scene.Canvas.PlaneDistance = 50;
        var box = new SceneObject("box", scene.Canvas.Transform, rect: true).RectTransform!;
        box.SizeDelta = new Vector2(100, 100);
        box.AnchoredPosition = new Vector2(100, 0);
        scene.Step();

        // A camera-space canvas fills the view: canvas units stay screen pixels.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(400 + 110, 300 + 10), camera, out var local));
        // The box centre is 100 units right of the canvas centre, so a point 110 right and 10 up
        // leaves (10, 10), whatever the camera's size.
        Assert.Equal(10f, local.X, 2);
        Assert.Equal(10f, local.Y, 2);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(box, new Vector2(400, 300), camera, out var world));
        // The screen centre lies on the camera's axis at x 3, y 4; the plane is 50 in front of z
        // -10, at z 40.
        Assert.Equal(new Vector3(3, 4, 40), world);
        // The view is twice the orthographic size high and spans 600 pixels: size 5 gives 10/600,
        // about 0.01667 world units per canvas unit.
        Assert.Equal(orthographicSize * 2 / 600f, scene.Canvas.Transform.LocalScale.X, 5);
    }
}
