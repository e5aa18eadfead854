/*
 * Fills the data directory from the content shipped in the package, in two jobs that spread their
 * work over frames. The main-app job copies a plain folder tree on iOS; elsewhere it works like
 * the sub-app job, which fetches a version text, copies each archive over through CopyFile,
 * unpacks it and deletes it. The version text is written only after the unpacking succeeded, so
 * its presence marks finished content and an interrupted job starts over at the next launch. Both
 * jobs raise LastExtractionFailed when an archive does not unpack, and neither lowers it again.
 */
using System.Collections;
using Engine.App;
using Engine.Tasks;
using Engine.Web;
using Shell.Store;
using SQLiteExtension;

namespace Shell.Update;

public sealed partial class AppUpdateAndDownloader
{
    public const string AllSubApp = "AllSubApp";
    const string MainAppExtractedVersion = "MiniVersion";
    const string SubAppExtractedVersion = "SubAppMiniVersion";
    static readonly string[] MainAppArchives = ["bytes.zip", "mainapp.zip", "mainappraw.zip"];

    /// <summary>Whether an archive of the first-run extraction of this run failed to unpack.</summary>
    public bool LastExtractionFailed { get; private set; }

    /// <summary>Unpacks the built-in main app and game-code module on first run or a new <c>resVersion</c>; ends in <c>OnComplete("mainapp")</c>.</summary>
    public void InitGame() => StartTask(JobGuard.Run(OnExtractResource(), LogPrefix, () => ReportFailThenComplete(MAINAPP)));

    /// <summary>Unpacks the built-in sub-apps that have no version file yet; ends in <c>OnComplete("AllSubApp")</c>.</summary>
    public void InitSubApp() => StartTask(JobGuard.Run(OnExtractSubAppResource(), LogPrefix, () => ReportFailThenComplete(AllSubApp)));

    /// <summary>The package directory's address, ending with "/".</summary>
    static string PackageAddress => AppInfo.PackagePath.TrimEnd('/') + "/";

    // The package directory lies inside the app archive on Android; any archive package is read by request.
    static bool PackageReadByRequest =>
        AppInfo.Platform == RuntimePlatform.Android || AppInfo.PackagePath.StartsWith("jar:", StringComparison.OrdinalIgnoreCase);

    IEnumerator OnExtractResource()
    {
        var d = DataDirectory;
        // Both marks must hold: with 4 stored and resVersion at 5, extraction runs again although
        // mainapp.txt exists, and a deleted mainapp.txt forces it whatever number is stored.
        if (File.Exists(d + "/mainapp.txt") && AppConst.resVersion == Preferences.GetInt(MainAppExtractedVersion, 0))
        {
            ReportComplete(MAINAPP);
            yield break;
        }
        if (AppInfo.Platform == RuntimePlatform.IOS)
        {
            // The tree is copied over what is already there, so files found only in the data
            // directory stay.
            if (Directory.Exists(AppInfo.PackagePath)) CopyDirectory(AppInfo.PackagePath, d, true);
        }
        else
        {
            // The list is fetched first but held in memory until the archives are unpacked;
            // writing it now would mark unfinished content as installed.
            var list = WebRequest.Get(PackageAddress + "mainapp.txt").Send();
            yield return list;
            var text = list.Result == WebResult.Success ? list.Text : null;
            list.Dispose();
            if (text is null)
            {
                // The launch waits for this completion; it goes on with whatever content the device has.
                Log.Error(LogPrefix + "packaged mainapp.txt unreadable: " + PackageAddress + "mainapp.txt");
                // Neither mark is written on this path, so the next launch tries the extraction
                // again.
                ReportComplete(MAINAPP);
                yield break;
            }
            var unpacked = true;
            foreach (var archive in MainAppArchives)
            {
                var local = d + "/" + archive;
                // The existence of the local file is the only sign that the copy worked, so an
                // archive left by an interrupted run has to go first.
                DeviceFiles.DeleteIfExists(local);
                yield return CopyFile(PackageAddress + archive, local);
                yield return WaitEndOfFrame.Instance;
                // An archive the package does not contain is passed over and is no failure. One
                // failed unpack keeps the flag false, yet the remaining archives are still
                // unpacked.
                if (File.Exists(local)) unpacked &= ArchiveExtractor.Extract(local, d);
                yield return WaitEndOfFrame.Instance;
                DeviceFiles.DeleteIfExists(local);
                yield return WaitEndOfFrame.Instance;
            }
            if (!unpacked)
            {
                // Not recorded as done: the next launch extracts again (a full disk may have room by then).
                LastExtractionFailed = true;
                Log.Error(LogPrefix + "the built-in main app did not unpack; it is extracted again at the next launch");
                ReportFailThenComplete(MAINAPP);
                yield break;
            }
            DeviceFiles.WriteAtomic(d + "/mainapp.txt", text);
        }
        // Saved after mainapp.txt is in place: a stop between the two leaves the old number, and
        // the extraction simply repeats.
        Preferences.SetInt(MainAppExtractedVersion, AppConst.resVersion);
        Preferences.Save();
        yield return new WaitSeconds(0.1f);
        ReportComplete(MAINAPP);
    }

