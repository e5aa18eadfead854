/*
 * Checks how the runtime judges metadata images: each case makes an image, loads it in one of the
 * modes and compares the result code and the list of loaded images. Valid images come from the
 * running runtime's own core library or from a built sample module, and the faulty ones are
 * derived from them or made up. The list is static, so it is reset before and after each test;
 * otherwise a library loaded earlier would answer that it is already loaded.
 */
using Platform.HotUpdate;

namespace Platform.Tests.HotUpdate;

public sealed class MetadataLoadTests : IDisposable
{
    public MetadataLoadTests() => HotUpdateRuntime.Reset();

    public void Dispose() => HotUpdateRuntime.Reset();

    static byte[] CoreLibrary() => File.ReadAllBytes(typeof(object).Assembly.Location);

    /// <summary>The same image with its build identity changed, as another build of the library would have.</summary>
    static byte[] OtherBuildOf(byte[] image)
    {
        var id = AssemblyImage.Read(image)!.BuildId.ToByteArray();
        var copy = (byte[])image.Clone();
        // The build identity is found by searching for its bytes in the file. IndexOf gives -1
        // when it is absent, and the assertion stops there before a wrong byte is changed.
        var at = copy.AsSpan().IndexOf(id);
        Assert.True(at >= 0);
        // Flipping all bits always gives a different value, 0x12 becoming 0xED for instance. Only
        // the identity changes, so the image still reads as an assembly and the mismatch is the
        // one thing to find.
        copy[at] ^= 0xFF;
        return copy;
    }

    /// <summary>
    /// A different build or an unknown library is refused only in Consistent mode; SuperSet accepts
    /// both. Broken images fail as such, and a mode outside the enum is refused even with a good
    /// image.
    /// </summary>
    public static TheoryData<string, MetadataMode, MetadataLoadResult> Cases => new()
    {
        { "runtime core library", MetadataMode.Consistent, MetadataLoadResult.Ok },
        { "runtime core library", MetadataMode.SuperSet, MetadataLoadResult.Ok },
        { "other build of the core library", MetadataMode.Consistent, MetadataLoadResult.InconsistentWithBuiltIn },
        { "other build of the core library", MetadataMode.SuperSet, MetadataLoadResult.Ok },
        { "library the runtime lacks", MetadataMode.Consistent, MetadataLoadResult.NoBuiltInLibrary },
        { "library the runtime lacks", MetadataMode.SuperSet, MetadataLoadResult.Ok },
        { "truncated image", MetadataMode.SuperSet, MetadataLoadResult.BadImage },
        { "text file", MetadataMode.Consistent, MetadataLoadResult.BadImage },
        { "empty", MetadataMode.SuperSet, MetadataLoadResult.BadImage },
        { "runtime core library", (MetadataMode)7, MetadataLoadResult.UnknownMode },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Metadata_images_are_validated_as_assemblies_in_both_modes(string image, MetadataMode mode, MetadataLoadResult expected)
    {
        var bytes = image switch
        {
            "runtime core library" => CoreLibrary(),
            "other build of the core library" => OtherBuildOf(CoreLibrary()),
            "library the runtime lacks" => SampleModule.Build("NotInTheRuntime"),
            "truncated image" => CoreLibrary()[..4096],
            "text file" => "hello, this is not an assembly"u8.ToArray(),
            _ => [],
        };

        Assert.Equal(expected, HotUpdateRuntime.LoadMetadataForAOTAssembly(bytes, mode));
        // A refused image must leave no entry behind, so the list holds one item exactly when the
        // result is Ok.
        Assert.Equal(expected == MetadataLoadResult.Ok, HotUpdateRuntime.LoadedMetadata.Count == 1);
    }

    [Fact]
    public void The_same_library_twice_answers_already_loaded()
    {
        Assert.Equal(MetadataLoadResult.Ok, HotUpdateRuntime.LoadMetadataForAOTAssembly(CoreLibrary(), MetadataMode.SuperSet));
        Assert.Equal(MetadataLoadResult.AlreadyLoaded, HotUpdateRuntime.LoadMetadataForAOTAssembly(CoreLibrary(), MetadataMode.SuperSet));
    }
}
