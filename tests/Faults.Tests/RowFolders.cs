using System.Security.Cryptography;
using System.Text;

namespace Faults.Tests;

/// <summary>
/// One row's own folders: its copy of the published server tree, of the package directory and of
/// the device, the cache, and a canary folder beside the data directory that nothing may touch.
/// </summary>
public sealed class RowFolders
{
    /// <summary>Where every request of the jobs goes: android, test build, version 1.</summary>
    public const string RootPath = "android/test/1/";

    public RowFolders(string root)
    {
        Root = root;
        Directory.CreateDirectory(Canary);
        for (var i = 0; i < 3; i++) File.WriteAllText(Path.Combine(Canary, $"keep{i}.txt"), "canary " + i);
    }

    public string Root { get; }
    public string Tree => Path.Combine(Root, "tree");
    public string Package => Path.Combine(Root, "package");
    public string Data => Path.Combine(Root, "data");
    public string Cache => Path.Combine(Root, "cache");
    public string Canary => Path.Combine(Root, "canary");

    /// <summary>The only entries the row's folder may hold after the job.</summary>
    public static readonly string[] Expected = ["tree", "package", "data", "cache", "canary"];

    /// <summary>A served file of the version folder.</summary>
    public string Served(string name) => Path.Combine(Tree, RootPath + name);

    public void Serve(string name, byte[] bytes) => File.WriteAllBytes(Served(name), bytes);

    public void Serve(string name, string text) => File.WriteAllText(Served(name), text);

    /// <summary>Replaces a sub-app's package and writes the meta file that vouches for it.</summary>
    public void ServePackage(string app, byte[] archive)
    {
        Serve(app + ".zip", archive);
        Serve(app + ".zip.txt", Md5(archive) + "|" + archive.Length);
    }

    /// <summary>Remote values as a previous run left them activated on the device.</summary>
    public void ActivateRemoteValues(string json)
    {
        var path = Path.Combine(Data, "remoteconfig", "activated.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>A path outside the data directory that a hostile name may aim at, absolute.</summary>
    public string Outside(string name) => Path.Combine(Root, name);

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string Md5(string text) => Md5(Encoding.UTF8.GetBytes(text));
}
