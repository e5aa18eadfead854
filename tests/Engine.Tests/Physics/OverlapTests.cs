using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Four colliders: a box at the origin (2x2, layer 0), a circle of radius 1 at (5, 0) (layer 1),
    /// a triangle with corners (0,4), (2,4), (0,6) (layer 2) at depth 50, and a box at (10, 0) turned 45 degrees (layer 3).
    /// </summary>
    sealed class Field : IDisposable
    {
        public Field()
        {
            Host = new TestHost();
            var box = Add<BoxCollider2D>("box", Vector3.Zero, 0);
            box.Size = new Vector2(2, 2);
            Add<CircleCollider2D>("circle", new Vector3(5, 0, 0), 1).Radius = 1;
            Add<PolygonCollider2D>("triangle", new Vector3(0, 0, 50), 2).Points = [new(0, 4), new(2, 4), new(0, 6)];
            var turned = Add<BoxCollider2D>("turned", new Vector3(10, 0, 0), 3);
            turned.Size = new Vector2(2, 2);
            turned.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        }

        public TestHost Host { get; }

        static T Add<T>(string name, Vector3 position, int layer) where T : Collider2D, new()
        {
            var obj = new SceneObject(name) { Layer = layer };
            obj.Transform.LocalPosition = position;
            return obj.AddComponent<T>();
        }

        public void Dispose() => Host.Dispose();
    }

    static string Names(Collider2D[] found) => string.Join(",", found.Select(c => c.Name).OrderBy(n => n));

    [Theory]
    [InlineData(0.9f, 0.9f, "box")]
    [InlineData(1.1f, 0f, "")]
    [InlineData(5.75f, 0.75f, "")]        // inside the circle's bounding square, outside the circle
    [InlineData(5.6f, 0.6f, "circle")]
    [InlineData(0.5f, 4.5f, "triangle")]
    [InlineData(1.5f, 5.5f, "")]          // beyond the triangle's slanted edge
    [InlineData(10f, 1.35f, "turned")]    // the turned box reaches up to its corner at sqrt(2)
    [InlineData(10.9f, 0.9f, "")]         // a corner of the unturned square, outside the turned one
    public void A_point_finds_the_colliders_that_contain_it(float x, float y, string expected)
    {
        using var field = new Field();
        Assert.Equal(expected, Names(Physics2D.OverlapPointAll(new Vector2(x, y))));
    }

    [Theory]
    [InlineData(2.5f, 0f, 1.55f, "box,circle")]  // reaches across the gap of 3 to both
    [InlineData(2.5f, 0f, 1.45f, "")]
    [InlineData(0.5f, 2.5f, 1.6f, "box,triangle")]
    [InlineData(0.5f, 2.5f, 1.4f, "")]
    [InlineData(8.3f, 0f, 0.25f, "")]           // short of the turned box's left corner at 10 - sqrt(2)
    [InlineData(8.3f, 0f, 0.35f, "turned")]
    public void A_circle_finds_every_collider_it_overlaps(float x, float y, float radius, string expected)
    {
        using var field = new Field();
        Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(new Vector2(x, y), radius)));
    }

    [Theory]
    [InlineData(2.5f, 0f, 1.2f, 0.2f, 0f, "")]
    [InlineData(2.5f, 0f, 1.2f, 0.2f, 90f, "")]
    [InlineData(2.5f, 0f, 3.2f, 0.2f, 0f, "box,circle")]  // a long thin box across the gap
    [InlineData(2.5f, 0f, 3.2f, 0.2f, 90f, "")]           // the same box turned upright misses both
    [InlineData(0.5f, 2.5f, 5f, 0.2f, 0f, "")]            // lying between the box and the triangle
    [InlineData(0.5f, 2.5f, 5f, 0.2f, 90f, "box,triangle")] // standing up it crosses both
    public void A_turned_box_finds_every_collider_it_overlaps(float x, float y, float w, float h, float angle, string expected)
    {
        using var field = new Field();
        Assert.Equal(expected, Names(Physics2D.OverlapBoxAll(new Vector2(x, y), new Vector2(w, h), angle)));
    }

    [Theory]
    [InlineData(Physics2D.AllLayers, -100f, 100f, "box,circle,triangle")]
    [InlineData(1 << 1, -100f, 100f, "circle")]
    [InlineData((1 << 0) | (1 << 2), -100f, 100f, "box,triangle")]
    [InlineData(0, -100f, 100f, "")]                       // no layer
    [InlineData(Physics2D.AllLayers, -10f, 10f, "box,circle")] // the triangle's depth 50 lies outside
    [InlineData(Physics2D.AllLayers, 50f, 50f, "triangle")]
    public void Layer_masks_and_the_depth_band_narrow_the_result(int mask, float minDepth, float maxDepth, string expected)
    {
        using var field = new Field();
        Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(new Vector2(2.5f, 2.5f), 3f, mask, minDepth, maxDepth)));
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_are_not_found()
    {
        using var field = new Field();
        var box = SceneObject.Find("box")!.GetComponent<BoxCollider2D>()!;
        box.Enabled = false;
        Assert.Empty(Physics2D.OverlapPointAll(Vector2.Zero));
        box.Enabled = true;
        Assert.Single(Physics2D.OverlapPointAll(Vector2.Zero));
        SceneObject.DestroyNow(box.SceneObject);
        Assert.Empty(Physics2D.OverlapPointAll(Vector2.Zero));
    }
}
