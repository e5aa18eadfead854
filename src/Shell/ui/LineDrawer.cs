/*
 * Looks up the polygon collider on its own object in the first frame and passes it to a static
 * method that also accepts another collider and object. That method sets the line's points once,
 * then requests the texture bundle, whose callback supplies the material. Later changes to the
 * collider do not reach the line.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Shell.Assets;

namespace Shell.UI;

/// <summary>Draws the outline of its object's polygon collider as a tiled, textured line.</summary>
public sealed class LineDrawer : Behaviour
{
    const string TextureBundle = "mainapp/mainapp_ui_texture.pak3d";
    const float Width = 0.035f;

    public PolygonCollider2D? pColider;

    protected override void OnFirstFrame()
    {
        pColider = GetComponent<PolygonCollider2D>();
        if (pColider is null)
        {
            Log.Warning($"LineDrawer on '{Name}': no polygon collider to outline");
            return;
        }
        DrawPolygonCollider(pColider, SceneObject);
    }

    /// <summary>Draws the closed outline of <paramref name="collider"/> on <paramref name="obj"/>, in the object's own space.</summary>
    public static void DrawPolygonCollider(PolygonCollider2D collider, SceneObject obj)
    {
        var line = obj.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = Width;
        line.UseWorldSpace = false;
        line.TextureMode = LineTextureMode.Tile;
        line.SortingOrder = 20;
        var points = collider.Points;
        // The extra position repeats the first corner to close the outline: 4 corners give 5
        // positions, with position 4 equal to corner 0.
        line.PositionCount = points.Length + 1;
        for (var k = 0; k < points.Length; k++) line.SetPosition(k, new Vector3(points[k], 0f));
        if (points.Length > 0) line.SetPosition(points.Length, new Vector3(points[0], 0f));

        AssetBundleManager.Instance.LoadAsset(TextureBundle, bundle =>
        {
            // The line may be destroyed before the bundle arrives.
            if (!line.IsAlive) return;
            var texture = bundle.LoadAsset<Texture>("line");
            if (texture is null) return;
            var pipe = bundle.LoadAsset<Material>("Custom_Pipe");
            // Copying the bundle's material keeps the texture set below out of the loaded asset.
            var material = pipe is null ? new Material("Custom_Pipe") : new Material(pipe);
            texture.WrapMode = TextureWrapMode.Repeat;
            material.SetTexture(Material.MainTextureProperty, texture);
            line.Material = material;
        }, null);
    }
}
