namespace Engine.Video;

/// <summary>
/// Finds the system's ffmpeg and ffprobe. Looked up at every preparation, so installing ffmpeg
/// while the app runs, or a test pointing the search elsewhere, takes effect at once.
/// </summary>
public static class FfmpegTools
{
    /// <summary>Folders searched, separated like PATH; null searches the process's PATH.</summary>
    public static string? SearchPath { get; set; }

    /// <summary>Both tools' full paths, or null when either is missing.</summary>
    internal static (string Ffmpeg, string Ffprobe)? Locate()
    {
        var folders = (SearchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var ffmpeg = Find(folders, "ffmpeg");
        var ffprobe = Find(folders, "ffprobe");
        return ffmpeg is null || ffprobe is null ? null : (ffmpeg, ffprobe);
    }

    static string? Find(string[] folders, string name)
    {
        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
