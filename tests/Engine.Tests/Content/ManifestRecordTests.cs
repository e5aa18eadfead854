/*
 * Checks how a manifest record resolves bundle dependencies, and that the record survives being
 * written into a manifest bundle and read back. Both tests use one static record, whose entries
 * include a shared dependency and a loop.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class ManifestRecordTests
{
    static readonly ManifestRecord Record = new(new Dictionary<string, string[]>
    {
        ["page.pak3d"] = ["ui.pak3d", "comm.pak3d"],
        ["ui.pak3d"] = ["font.pak3d", "comm.pak3d"],
        ["font.pak3d"] = [],
        ["comm.pak3d"] = [],
        ["loop_a.pak3d"] = ["loop_b.pak3d"],
        ["loop_b.pak3d"] = ["loop_a.pak3d"],
    });

    /// <summary>
    /// For page the walk enters ui first, which yields font and comm, then ui itself; page's own
    /// comm is already listed, giving font, comm, ui. In the loop, loop_a is not listed as its own
    /// dependency and the walk still ends. Letter case is ignored and an unknown name gives an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("page.pak3d", new[] { "font.pak3d", "comm.pak3d", "ui.pak3d" })]
    [InlineData("PAGE.pak3d", new[] { "font.pak3d", "comm.pak3d", "ui.pak3d" })]
    [InlineData("ui.pak3d", new[] { "font.pak3d", "comm.pak3d" })]
    [InlineData("comm.pak3d", new string[0])]
    [InlineData("loop_a.pak3d", new[] { "loop_b.pak3d" })]
    [InlineData("unknown.pak3d", new string[0])]
    public void All_dependencies_are_direct_and_indirect_each_once_deepest_first(string bundle, string[] expected)
    {
        Assert.Equal(expected, Record.GetAllDependencies(bundle));
    }

    [Fact]
    public void A_folder_manifest_bundle_gives_back_its_record_under_the_fixed_name()
    {
        var bundle = ContentBundle.FromBytes(BundleWriter.ManifestBundle("mainapp", Record))!;
        try
        {
            Assert.Equal("mainapp", bundle.FileName);
            Assert.True(bundle.Contains(ManifestRecord.RecordName, BundleAssetKind.Manifest));
            var record = bundle.LoadManifest()!;
            // Direct dependencies keep the order in which they were declared.
            Assert.Equal(["ui.pak3d", "comm.pak3d"], record.GetDirectDependencies("page.pak3d"));
            Assert.Equal(Record.GetAllDependencies("page.pak3d"), record.GetAllDependencies("page.pak3d"));
            Assert.Equal(6, record.GetAllBundles().Length);
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
