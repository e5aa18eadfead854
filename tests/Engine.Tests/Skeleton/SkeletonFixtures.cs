/*
 * Builds one small skeleton in memory for tests, so that they need no asset files. The JSON text
 * goes through a bundle writer into bytes, the bytes are read back as a content bundle, and the
 * skeleton is loaded from that by its asset name. A test can pass its own JSON to try another
 * figure, which is stored under the same name.
 */
using Engine.Content;
using Engine.Skeleton;
using Engine.Tests.Content;

namespace Engine.Tests.Skeleton;

/// <summary>A small figure: a root with an arm (100 px out) and a hand (50 px further), two slots, three animations.</summary>
public static class SkeletonFixtures
{
    /// <summary>
    /// "grow" gives no duration while its last key is at 0.5 s, and "rest" lasts 1 s with a single
    /// key at 0. "sleeve1" starts hidden and has no image.
    /// </summary>
    public const string Figure = """
        {
          "pixelsPerUnit": 100,
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 100 },
            { "name": "hand", "parent": "arm", "x": 50, "scaleX": 2 }
          ],
          "slots": [
            { "name": "body", "bone": "root", "attachments": [ { "name": "body_1", "image": { "asset": "skin" }, "width": 40, "height": 60 } ] },
            { "name": "arm", "bone": "arm", "attachments": [
                { "name": "sleeve", "image": { "asset": "skin" }, "x": 10, "color": "#FF000080" },
                { "name": "sleeve1", "visible": false }
            ] }
          ],
          "animations": {
            "wave": { "duration": 2, "bones": {
                "arm": { "rotate": [[0, 0], [1, 90], [2, 0]] },
                "root": { "translate": [[0, 0, 0], [2, 10, 20]] } } },
            "grow": { "bones": { "hand": { "scale": [[0, 1, 1], [0.5, 3, 1]] } } },
            "rest": { "duration": 1, "bones": { "arm": { "rotate": [[0, 0]] } } }
          }
        }
        """;

    /// <summary>The figure's bundle: its skeleton file and the 4x4 image "skin".</summary>
    public static ContentBundle Bundle(string skeletonJson = Figure) =>
        ContentBundle.FromBytes(new BundleWriter("figure.pak3d").AddSprite("skin", BundleFixtures.Png()).AddSkeleton("figure", skeletonJson).ToBytes())!;

    public static SkeletonData Data() => Bundle().LoadAsset<SkeletonData>("figure")!;
}
