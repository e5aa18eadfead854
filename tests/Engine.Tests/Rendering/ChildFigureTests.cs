/*
 * Checks a figure's skeleton description against the pictures painted for it, in two ways. The
 * first test packs the description and every body picture into a bundle, loads that back and
 * compares each shown image's pixel size with its painter's. The second paints the eyes straight
 * into a texture and probes single pixels, because the description and the texture count y from
 * opposite ends.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Rendering.Figure;
using Engine.Skeleton;

namespace Engine.Tests.Rendering;

public sealed class ChildFigureTests
{
    [Fact]
    public void Every_body_picture_the_skeleton_shows_is_drawn_at_its_own_size()
    {
        var writer = new BundleWriter("figure.pak3d").AddSkeleton("kid", ChildFigure.Skeleton);
        foreach (var picture in ChildFigure.Body) writer.AddTexture("body/" + picture.Name, picture.Paint().ToPng());
        var bundle = ContentBundle.FromBytes(writer.ToBytes())!;
        // Loaded bundles are the process's: this one goes when the test ends.
        try
        {
            var data = bundle.LoadAsset<SkeletonData>("kid")!;

            // The expected pairs come from the description's own JSON, not the loaded data, so an
            // image lost in loading is noticed; attachments without an image are skipped.
            var shown = JsonNode.Parse(ChildFigure.Skeleton)!["slots"]!.AsArray()
                .SelectMany(slot => slot!["attachments"]!.AsArray())
                .Where(a => a!["image"] is not null)
                .Select(a => (Attachment: (string)a!["name"]!, Asset: (string)a["image"]!["asset"]!))
                .ToList();
            // With an empty list the loop below would check nothing and still pass.
            Assert.NotEmpty(shown);
            // Keyed by name across all slots, so two attachments sharing a name would throw here.
            var attachments = data.Slots.SelectMany(s => s.Attachments).ToDictionary(a => a.Name);
            foreach (var (attachment, asset) in shown)
            {
                // Exactly one body picture must carry the asset's name.
                var picture = Assert.Single(ChildFigure.Body, p => "body/" + p.Name == asset);
                var image = attachments[attachment].Image;
                Assert.True(image is not null, attachment + " shows no picture");
                Assert.Equal(new Vector2(picture.Width, picture.Height), image.Value.PixelSize);
            }
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Pictures_painted_at_run_time_keep_the_description_the_right_way_up()
    {
        // The description counts y down from the top, the painter up from the bottom.
        var eyes = ChildFigure.Body.Single(p => p.Name == "eyes");
        var texture = eyes.Paint().ToTexture("eyes");
        var eye = ChildFigure.Face + new Vector2(-36, 6);
        // The same distance measured from the bottom edge, where the eye would land if the rows
        // were flipped.
        var mirrored = new Vector2(eye.X, eyes.Height - eye.Y);

        Assert.True(Opaque(texture, eye), "no eye where the description puts it");
        Assert.False(Opaque(texture, mirrored), "an eye where the picture upside down has one");
        Assert.True(Opaque(texture, ChildFigure.Mouth + new Vector2(0, ChildFigure.MouthRadius)), "no smile below the mouth's centre");
        Assert.False(Opaque(texture, ChildFigure.Mouth - new Vector2(0, ChildFigure.MouthRadius)), "the smile turned upside down");
    }

    // A point given from the top-left corner, y down, read from the texture, whose rows run up from the bottom.
    static bool Opaque(Engine.Rendering.Texture texture, Vector2 fromTop) =>
        texture.GetPixel((int)fromTop.X, texture.Height - 1 - (int)fromTop.Y).A > 0.5f;
}
