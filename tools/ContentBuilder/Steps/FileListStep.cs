using System.Text;

namespace ContentBuilder.Steps;

/// <summary>Each app's file list: "path|md5" for every staged file, sorted by path, one per line.</summary>
internal sealed class FileListStep : IBuildStep
{
    public string Name => "file lists";

    public void Run(BuildContext context)
    {
        foreach (var app in context.Apps) context.FileLists[app.Name] = ListOf(app.Files);
    }

    /// <summary>The list text of files given by path, in path order.</summary>
    public static string ListOf(SortedDictionary<string, string> files)
    {
        var text = new StringBuilder();
        foreach (var (path, file) in files) text.Append(path).Append('|').Append(Digest.Md5HexOfFile(file)).Append('\n');
        return text.ToString();
    }
}
