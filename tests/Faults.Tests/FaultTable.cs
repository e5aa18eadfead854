/*
 * Lists the fault rows as static data: FaultSuiteTests turns the row names into test cases, and
 * FaultWorld runs the rows and keys their outcomes by name. The rows are built once, when the
 * class is initialised, but an Arrange delegate does its work later, on the folders of the row it
 * is handed. The helpers below the table are such work: they rewrite served files before the job
 * starts. Static initialisers run in textual order, so the event arrays must stay above Rows;
 * moved below it, they would still be null when the rows capture them.
 */
using ContentServer;
using FaultServer;
using static Faults.Tests.Job;
using static Faults.Tests.ServedBy;

namespace Faults.Tests;

/// <summary>
/// Every fault the suite plays, one row each: the job it hits, the server that plays it, and the
/// result line and events the job must end with.
/// </summary>
public static class FaultTable
{
    /// <summary>
    /// Evaluates to "/android/test/1/", the version folder as a request path. RootPath has no
    /// leading slash but ends in one, so file names are appended directly, while RowFolders.Served
    /// joins the same RootPath to a folder on disk.
    /// </summary>
    const string V = "/" + RowFolders.RootPath;
    /// <summary>
    /// A fault here hits the update before it has anything to compare, which is why rows that break
    /// this path expect no events. The nginx redirect row also builds on it: "/moved" + List gives
    /// "/moved/android/test/1/mainapp.txt", which the alias block maps back onto the row's tree.
    /// </summary>
    const string List = V + "mainapp.txt";
    /// <summary>
    /// FaultWorld.Publish writes this file with 65,536 random bytes, so the published list differs
    /// from the golden device here and the update has to fetch it. The size matters to the slow
    /// row, whose ChunkBytes of 40,000 is smaller than the file; shrink the file below that and the
    /// row loses its pauses between chunks.
    /// </summary>
    const string ContentFile = V + "mainapp/texts/big.bin";
    /// <summary>
    /// This path is also a prefix of its own meta file, "/android/test/1/puzzle.zip.txt", which the
    /// install probes first. Faults meant for the archive therefore need an exact match, which Wire
    /// below arranges.
    /// </summary>
    const string Archive = V + "puzzle.zip";
    /// <summary>
    /// Pre-cache counterpart of Archive. The pre-cache probes music.txt rather than a meta file, as
    /// the 503 row for its probe shows.
    /// </summary>
    const string MusicArchive = V + "music.zip";
    /// <summary>
    /// No line holds a '|', so nothing in it can pass for a "path|digest" line. Served as
    /// puzzle.zip it goes through Serve, which leaves the meta file alone, so the digest and length
    /// there still describe the real archive and the mismatch is what the row expects to be
    /// reported.
    /// </summary>
    const string Html = "<!DOCTYPE html>\n<html><head><title>Error</title></head>\n<body><h1>Something went wrong</h1></body>\n</html>\n";

    /// <summary>
    /// Expected when a job ends before its start event, as with a refused connection or a failed
    /// probe, and also on a read-only disk, where the analytics service does not start. Rows share
    /// these array instances and run at the same time, so the arrays must not be written to.
    /// </summary>
    static readonly string[] None = [];
    /// <summary>
    /// The start event follows a usable file list: a 404 for the list expects None, a 500 for a
    /// content file expects this pair.
    /// </summary>
    static readonly string[] UpdateFailed = ["update_start", "update_fail"];
    static readonly string[] Updated = ["update_start", "update_completed"];
    /// <summary>
    /// The start event follows the probe but precedes the version file, so a 503 for the probe
    /// expects None and a 500 for puzzle.txt expects this pair. Pre-cache rows use it too when a
    /// file arrives whole but is rejected, such as an HTML version file or a flipped byte.
    /// </summary>
    static readonly string[] InstallFailed = ["download_start", "download_fail"];
    static readonly string[] InstallEvents = ["download_start", "download_completed"];
    /// <summary>
    /// A pre-cache whose archive transfer breaks off (reset, stall, endless body, full disk) is
    /// expected to send no failure event, although its result line still reports the failure.
    /// </summary>
    static readonly string[] PrecacheCut = ["download_start"];

