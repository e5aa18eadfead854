/*
 * Runs the game-code loader on its own, outside the launch page, over bytes copied from the built
 * content. The constructor resets the module runtime, starts a host on a temporary data folder,
 * loads the build's settings and copies the bytes; a test may then damage those copies before
 * RunLoader lets the loader work for one frame. Results are read from the static runtime and the
 * captured log.
 */
using Engine.App;
using Engine.Core;
using Engine.Hosting;
using Platform.HotUpdate;
using Shell.Launch;
using Shell.Store;

namespace Shell.Tests.Launch;

[Collection(BuiltContentCollection.Name)]
public sealed class LoadDllTests : IDisposable
{
    readonly BuiltContent _content;
    readonly TempDataDirectory _data = new();
    readonly TestHost _host;
    readonly LogCapture _log = new();

    public LoadDllTests(BuiltContent content)
    {
        _content = content;
        HotUpdateRuntime.Reset();
        _host = new TestHost(new HostOptions { DataPath = _data.Path, PackagePath = content.PackageFolder, CachePath = _data.Path + "/cache" });
        DeploymentSettings.Current = DeploymentSettings.Load(content.PackageFolder);
        content.ExtractBytesInto(_data.Path);
    }

    /// <summary>
    /// The log capture and host end before the temporary folder they may still use, and the static
    /// settings and runtime are cleared last for the next test.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _data.Dispose();
        DeploymentSettings.Current = new DeploymentSettings();
        HotUpdateRuntime.Reset();
    }

    string BytesFile(string name) => Path.Combine(_data.Path, LoadDll.BytesFolder, name);

    /// <summary>
    /// The component is added while its object is inactive, so its start-up waits for the
    /// activation and runs within the single frame stepped here.
    /// </summary>
    void RunLoader()
    {
        var holder = new SceneObject("Loader");
        holder.SetActive(false);
        holder.AddComponent<LoadDll>();
        holder.SetActive(true);
        _host.Step();
    }

    [Fact]
    public void The_built_module_loads_after_its_metadata_and_its_component_types_are_there()
    {
        RunLoader();

        var module = Assert.Single(HotUpdateRuntime.LoadedModules);
        Assert.NotNull(module.GetType("GameModule.Spinner"));
        // Cutting four characters turns "System.dll" into "System", the form the runtime lists.
        // Both sides are sorted, so the order of loading is not compared.
        Assert.Equal(LoadDll.AOTMetaAssemblyNames.Select(n => n[..^4]).Order(), HotUpdateRuntime.LoadedMetadata.Order());
        foreach (var library in LoadDll.AOTMetaAssemblyNames)
            Assert.Contains(_log.Infos, line => line.Contains(library) && line.Contains("mode:SuperSet") && line.EndsWith("result:Ok"));
    }

    [Fact]
    public void The_deployment_settings_of_the_build_carry_the_public_key() =>
        Assert.False(string.IsNullOrEmpty(DeploymentSettings.Current.ModulePublicKey));

    /// <summary>
    /// These names are matched by the switch below. One without a case there would leave the files
    /// intact, the module would load, and the test would fail.
    /// </summary>
    public static TheoryData<string> Faults => ["tampered byte", "missing signature", "signature of another key", "missing metadata", "missing module"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_module_that_cannot_be_trusted_or_read_stays_unloaded_with_an_error(string fault)
    {
        var modulePath = BytesFile(LoadDll.ModuleFileName);
        switch (fault)
        {
            case "tampered byte":
                var bytes = File.ReadAllBytes(modulePath);
                // Flips one bit a third of the way in and keeps the length, so the signature still
                // exists but no longer fits the bytes.
                bytes[bytes.Length / 3] ^= 0x20;
                File.WriteAllBytes(modulePath, bytes);
                break;
            case "missing signature":
                File.Delete(modulePath + ModuleSignature.FileSuffix);
                break;
            case "signature of another key":
                // The signature is well formed and covers the right bytes; just the key differs
                // from the one in the settings.
                using (var other = ModuleSignature.CreateKey())
                    File.WriteAllBytes(modulePath + ModuleSignature.FileSuffix, ModuleSignature.Sign(File.ReadAllBytes(modulePath), other));
                break;
            case "missing metadata":
                // The module and its signature stay intact here: one missing metadata file is
                // enough to keep the module out.
                File.Delete(BytesFile(LoadDll.MetadataFileName("System.dll")));
                break;
            case "missing module":
                File.Delete(modulePath);
                break;
        }

        RunLoader();

        Assert.Empty(HotUpdateRuntime.LoadedModules);
        Assert.Contains(_log.Errors, line => line.StartsWith("LoadDll>>> game-code module not loaded: "));
    }
}
