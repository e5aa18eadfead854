/*
 * Checks that a code module is loaded only with a valid signature, and what loading and resetting
 * do to the runtime's state. Tests build a small assembly, sign its bytes with a key made for the
 * fixture, and pass bytes, signature and public key to the loader, which returns a result code and
 * the assembly. Loaded modules and their component types are static state, so the fixture resets
 * the runtime before and after each test. Modules are loaded as collectible so that a reset can
 * unload them.
 */
using System.Security.Cryptography;
using Platform.HotUpdate;

namespace Platform.Tests.HotUpdate;

public sealed class ModuleLoadTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new fixture for each test, so each test signs with its own key;
    /// Dispose releases it.
    /// </summary>
    readonly ECDsa _key = ModuleSignature.CreateKey();

    public ModuleLoadTests() => HotUpdateRuntime.Reset();

    public void Dispose()
    {
        HotUpdateRuntime.Reset();
        _key.Dispose();
    }

    string PublicKey => ModuleSignature.ExportPublicKey(_key);

    [Fact]
    public void A_signed_module_loads_and_its_types_run()
    {
        var module = SampleModule.Build(answer: 7);

        var result = HotUpdateRuntime.LoadModule(module, ModuleSignature.Sign(module, _key), PublicKey, out var assembly, collectible: true);

        Assert.Equal(ModuleLoadResult.Loaded, result);
        // The answer is built into the module, so getting 7 back shows that this module's code
        // ran.
        Assert.Equal(7, SampleModule.CallAnswer(assembly!));
        Assert.Contains(assembly!, HotUpdateRuntime.LoadedModules);
    }

    [Fact]
    public void A_loaded_module_gives_scene_files_its_component_types_until_it_is_forgotten()
    {
        var module = SampleModule.Build();
        HotUpdateRuntime.LoadModule(module, ModuleSignature.Sign(module, _key), PublicKey, out var assembly, collectible: true);

        // The resolver must return the very type of the loaded assembly, not another one of the
        // same name.
        Assert.Same(assembly!.GetType("Sample.Marker"), Engine.Content.ComponentTypes.Resolve("Sample.Marker"));

        HotUpdateRuntime.Reset();
        // After the reset the name is unknown again and resolving it throws, so no scene can pick
        // up a type of an unloaded module.
        Assert.Throws<ArgumentException>(() => Engine.Content.ComponentTypes.Resolve("Sample.Marker"));
    }

    /// <summary>
    /// Three groups: a signature that is present but does not match, a signature that is null or
    /// empty, and a public key that cannot be used. The last group includes a well-formed key on
    /// the wrong curve.
    /// </summary>
    public static TheoryData<string, ModuleLoadResult> RefusedCases => new()
    {
        { "tampered byte", ModuleLoadResult.SignatureInvalid },
        { "signature of other bytes", ModuleLoadResult.SignatureInvalid },
        { "other key", ModuleLoadResult.SignatureInvalid },
        { "no signature", ModuleLoadResult.SignatureMissing },
        { "empty signature", ModuleLoadResult.SignatureMissing },
        { "no public key", ModuleLoadResult.NoPublicKey },
        { "public key not base64", ModuleLoadResult.NoPublicKey },
        { "public key of another curve", ModuleLoadResult.NoPublicKey },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void A_module_whose_signature_does_not_verify_is_not_loaded(string fault, ModuleLoadResult expected)
    {
        var module = SampleModule.Build();
        byte[]? signature = ModuleSignature.Sign(module, _key);
        var publicKey = PublicKey;
        switch (fault)
        {
            case "tampered byte":
                // The signature was made above over the unchanged bytes. Flipping one bit in the
                // middle keeps the length, so only the signature check can notice it.
                module[module.Length / 2] ^= 0x01;
                break;
            case "signature of other bytes":
                // Made with the right key but over another module, so it is a genuine signature
                // that does not belong to these bytes.
                signature = ModuleSignature.Sign(SampleModule.Build(answer: 1), _key);
                break;
            case "other key":
                // Only the public key changes; the signature still comes from the fixture's key,
                // so the two no longer match.
                using (var other = ModuleSignature.CreateKey()) publicKey = ModuleSignature.ExportPublicKey(other);
                break;
            case "no signature":
                signature = null;
                break;
            case "empty signature":
                signature = [];
                break;
            case "no public key":
                publicKey = "";
                break;
            case "public key not base64":
                publicKey = "not a key!";
                break;
            case "public key of another curve":
                // This is valid base64 and a valid key, but on P-384, so it has to be refused by
                // its curve and not by its format.
                using (var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384)) publicKey = Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo());
                break;
        }

        var result = HotUpdateRuntime.LoadModule(module, signature, publicKey, out var assembly, collectible: true);

        Assert.Equal(expected, result);
        // A refusal gives no assembly and leaves the list of loaded modules empty, whatever the
        // reason.
        Assert.Null(assembly);
        Assert.Empty(HotUpdateRuntime.LoadedModules);
    }

    [Fact]
    public void Signed_bytes_that_are_no_assembly_are_refused_as_a_bad_image()
    {
        var junk = new byte[512];
        // The junk is properly signed, so the signature check passes and the refusal must come
        // from reading the image. The fixed seed keeps the bytes the same on each run.
        new Random(3).NextBytes(junk);
        Assert.Equal(ModuleLoadResult.BadImage, HotUpdateRuntime.LoadModule(junk, ModuleSignature.Sign(junk, _key), PublicKey, out _, collectible: true));
    }

    [Fact]
    public void A_second_module_of_the_same_name_is_refused_while_the_first_is_loaded()
    {
        // Both builds carry the sample module's default name and differ only in their answer.
        var first = SampleModule.Build(answer: 1);
        var second = SampleModule.Build(answer: 2);
        HotUpdateRuntime.LoadModule(first, ModuleSignature.Sign(first, _key), PublicKey, out var loaded, collectible: true);

        var result = HotUpdateRuntime.LoadModule(second, ModuleSignature.Sign(second, _key), PublicKey, out _, collectible: true);

        Assert.Equal(ModuleLoadResult.AlreadyLoaded, result);
        // The first module must go on working after the refusal, still answering 1 and not the
        // second's 2.
        Assert.Equal(1, SampleModule.CallAnswer(loaded!));
    }

    [Fact]
    public void Reset_unloads_collectible_modules_so_the_same_name_loads_again()
    {
        var first = SampleModule.Build(answer: 1);
        HotUpdateRuntime.LoadModule(first, ModuleSignature.Sign(first, _key), PublicKey, out _, collectible: true);
        // Without this reset the second load would be refused for its name, as in the test above.
        HotUpdateRuntime.Reset();

        var second = SampleModule.Build(answer: 2);
        Assert.Equal(ModuleLoadResult.Loaded, HotUpdateRuntime.LoadModule(second, ModuleSignature.Sign(second, _key), PublicKey, out var again, collectible: true));
        Assert.Equal(2, SampleModule.CallAnswer(again!));
        // The list holds the new module alone, so the reset has dropped the first and it does not
        // come back with the second load.
        Assert.Same(again, Assert.Single(HotUpdateRuntime.LoadedModules));
    }
}
