using Engine.App;
using Engine.Core;
using Platform.HotUpdate;
using Shell.Store;

namespace Shell.Launch;

/// <summary>
/// Loads the game-code module from the data directory's "bytes/" folder before its object's first
/// frame: the metadata images of the three libraries first, then the module, which is loaded only
/// when its detached signature verifies against the deployment's public key.
/// </summary>
public sealed class LoadDll : Behaviour
{
    const string LogPrefix = "LoadDll>>> ";

    /// <summary>The folder below the data directory that "bytes.zip" unpacks into.</summary>
    public const string BytesFolder = "bytes";

    /// <summary>The module's file name inside the folder; its signature is this name + ".sig".</summary>
    public const string ModuleFileName = "GameModule.dll.bytes";

    /// <summary>The core library, the system library and the system-core library, in this order.</summary>
    public static readonly IReadOnlyList<string> AOTMetaAssemblyNames = ["System.Private.CoreLib.dll", "System.dll", "System.Core.dll"];

    /// <summary>The file of a library's metadata image: its module name + ".bytes".</summary>
    public static string MetadataFileName(string library) => library + ".bytes";

    /// <summary>What the last start of the loader did with the module.</summary>
    public enum ModuleOutcome { NotRun = 0, Loaded = 1, Missing = 2, Refused = 3 }

    /// <summary>What the last <see cref="StartGame"/> did with the module.</summary>
    public ModuleOutcome Outcome { get; private set; }

    static string BytesDirectory => Path.Combine(AppInfo.DataPath, BytesFolder);

    protected override void OnFirstFrame() => StartGame();

    /// <summary>Loads the metadata images, then the game-code module.</summary>
    public void StartGame()
    {
        try
        {
            LoadMetadataForAOTAssemblies();
            LoadModule();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file ends the start-up step: the module stays unloaded.
            Outcome = ModuleOutcome.Missing;
            Log.Error(LogPrefix + "game-code module not loaded: " + e.Message);
        }
    }

    /// <summary>Loads the metadata images of the three libraries in superset mode, logging each result.</summary>
    public static void LoadMetadataForAOTAssemblies()
    {
        const MetadataMode mode = MetadataMode.SuperSet;
        foreach (var library in AOTMetaAssemblyNames)
        {
            var image = File.ReadAllBytes(Path.Combine(BytesDirectory, MetadataFileName(library)));
            var result = HotUpdateRuntime.LoadMetadataForAOTAssembly(image, mode);
            Log.Info(LogPrefix + "metadata " + library + " mode:" + mode + " result:" + result);
        }
    }

    void LoadModule()
    {
        var modulePath = Path.Combine(BytesDirectory, ModuleFileName);
        var module = File.ReadAllBytes(modulePath);
        var signaturePath = modulePath + ModuleSignature.FileSuffix;
        var signature = File.Exists(signaturePath) ? File.ReadAllBytes(signaturePath) : null;
        var result = HotUpdateRuntime.LoadModule(module, signature, DeploymentSettings.Current.ModulePublicKey, out var assembly);
        Outcome = result == ModuleLoadResult.Loaded ? ModuleOutcome.Loaded : ModuleOutcome.Refused;
        if (result == ModuleLoadResult.Loaded)
            Log.Info(LogPrefix + "game-code module loaded: " + assembly!.FullName);
        else
            Log.Error(LogPrefix + "game-code module not loaded: " + result);
    }
}
