/*
 * Checks that the studio word set through the SDK service lands in the process-wide
 * DeploymentSettings.Current, and that the service reads it back from there. ShellHost replaces
 * those settings while it is built, so _before holds the values each test starts from, and Dispose
 * restores them before the host goes.
 */
using Engine.App;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Tests.Sdk;

/// <summary>The studio word has one source: what the SDK configuration service says is what the hosts are formed from.</summary>
public sealed class StudioWordTests : IDisposable
{
    readonly ShellHost _host = new(RuntimePlatform.Android);
    readonly DeploymentSettings _before = DeploymentSettings.Current;

    public void Dispose()
    {
        DeploymentSettings.Current = _before;
        _host.Dispose();
    }

    [Fact]
    public void Setting_the_word_on_the_service_renames_every_host()
    {
        var sdk = SDKManager.Instance;

        sdk.studio = "acme";

        var settings = DeploymentSettings.Current;
        Assert.Equal("https://config.acme.com/", settings.ConfigBaseAddress);
        Assert.All(settings.ContentHostAddresses(inChina: false).Concat(settings.ContentHostAddresses(inChina: true)),
            address => Assert.Contains(".acme.", address, StringComparison.Ordinal));
        // Equality by value against a copy with one change shows that setting the word left the
        // other settings as they were.
        Assert.Equal(_before with { Studio = "acme" }, settings);
    }

    [Fact]
    public void Settings_that_change_after_the_service_was_made_are_what_it_reports()
    {
        var sdk = SDKManager.Instance;

        DeploymentSettings.Current = _before with { Studio = "later" };

        Assert.Equal("later", sdk.studio);
    }
}
