using System.Diagnostics;

namespace ContentBuilder.Steps;

/// <summary>
/// Files the servers serve beside the apps, from "server/" of the sources and of the drawn art, at
/// the same path in the server tree: the SDK configuration documents, their media, the ad server's creatives. A
/// "NAME.lavfi" file is an ffmpeg filter graph (a picture line and, optionally, a sound line) that
/// becomes the video NAME, made at build time.
/// </summary>
internal sealed class ServerFilesStep : IBuildStep
{
    public const string Folder = "server";
    public const string VideoSource = ".lavfi";

    public string Name => "server files";

    public void Run(BuildContext context)
    {
        foreach (var (relative, file) in ArtStep.FilesBelow(context, Folder))
        {
            if (relative.EndsWith(VideoSource, StringComparison.Ordinal))
                context.Server.Write(relative[..^VideoSource.Length], Video(file));
            else
                context.Server.Copy(relative, file);
        }
    }

    // Fixed seeds in the graph, one encoder thread and no metadata: the same graph gives the same bytes.
    static byte[] Video(string graphFile)
    {
        var lines = File.ReadAllLines(graphFile).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
        if (lines.Length is < 1 or > 2) throw new BuildException(graphFile + ": one picture graph line and at most one sound graph line");
        var output = Path.Combine(Path.GetTempPath(), "content-video-" + Guid.NewGuid().ToString("N") + Path.GetExtension(graphFile[..^VideoSource.Length]));
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        var arguments = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin", "-y" };
        foreach (var graph in lines) arguments.AddRange(["-f", "lavfi", "-i", graph]);
        arguments.AddRange(["-shortest", "-c:v", "libx264", "-threads", "1", "-pix_fmt", "yuv420p"]);
        if (lines.Length == 2) arguments.AddRange(["-c:a", "aac"]);
        arguments.AddRange(["-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1", output]);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(output))
                throw new BuildException(graphFile + ": ffmpeg failed: " + errors.Result.Trim());
            return File.ReadAllBytes(output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new BuildException("ffmpeg is missing: install it to build " + graphFile);
        }
        finally
        {
            File.Delete(output);
        }
    }
}
