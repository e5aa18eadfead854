/*
 * Checks that the static Preferences store keeps its values from one TestHost to the next when
 * both use the same data folder. Each test makes a uniquely named folder under the temp path, runs
 * one or more hosts on it in turn, and deletes it as its last step. Disposing a host writes
 * unsaved values, so a later host on that folder stands for a restart of the application. The
 * failure tests put something in the way at the path of the temporary file, FilePath plus ".tmp".
 */
using Engine.App;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class PreferencesTests
{
    static HostOptions On(string data) => new() { DataPath = data };

    [Fact]
    public void Typed_values_survive_a_restart_and_a_key_holds_one_kind()
    {
        var data = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        using (new TestHost(On(data)))
        {
            Preferences.SetInt("subapp_click_times", 3);
            Preferences.SetFloat("volume", 0.25f);
            Preferences.SetString("sub_app_id", "room1");
            Preferences.SetInt("changes", 1);
            // The same key now gets a string after an int, so the later write must displace the
            // earlier one in the other kind.
            Preferences.SetString("changes", "now text");
        }
        // No Save was called above, so these values reached the disk through the first host's
        // disposal.
        using (new TestHost(On(data)))
        {
            Assert.Equal(3, Preferences.GetInt("subapp_click_times"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            Assert.Equal("room1", Preferences.GetString("sub_app_id"));
            Assert.Equal("now text", Preferences.GetString("changes"));
            // The fallback -1 comes back because "changes" now holds text; a leftover int would
            // give 1.
            Assert.Equal(-1, Preferences.GetInt("changes", -1));
            Assert.Equal(9, Preferences.GetInt("missing", 9));
            Assert.False(Preferences.HasKey("missing"));
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_save_cut_short_leaves_its_temporary_file_and_the_old_value_is_kept()
    {
        var data = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        using (new TestHost(On(data)))
        {
            Preferences.SetString("ConfigTime", "old");
            Preferences.Save();
        }
        // What a crash in the middle of writing leaves: a torn temporary file beside the real one.
        File.WriteAllText(Preferences.FilePath + ".tmp", "{\"Strings\":{\"ConfigTime\":\"ne");
        // Starting on the torn file must neither read it nor leave it behind, and the next save
        // must still work.
        using (new TestHost(On(data)))
        {
            Assert.Equal("old", Preferences.GetString("ConfigTime"));
            Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
            Preferences.SetString("ConfigTime", "new");
            Preferences.Save();
        }
        using (new TestHost(On(data)))
            Assert.Equal("new", Preferences.GetString("ConfigTime"));
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_save_that_fails_part_way_keeps_the_old_file_whole()
    {
        var data = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        var host = new TestHost(On(data));
        Preferences.SetInt("vitialLeftFrequency0", 5);
        Preferences.Save();
        var before = File.ReadAllText(Preferences.FilePath);
        Preferences.SetInt("vitialLeftFrequency0", 6);
        Directory.CreateDirectory(Preferences.FilePath + ".tmp");  // the temporary file cannot be written
        Assert.ThrowsAny<Exception>(Preferences.Save);
        Assert.Equal(before, File.ReadAllText(Preferences.FilePath));
        // The obstacle has to go before Dispose, whose own save then writes the 6 that the failed
        // save left in memory.
        Directory.Delete(Preferences.FilePath + ".tmp");
        host.Dispose();
        using (new TestHost(On(data)))
            Assert.Equal(6, Preferences.GetInt("vitialLeftFrequency0"));
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_host_that_cannot_save_at_its_end_logs_it_and_ends_without_throwing()
    {
        var data = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        var host = new TestHost(On(data));
        Preferences.SetInt("subapp_click_times", 4);
        // The disk refuses the write (as a full or read-only data directory does).
        Directory.CreateDirectory(Preferences.FilePath + ".tmp");
        using var log = new LogCapture();

        host.Dispose();

        Assert.Contains(log.Errors, e => e.StartsWith("Preferences: not saved", StringComparison.Ordinal));
        // No save has succeeded in this folder, so the real file must not exist, not even half
        // written.
        Assert.False(File.Exists(Preferences.FilePath));
        Directory.Delete(data, true);
    }
}
