using ContentBuilder.GameModule;
using Platform.HotUpdate;
using Shell.Launch;

namespace ContentBuilder.Steps;

/// <summary>
/// Signs the game-code module of the source tree ("GameModule/", a C# project, compiled by the
/// compile step) and stages it under the main app's "bytes/" with the metadata images of the three libraries it was
/// compiled against, so "bytes.zip" carries them. The public key goes into deployment.json.
/// </summary>
internal sealed class GameModuleStep : IBuildStep
{
    public const string SourceFolder = "GameModule";

    public string Name => "game-code module";

    public IReadOnlyList<Type> After => [typeof(StageAppsStep), typeof(ModuleCompileStep)];

    public void Run(BuildContext context)
    {
        if (context.ModuleImage is not { } module) return;
        var mainApp = context.Apps.SingleOrDefault(a => a.Name == BuildContext.MainApp)
            ?? throw new BuildException("the game-code module needs the main app to ship in");

        using var key = SigningKey.LoadOrCreate(context.OutputRoot);
        var folder = LoadDll.BytesFolder + "/";
        StageAppsStep.StageBytes(context, mainApp, folder + LoadDll.ModuleFileName, module);
        var signature = folder + LoadDll.ModuleFileName + ModuleSignature.FileSuffix;
        StageAppsStep.StageBytes(context, mainApp, signature, StableSignature(context.Stage.PathOf(signature), module, key));
        foreach (var library in LoadDll.AOTMetaAssemblyNames)
            StageAppsStep.StageBytes(context, mainApp, folder + LoadDll.MetadataFileName(library), File.ReadAllBytes(ModuleCompiler.LibraryPath(library)));
        context.ModulePublicKey = ModuleSignature.ExportPublicKey(key);
    }

    // An ECDSA signature differs at every signing: the staged one stays while it still verifies,
    // so a rebuild of unchanged sources changes no file.
    static byte[] StableSignature(string stagedPath, byte[] module, System.Security.Cryptography.ECDsa key)
    {
        if (File.Exists(stagedPath))
        {
            var staged = File.ReadAllBytes(stagedPath);
            if (ModuleSignature.Verify(module, staged, ModuleSignature.ExportPublicKey(key)) == ModuleLoadResult.Loaded) return staged;
        }
        return ModuleSignature.Sign(module, key);
    }
}
