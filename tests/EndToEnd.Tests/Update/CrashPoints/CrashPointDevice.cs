using Microsoft.Data.Sqlite;

namespace EndToEnd.Tests.Update.CrashPoints;

/// <summary>
/// What a data directory must show after a kill and after the run that follows it. Each check
/// returns the problems it found as sentences, so one run can tell every broken point at once.
/// </summary>
public static class CrashPointDevice
{
    // Folders a run fills with its own records (log, analytics journal); they differ from run to run.
    static readonly string[] RunRecords = ["logs", "analytics"];

    /// <summary>
    /// After a kill: each listed file holds the bytes of the list before the job or of the job's
    /// list, an app installed before still has a version file, and a version file that already
    /// names the job's list is true of every file.
    /// </summary>
    public static List<string> CheckAfterKill(string data, IReadOnlyDictionary<string, string> before, IReadOnlyDictionary<string, string> target)
    {
        var problems = new List<string>();
        foreach (var (app, targetText) in target)
        {
            var wanted = ContentTrees.ParseList(targetText);
            var old = before.TryGetValue(app, out var beforeText) ? ContentTrees.ParseList(beforeText) : [];
            foreach (var path in wanted.Keys.Union(old.Keys))
            {
                var file = Path.Combine(data, path);
                if (!File.Exists(file))
                {
                    if (old.ContainsKey(path)) problems.Add(path + " was installed and is gone");
                    continue;
                }
                var digest = ContentTrees.Md5Of(file);
                if (digest != wanted.GetValueOrDefault(path) && digest != old.GetValueOrDefault(path))
                    problems.Add(path + " holds bytes of neither list");
            }
            var versionFile = Path.Combine(data, app + ".txt");
            if (!File.Exists(versionFile))
            {
                if (beforeText is not null) problems.Add(app + ".txt is gone");
                continue;
            }
            var version = File.ReadAllText(versionFile);
            if (version == targetText) problems.AddRange(Mismatches(data, wanted, app + ".txt names the new list but "));
            else if (version != beforeText) problems.Add(app + ".txt holds neither list");
        }
        problems.AddRange(CheckStore(data));
        return problems;
    }

    /// <summary>After the run that follows a kill: every file and version file is the job's, and nothing is left over.</summary>
    public static List<string> CheckConverged(string data, IReadOnlyDictionary<string, string> target, IReadOnlySet<string> cleanEntries)
    {
        var problems = new List<string>();
        foreach (var (app, text) in target)
        {
            problems.AddRange(Mismatches(data, ContentTrees.ParseList(text), ""));
            var versionFile = Path.Combine(data, app + ".txt");
            if (!File.Exists(versionFile) || File.ReadAllText(versionFile) != text) problems.Add(app + ".txt is not the new list");
        }
        problems.AddRange(CheckStore(data));
        var leftovers = Entries(data).Except(cleanEntries).Order(StringComparer.Ordinal).ToList();
        if (leftovers.Count > 0) problems.Add("left over beside what a clean run leaves: " + string.Join(", ", leftovers));
        return problems;
    }

    /// <summary>Every file and folder below the data directory (relative, "/" separated), apart from the run's own records.</summary>
    public static HashSet<string> Entries(string data) =>
        Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories)
            .Select(e => Path.GetRelativePath(data, e).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(e => !RunRecords.Contains(e.Split('/')[0]))
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>The store passes SQLite's full integrity check (no store yet is fine).</summary>
    public static IEnumerable<string> CheckStore(string data)
    {
        var path = Path.Combine(data, "data.db");
        if (!File.Exists(path)) yield break;
        string answer;
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            answer = check.ExecuteScalar() as string ?? "no answer";
        }
        catch (SqliteException e)
        {
            answer = e.Message;
        }
        if (answer != "ok") yield return "data.db fails its integrity check: " + answer;
    }

    static IEnumerable<string> Mismatches(string data, Dictionary<string, string> list, string lead) =>
        list.Where(e => !File.Exists(Path.Combine(data, e.Key)) || ContentTrees.Md5Of(Path.Combine(data, e.Key)) != e.Value)
            .Select(e => lead + e.Key + " is not its new file");
}
