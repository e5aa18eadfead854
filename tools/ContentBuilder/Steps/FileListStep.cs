using System.Text;

namespace ContentBuilder.Steps;

/// <summary>Each app's file list: "path|md5" for every staged file, sorted by path, one per line.</summary>
internal sealed class FileListStep : IBuildStep
{
    public string Name => "file lists";

    public void Run(BuildContext context)
    {
        foreach (var app in context.Apps)
        {
            var text = new StringBuilder();
            foreach (var (path, file) in app.Files) text.Append(path).Append('|').Append(Digest.Md5HexOfFile(file)).Append('\n');
            context.FileLists[app.Name] = text.ToString();
        }
    }
}
