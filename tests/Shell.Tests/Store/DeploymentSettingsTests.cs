/*
 * Checks how DeploymentSettings is read from an optional JSON file, either in a package directory
 * or inside an app archive, and how server addresses are built from its parts. Each test has its
 * own temporary directory as the package, created by the constructor and deleted with its contents
 * by Dispose. Comparing whole settings objects relies on their value equality, so a wrong member
 * fails a test without being named in it.
 */
using System.IO.Compression;
using Shell.Store;

namespace Shell.Tests.Store;

public sealed class DeploymentSettingsTests : IDisposable
{
    readonly string _package = Path.Combine(Path.GetTempPath(), "shell-package-" + Guid.NewGuid().ToString("N"));

    public DeploymentSettingsTests() => Directory.CreateDirectory(_package);

    public void Dispose() => Directory.Delete(_package, recursive: true);

    [Fact]
    public void Without_the_file_every_setting_has_its_default()
    {
        var settings = DeploymentSettings.Load(_package);

        Assert.Equal(new DeploymentSettings(), settings);
        Assert.NotEmpty(settings.Studio);
        Assert.Equal("", settings.CollectorUrl);
    }

    [Fact]
    public void The_file_sets_the_settings_it_names_and_leaves_the_others()
    {
        File.WriteAllText(Path.Combine(_package, DeploymentSettings.FileName), """
            { "studio": "acme", "collectorUrl": "http://127.0.0.1:5000/collect", "unknown": 1 }
            """);

        var settings = DeploymentSettings.Load(_package);

        Assert.Equal(new DeploymentSettings { Studio = "acme", CollectorUrl = "http://127.0.0.1:5000/collect" }, settings);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "studio": null }""")]
    [InlineData("""{ "studio": 5 }""")]
    public void An_unreadable_file_gives_the_defaults_and_an_error(string text)
    {
        File.WriteAllText(Path.Combine(_package, DeploymentSettings.FileName), text);
        using var log = new LogCapture();

        // Broken JSON and a null or a number in place of text end the same way: Load does not
        // throw but returns the defaults and logs an error.
        Assert.Equal(new DeploymentSettings(), DeploymentSettings.Load(_package));
        Assert.Contains(log.Errors, e => e.StartsWith("deployment.json error"));
    }

    [Fact]
    public void The_file_is_read_from_inside_an_app_archive()
    {
        var archive = Path.Combine(_package, "app.apk");
        // Both usings must end before Load runs, because a zip archive's directory is written only
        // when the archive is disposed.
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(zip.CreateEntry("assets/" + DeploymentSettings.FileName).Open()))
            writer.Write("""{ "studio": "inside" }""");

        // The part before "!" is the archive's path and the part after it the folder inside. The
        // folder "other" has no such entry, which counts as a missing file and gives the defaults.
        Assert.Equal("inside", DeploymentSettings.Load("jar:file://" + archive + "!/assets/").Studio);
        Assert.Equal(new DeploymentSettings(), DeploymentSettings.Load("jar:file://" + archive + "!/other/"));
    }

    [Fact]
    public void Written_settings_read_back_equal()
    {
        var settings = new DeploymentSettings { Studio = "acme", ModulePublicKey = "AAAA", RemoteConfigUrl = "http://127.0.0.1:1/rc" };

        Assert.Equal(settings, DeploymentSettings.Parse(settings.ToJson()));
    }

    [Fact]
    public void Server_addresses_are_formed_from_labels_studio_and_endings()
    {
        var settings = new DeploymentSettings
        {
            Studio = "acme", ConfigHostLabel = "cfg", StorageHostLabel = "store", DeliveryHostLabel = "edge",
            ChinaHostLabel = "cn", DomainEnding = ".com", ChinaDomainEnding = ".cn",
        };

        // An address is label, dot, studio, ending: "cfg", "acme" and ".com" give cfg.acme.com.
        // The ending brings its own dot.
        Assert.Equal("https://cfg.acme.com/", settings.ConfigBaseAddress);
        Assert.Equal(["https://store.acme.com/", "https://edge.acme.com/"], settings.ContentHostAddresses(inChina: false));
        Assert.Equal(["https://cn.acme.cn/"], settings.ContentHostAddresses(inChina: true));
        // An explicit ConfigHostAddress takes the place of the composed address and gains the
        // closing slash.
        Assert.Equal("http://127.0.0.1:8080/", (settings with { ConfigHostAddress = "http://127.0.0.1:8080" }).ConfigBaseAddress);
    }
}
