using Engine.App;
using Shell.Services;

namespace Shell.Update;

/// <summary>
/// What a downloaded sub-app package must be before any of it is installed: it writes only below
/// the app's own folders ("NAME/" and "NAMEraw/"), it holds every file its version file lists, and
/// its bytes were checked, against the meta file when one vouched for the archive, else each
/// unpacked file against the digest its version file gives.
/// </summary>
internal sealed class PackageRules
{
    readonly string _app;
    readonly Dictionary<string, string> _listed;
    readonly bool _archiveChecked;

    /// <param name="app">The sub-app's name.</param>
    /// <param name="versionFileText">The version file fetched for this install.</param>
    /// <param name="archiveChecked">Whether the archive matched its meta file's digest and size.</param>
    public PackageRules(string app, string versionFileText, bool archiveChecked)
    {
        _app = app;
        _archiveChecked = archiveChecked;
        _listed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in FileList.SplitLines(versionFileText))
        {
            if (FileList.TryParse(line, "", out var entry)) _listed[entry.Path.Trim()] = entry.Digest;
        }
    }

    /// <summary>Whether an entry lies below the app's own folders.</summary>
    public bool AllowsEntry(string entryName) =>
        entryName.StartsWith(_app + "/", StringComparison.Ordinal) || entryName.StartsWith(_app + "raw/", StringComparison.Ordinal);

    /// <summary>
    /// Checks the unpacked, still staged files against the version file; the reason of the first
    /// mismatch, or null when the package may be installed.
    /// </summary>
    public string? Check(IReadOnlyList<PlannedEntry> plan)
    {
        var files = plan.Where(item => !item.IsFolder).ToDictionary(item => item.Entry.FullName, StringComparer.Ordinal);
        foreach (var path in _listed.Keys)
        {
            if (!files.ContainsKey(path)) return "the package lacks " + path + " of its version file";
        }
        if (_archiveChecked) return null;
        // Without a meta file nothing vouched for the archive: every file it holds must be listed with its digest.
        foreach (var (path, item) in files)
        {
            if (!_listed.TryGetValue(path, out var digest) || digest.Length == 0) return path + " is not in the version file with a digest";
            if (!UpdatePlan.Matches(Util.md5file(item.Staged), digest)) return path + " does not match its digest in the version file";
        }
        return null;
    }
}