    /// <summary>
    /// FaultRow.Succeeds tests how the result line begins. This one matches none of its prefixes,
    /// so the row expects exit code 1 and the old files kept.
    /// </summary>
    const string UpdateFail = "result: OnFail mainapp";
    /// <summary>
    /// Begins with "result: OnComplete", so Succeeds is true, and the row expects exit code 0 and
    /// the published files installed.
    /// </summary>
    const string UpdateDone = "result: OnComplete mainapp";
    const string InstallFail = "result: OnFail puzzle";
    const string InstallDone = "result: OnComplete puzzle";
    const string PrecacheFail = "result: OnBGDFail music";
    const string PrecacheDone = "result: OnBGDComplete music";

    /// <summary>
    /// Sets Exact for archives only: Wire(Archive, ...) must leave "puzzle.zip.txt" alone, or the
    /// fault would strike the probe and the job would end before download_start. The chunked rows
    /// bypass this helper and use the prefix "/" to cover all requests.
    /// </summary>
    static WireRule Wire(string prefix, WireFault fault) => new(prefix, fault) { Exact = prefix.EndsWith(".zip", StringComparison.Ordinal) };

    /// <summary>
    /// Names must be unique, because FaultWorld builds a dictionary from them and a duplicate
    /// throws there, failing the whole suite. Order here does not decide the schedule, since
    /// FaultWorld sorts by expected duration. Launch rows share one result line whatever their
    /// update did, so they must set InstallsNew; without it, Succeeds would be judged from that
    /// line.
    /// </summary>
    public static IReadOnlyList<FaultRow> Rows { get; } =
    [
        // Transport faults, on the byte-level fault server.
        new("update: connection refused", Update, Nobody, UpdateFail, None),
        new("install: connection refused", Install, Nobody, InstallFail, None),
        new("precache: connection refused", Precache, Nobody, PrecacheFail, None),
        new("update: reset mid-body", Update, WireFaults, UpdateFail, UpdateFailed) { Wire = Wire(ContentFile, WireFault.ResetMidBody) },
        new("install: reset mid-body", Install, WireFaults, InstallFail, InstallFailed) { Wire = Wire(Archive, WireFault.ResetMidBody) },
        new("precache: reset mid-body", Precache, WireFaults, PrecacheFail, PrecacheCut) { Wire = Wire(MusicArchive, WireFault.ResetMidBody) },
        new("update: body shorter than its length", Update, WireFaults, UpdateFail, UpdateFailed) { Wire = Wire(ContentFile, WireFault.LongLength) },
        new("install: body shorter than its length", Install, WireFaults, InstallFail, InstallFailed) { Wire = Wire(Archive, WireFault.LongLength) },
        new("update: body closes early without a length", Update, WireFaults, UpdateFail, UpdateFailed) { Wire = Wire(ContentFile, WireFault.CloseWithoutLength) },
        new("install: body closes early without a length", Install, WireFaults, InstallFail, InstallFailed) { Wire = Wire(Archive, WireFault.CloseWithoutLength) },
        new("update: stall before the headers of the file list", Update, WireFaults, UpdateFail, None) { Wire = Wire(List, WireFault.StallBeforeHeaders) },
        new("install: stall before the headers of the archive", Install, WireFaults, InstallFail, InstallFailed) { Wire = Wire(Archive, WireFault.StallBeforeHeaders) },
        new("update: stall mid-body", Update, WireFaults, UpdateFail, UpdateFailed) { Wire = Wire(ContentFile, WireFault.StallMidBody) },
        new("install: stall mid-body", Install, WireFaults, InstallFail, InstallFailed) { Wire = Wire(Archive, WireFault.StallMidBody) },
        new("precache: stall mid-body", Precache, WireFaults, PrecacheFail, PrecacheCut) { Wire = Wire(MusicArchive, WireFault.StallMidBody) },
        new("update: slow but live server, 10 s pauses", Update, WireFaults, UpdateDone, Updated)
            { Wire = Wire(ContentFile, WireFault.SlowButLive) with { PauseMs = 10_000, ChunkBytes = 40_000 } },
        new("install: slow but live server, 10 s pauses", Install, WireFaults, InstallDone, InstallEvents)
            { Wire = Wire(Archive, WireFault.SlowButLive) with { PauseMs = 10_000, ChunkBytes = 12_000 } },
        new("update: endless file list", Update, WireFaults, UpdateFail, None) { Wire = Wire(List, WireFault.EndlessBody) },
        new("update: endless content file", Update, WireFaults, UpdateFail, UpdateFailed) { Wire = Wire(ContentFile, WireFault.EndlessBody) },
        new("install: endless archive", Install, WireFaults, InstallFail, InstallFailed) { Wire = Wire(Archive, WireFault.EndlessBody) },
        new("precache: endless archive", Precache, WireFaults, PrecacheFail, PrecacheCut) { Wire = Wire(MusicArchive, WireFault.EndlessBody) },
        new("update: chunked transfer", Update, WireFaults, UpdateDone, Updated) { Wire = new("/", WireFault.Chunked) { ChunkBytes = 5000 } },
        new("install: chunked transfer", Install, WireFaults, InstallDone, InstallEvents) { Wire = new("/", WireFault.Chunked) { ChunkBytes = 5000 } },
        new("update: gzip the client did not ask for", Update, WireFaults, UpdateFail, UpdateFailed) { Wire = Wire(ContentFile, WireFault.UnaskedGzip) },
        new("install: gzip the client did not ask for", Install, WireFaults, InstallFail, InstallFailed) { Wire = Wire(Archive, WireFault.UnaskedGzip) },
        new("install: redirect", Install, WireFaults, InstallDone, InstallEvents) { Wire = Wire(Archive, WireFault.Redirect) },

        // Status answers, on the content server.
        new("update: 404 for the file list", Update, ContentHost, UpdateFail, None) { Rule = new FaultRule { Prefix = List, Status = 404 } },
        new("update: 500 for a content file", Update, ContentHost, UpdateFail, UpdateFailed) { Rule = new FaultRule { Prefix = ContentFile, Status = 500 } },
        new("update: 503 for the file list", Update, ContentHost, UpdateFail, None) { Rule = new FaultRule { Prefix = List, Status = 503 } },
        new("install: 503 for the probe", Install, ContentHost, InstallFail, None) { Rule = new FaultRule { Prefix = Archive + ".txt", Status = 503 } },
        new("install: 500 for the version file", Install, ContentHost, InstallFail, InstallFailed) { Rule = new FaultRule { Prefix = V + "puzzle.txt", Status = 500 } },
        new("precache: 503 for the probe", Precache, ContentHost, PrecacheFail, None) { Rule = new FaultRule { Prefix = V + "music.txt", Status = 503 } },

        // On nginx.
        new("update: nginx, all well", Update, Nginx, UpdateDone, Updated),
        new("install: nginx, all well", Install, Nginx, InstallDone, InstallEvents),
        new("install: nginx, 404 for the archive", Install, Nginx, InstallFail, InstallFailed) { Arrange = f => File.Delete(f.Served("puzzle.zip")) },
        new("update: nginx, redirect of the file list", Update, Nginx, UpdateDone, Updated)
            { NginxLocations = "location = " + List + " { return 302 /moved" + List + "; }\nlocation /moved/ { alias {tree}/; }" },

        // What the server's files say.
        new("update: HTML error page with status 200 as the file list", Update, ContentHost, UpdateFail, None) { Arrange = f => f.Serve("mainapp.txt", Html), Says = "更新失败" },
        new("install: HTML error page with status 200 as the version file", Install, ContentHost, InstallFail, InstallFailed) { Arrange = f => f.Serve("puzzle.txt", Html), Says = "not a file list" },
        new("install: HTML error page with status 200 as the archive", Install, ContentHost, InstallFail, InstallFailed) { Arrange = f => f.Serve("puzzle.zip", Html), Says = "does not match its meta file" },
        new("precache: HTML error page with status 200 as the version file", Precache, ContentHost, PrecacheFail, InstallFailed) { Arrange = f => f.Serve("music.txt", Html) },
        new("update: a file whose digest differs from the list", Update, ContentHost, UpdateFail, UpdateFailed)
            { Arrange = f => f.Serve("mainapp/texts/big.bin", "not the listed bytes"), Says = "does not match its digest" },
        new("update: a list with hostile paths", Update, ContentHost, UpdateDone, Updated) { Arrange = HostileList, Says = "file list path leaves the data directory" },
        new("install: archive entry with a traversal", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => Hostile(f, "../canary/evil.txt"), Says = "unzip refused" },
        new("install: archive entry with an absolute path", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => Hostile(f, f.Outside("absolute-evil.txt")), Says = "unzip refused" },
        new("install: archive entry with backslashes", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => Hostile(f, "puzzle\\..\\..\\backslash-evil.txt"), Says = "unzip refused" },
        new("install: archive entry that is a symbolic link", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => Hostile(f, "puzzle/texts/link", "../../../canary"u8.ToArray(), link: true), Says = "symbolic link" },
        new("install: truncated archive", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => f.ServePackage("puzzle", Archives.Truncated(File.ReadAllBytes(f.Served("puzzle.zip")))) },
        new("install: a flipped byte in an entry", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => f.ServePackage("puzzle", Archives.FlippedEntryByte(File.ReadAllBytes(f.Served("puzzle.zip")))), Says = "CRC-32" },
        new("precache: a flipped byte in an entry", Precache, ContentHost, PrecacheFail, InstallFailed)
            { Arrange = f => f.ServePackage("music", Archives.FlippedEntryByte(File.ReadAllBytes(f.Served("music.zip")))), Says = "CRC-32" },
        new("install: meta file with a wrong digest", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => f.Serve("puzzle.zip.txt", RowFolders.Md5("other") + "|" + new FileInfo(f.Served("puzzle.zip")).Length), Says = "does not match its meta file" },
        new("install: meta file with a wrong size", Install, ContentHost, InstallFail, InstallFailed)
            { Arrange = f => f.Serve("puzzle.zip.txt", RowFolders.Md5(File.ReadAllBytes(f.Served("puzzle.zip"))) + "|" + (new FileInfo(f.Served("puzzle.zip")).Length + 100)), Says = "does not match its meta file" },

        // Invalid documents and server lists.
        // Without its configuration the build knows no version folder (wrapVersion 0): the update fails cleanly.
        new("update: config.json is not JSON", Update, ContentHost, UpdateFail, None)
            { Arrange = f => File.WriteAllText(Path.Combine(f.Package, "config.json"), "{ \"DebugMode\": tru"), Says = "config.json error" },
        new("update: deployment.json is not JSON", Update, ContentHost, UpdateDone, Updated) { Arrange = f => File.WriteAllText(Path.Combine(f.Package, "deployment.json"), "[1, 2") },
        new("update: main_app_urls is not JSON", Update, ContentHost, UpdateDone, Updated)
            { Arrange = f => f.ActivateRemoteValues("""{"main_app_urls": "{\"urls\": [{\"url\": }"}"""), Says = "RemoteConfig Error" },
        new("update: kept remote values are not JSON", Update, ContentHost, UpdateDone, Updated) { Arrange = f => f.ActivateRemoteValues("{\"main_app_urls\": "), Says = "unreadable" },
        new("update: a server list whose entries are all empty", Update, ContentHost, UpdateFail, None)
        {
            Arrange = f => f.ActivateRemoteValues("""{"main_app_urls": "{\"urls\": [{\"url\": \"\", \"slash\": \"/\", \"suffix\": \"\"}], \"test_urls\": [{\"url\": \"\", \"slash\": \"/\", \"suffix\": \"\"}]}"}"""),
            NoRequests = true,
        },

        // The whole launch: it reaches the main page whatever the update did, and keeps old files whole when that failed.
        new("launch: all well", Launch, ContentHost, RowRunner.LaunchResult, Updated) { InstallsNew = true },
        new("launch: connection refused", Launch, Nobody, RowRunner.LaunchResult, None) { InstallsNew = false },
        new("launch: stall before the headers of the file list", Launch, WireFaults, RowRunner.LaunchResult, None)
            { Wire = Wire(List, WireFault.StallBeforeHeaders), InstallsNew = false },
        new("launch: stall mid-body of a content file", Launch, WireFaults, RowRunner.LaunchResult, ["update_start"])
            { Wire = Wire(ContentFile, WireFault.StallMidBody), InstallsNew = false },
        new("launch: SDK configuration document is not JSON", Launch, ContentHost, RowRunner.LaunchResult, Updated)
            { Arrange = f => WriteTree(f, "com.studio.kidsshell/1.0.0.json", "{\"config\": [tru"), InstallsNew = true, Says = "Download Config not a JSON document" },
        new("launch: HTML error page with status 200 as the file list", Launch, ContentHost, RowRunner.LaunchResult, None)
            { Arrange = f => f.Serve("mainapp.txt", Html), InstallsNew = false },

        // The data directory.
        new("update: full data directory", Update, ContentHost, UpdateFail, UpdateFailed) { Disk = DataDisk.Full },
        new("install: full data directory", Install, ContentHost, InstallFail, InstallFailed) { Disk = DataDisk.Full },
        new("precache: full data directory", Precache, ContentHost, PrecacheFail, PrecacheCut) { Disk = DataDisk.Full },
        // The analytics journal cannot be kept on a read-only disk, so the service never starts and sends nothing.
        new("update: read-only data directory", Update, ContentHost, UpdateFail, None) { Disk = DataDisk.ReadOnly },
        new("install: read-only data directory", Install, ContentHost, InstallFail, None) { Disk = DataDisk.ReadOnly },
    ];