    IEnumerator OnExtractSubAppResource()
    {
        var d = DataDirectory;
        // Every platform but Android takes the iOS list. Names are split at commas without
        // trimming, and each becomes part of a file name as it stands.
        var builtIn = AppInfo.Platform == RuntimePlatform.Android ? AppConst.getAndroidLocalPro() : AppConst.getIosLocalPro();
        var names = builtIn.Split(',');
        Info("####Extract: OnExtractSubAppResource");
        yield return WaitEndOfFrame.Instance;
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            Info("####Extract: localAppTemp --- " + name);
            // Only the version file decides here, so a new resVersion alone does not unpack an
            // installed sub-app again.
            if (File.Exists(d + "/" + name + ".txt"))
            {
                Info("####Extract: Exists continue -- " + name);
                continue;
            }
            var list = WebRequest.Get(PackageAddress + name + ".txt").Send();
            yield return list;
            var text = list.Result == WebResult.Success ? list.Text : null;
            list.Dispose();
            // A sub-app whose list cannot be read is skipped without OnFail and without raising
            // LastExtractionFailed; the others still get their turn.
            if (text is null)
            {
                Info("####Extract: www.error -- " + name);
                continue;
            }
            string[] archives = [name + ".zip", name + "raw.zip"];
            var unpacked = true;
            for (var j = 0; j < archives.Length; j++)
            {
                var local = d + "/" + archives[j];
                Info("start copy sub app");
                DeviceFiles.DeleteIfExists(local);
                if (AppInfo.Platform == RuntimePlatform.Android) Info("start copy sub app" + PackageAddress + archives[j]);
                yield return CopyFile(PackageAddress + archives[j], local);
                yield return WaitEndOfFrame.Instance;
                if (File.Exists(local))
                {
                    unpacked &= ArchiveExtractor.Extract(local, d);
                    yield return WaitEndOfFrame.Instance;
                    DeviceFiles.DeleteIfExists(local);
                    yield return WaitEndOfFrame.Instance;
                }
                // Each name owns an equal share, halved between its two archives: with 4 names,
                // the second one (i = 1) reports 0.25 + 0.125 = 0.375, then 0.5. The divisor 2
                // must follow the length of the archive array. Skipped names report nothing, so
                // the value can jump.
                ReportProgress((float)i / names.Length + (j + 1) / 2f / names.Length);
            }
            // Without its version file this sub-app is tried again next time. The loop goes on,
            // and the job still ends in OnComplete with no OnFail.
            if (!unpacked)
            {
                LastExtractionFailed = true;
                Log.Error(LogPrefix + "the built-in sub-app " + name + " did not unpack; it is extracted again at the next launch");
                continue;
            }
            DeviceFiles.WriteAtomic(d + "/" + name + ".txt", text);
            // The store records the install only for names in the full sub-app list; a null list
            // counts as not containing the name.
            if (AppConst.getAllSubAppName()?.Contains(name) == true)
                SQLite.Instance.SetValue(MAINAPP, "install_app_" + name, AppConst.wrapVersion);
        }
        Preferences.SetInt(SubAppExtractedVersion, AppConst.resVersion);
        Preferences.Save();
        yield return new WaitSeconds(0.1f);
        ReportComplete(AllSubApp);
    }

    /// <summary>Copies one file out of the package directory; a missing source leaves nothing behind.</summary>
    public IEnumerator CopyFile(string srcFile, string desFile)
    {
        Info("CopyFile: " + srcFile);
        // The target needs a directory part, since an empty directory name makes this call throw.
        Directory.CreateDirectory(Path.GetDirectoryName(desFile)!);
        if (PackageReadByRequest)
        {
            var request = WebRequest.Get(srcFile).Send();
            yield return request;
            // An empty body writes no file, which callers notice through their File.Exists test.
            // The bytes are written out before the request is disposed.
            if (request.IsDone && request.Bytes is { Length: > 0 } bytes)
                AtomicFile.WriteBytes(desFile, bytes);
            request.Dispose();
            yield return null;
            yield return WaitEndOfFrame.Instance;
            yield break;
        }
        if (File.Exists(srcFile)) FileOperations.Copy(srcFile, desFile);
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>
    /// Copies a folder tree, overwriting; skips ".meta" files and every ".manifest" file except the
    /// folder's own bundle manifest.
    /// </summary>
    public void CopyDirectory(string sourceDirName, string destDirName, bool copySubDirs)
    {
        if (!Directory.Exists(sourceDirName)) return;
        Directory.CreateDirectory(destDirName);
        // Trailing separators are cut first because GetFileName returns an empty string for a path
        // ending in one. For "pkg/iOS/" the name is "iOS", so iOS.manifest is copied and
        // ui.manifest is not.
        var folderName = Path.GetFileName(sourceDirName.TrimEnd('/', Path.DirectorySeparatorChar));
        foreach (var file in Directory.GetFiles(sourceDirName))
        {
            if (file.EndsWith(".meta", StringComparison.Ordinal)) continue;
            if (file.EndsWith(".manifest", StringComparison.Ordinal) && !file.EndsWith(folderName + ".manifest", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(destDirName, Path.GetFileName(file)), overwrite: true);
        }
        if (!copySubDirs) return;
        // Each subfolder is judged by its own name in the recursive call, so the manifest that is
        // kept differs from level to level.
        foreach (var sub in Directory.GetDirectories(sourceDirName))
            CopyDirectory(sub, destDirName + "/" + Path.GetFileName(sub), true);
    }
}
