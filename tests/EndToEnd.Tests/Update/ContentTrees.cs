using System.Security.Cryptography;
using ContentBuilder;
using Desktop.Content;

namespace EndToEnd.Tests.Update;

/// <summary>Content source trees and their builds in a temporary folder, removed at the end.</summary>
public sealed class ContentTrees : IDisposable
{
    public ContentTrees() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "content-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>The repository's sample content sources.</summary>
    public static string SampleSources => EmbeddedContent.FindSources() ?? throw new InvalidOperationException("content/ not found");

    /// <summary>A copy of the sample sources (without build outputs) to change freely.</summary>
    public string CopyOfSample(string name) => SourceTree.Copy(SampleSources, Path.Combine(Root, name));

    /// <summary>Builds a source tree into a folder of its own; returns that folder.</summary>
    public string Build(string sources, string name)
    {
        var output = Path.Combine(Root, name);
        ContentBuild.Run(sources, output);
        return output;
    }

    /// <summary>An app's file list as path → digest.</summary>
    public static Dictionary<string, string> ReadList(string file) => ParseList(File.ReadAllText(file));

    /// <summary>The text of a file list as path → digest.</summary>
    public static Dictionary<string, string> ParseList(string text) =>
        text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length >= 3).Select(l => l.Split('|')).ToDictionary(f => f[0], f => f[1]);

    public static string Md5Of(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