    /// <summary>
    /// Throws InvalidOperationException when no row, or more than one, has this exact name.
    /// </summary>
    public static FaultRow Named(string name) => Rows.Single(r => r.Name == name);

    /// <summary>The published list plus lines whose paths leave the data directory, each served with its bytes.</summary>
    static void HostileList(RowFolders folders)
    {
        // The digest is computed from real text, so each added line is well formed and its path is
        // the only thing to object to.
        const string evil = "evil bytes";
        var digest = RowFolders.Md5(evil);
        // The list must end in a newline, or the first added line would merge with the last listed
        // one. With data at Root/data, "../canary/evil.txt" points into the canary folder and
        // "mainapp/../../dotdot-evil.txt" climbs to Root/dotdot-evil.txt. Installed.Listed drops
        // all four forms, by leading slash, backslash or ".." segment, so they do not count as
        // expected files.
        var lines = File.ReadAllText(folders.Served("mainapp.txt"))
            + "../canary/evil.txt|" + digest + "\n"
            + folders.Outside("absolute-evil.txt") + "|" + digest + "\n"
            + "mainapp\\..\\..\\backslash-evil.txt|" + digest + "\n"
            + "mainapp/../../dotdot-evil.txt|" + digest + "\n";
        // The genuine lines stay in place because the row expects the update to complete while it
        // reports the bad paths. The altered list is also what Installed.Listed digests as the
        // version file.
        folders.Serve("mainapp.txt", lines);
    }

    /// <summary>
    /// Writes relative to the root of the served tree, where RowFolders.Serve is confined to the
    /// version folder. The launch row needs this for the SDK configuration document, which lies
    /// outside that folder.
    /// </summary>
    static void WriteTree(RowFolders folders, string path, string text)
    {
        // The path must be relative: Path.Combine discards the tree folder when its second
        // argument is rooted.
        var full = Path.Combine(folders.Tree, path);
        // Does nothing when the folder exists; without it, writing into a folder the tree lacks
        // would throw.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Goes through ServePackage so that the meta file matches the altered archive. With a stale
    /// meta file the install would stop at "does not match its meta file" and the unzip checks
    /// these rows aim at would not be reached. Omitted bytes become the ten bytes of "evil bytes";
    /// the link row passes its target instead, where "../../../canary" seen from data/puzzle/texts
    /// leads to the canary folder.
    /// </summary>
    static void Hostile(RowFolders folders, string entry, byte[]? bytes = null, bool link = false) =>
        folders.ServePackage("puzzle", Archives.WithEntry(File.ReadAllBytes(folders.Served("puzzle.zip")), entry, bytes ?? "evil bytes"u8.ToArray(), link));
}
