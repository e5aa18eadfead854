using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Platform.HotUpdate;

/// <summary>What an assembly image says about itself: its name and its build identity.</summary>
public sealed record AssemblyImage(AssemblyName Name, Guid BuildId)
{
    /// <summary>Reads an assembly image from bytes; none when they are not one.</summary>
    public static AssemblyImage? Read(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        try
        {
            using var pe = new PEReader(ImmutableArray.Create(bytes));
            if (!pe.HasMetadata) return null;
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly) return null;
            var definition = reader.GetAssemblyDefinition();
            var buildId = reader.GetGuid(reader.GetModuleDefinition().Mvid);
            return new AssemblyImage(definition.GetAssemblyName(), buildId);
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The build identity of a loaded assembly, to compare with an image.</summary>
    public static Guid BuildIdOf(Assembly assembly) => assembly.ManifestModule.ModuleVersionId;
}
