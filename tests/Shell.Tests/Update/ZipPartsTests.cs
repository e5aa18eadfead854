/*
 * Checks the small calculations behind package updates and their analytics: meta-file parsing,
 * progress windows, download time and app ids. Each theory calls one static method with plain
 * values, so no fixture, server or frame stepping is needed.
 */
using Shell.Update;

namespace Shell.Tests.Update;

public sealed class ZipPartsTests
{
    [Theory]
    [InlineData("0123abcd|5911", true, 5911)]
    [InlineData("0123abcd|5911\n", true, 5911)]
    [InlineData("0123abcd", false, 0)]
    [InlineData("0123abcd|5911|x", false, 0)]
    [InlineData("0123abcd|big", false, 0)]
    [InlineData("0123abcd|99999999999", false, 0)]
    [InlineData("0123abcd|-5", false, 0)]
    [InlineData("", false, 0)]
    public void Only_two_fields_with_a_32_bit_size_make_a_meta_file(string text, bool valid, int size)
    {
        // A trailing line break is accepted. 99999999999 is refused because it exceeds the 32-bit
        // maximum of 2147483647, and a negative size is refused as well.
        Assert.Equal(valid, ZipMeta.TryParse(text, out var meta));
        if (valid) Assert.Equal(new ZipMeta("0123abcd", size), meta);
    }

    [Theory]
    [InlineData(3, 1, false, 0f, 0.1f)]
    [InlineData(3, 2, false, 0.1f, 0.4f)]
    [InlineData(3, 3, false, 0.5f, 0.4f)]
    [InlineData(2, 1, false, 0f, 0.4f)]
    [InlineData(2, 2, false, 0.5f, 0.4f)]
    [InlineData(2, 3, false, 0.5f, 0.4f)]
    [InlineData(1, 1, false, 0f, 0.4f)]
    [InlineData(1, 1, true, 0f, 1f)]
    [InlineData(2, 4, false, 0f, 0f)]
    [InlineData(3, 0, false, 0f, 0f)]
    public void Progress_windows_follow_the_table(int total, int step, bool background, float start, float width)
    {
        // A step outside the table gives an empty window (0, 0), while a single background step
        // spans the whole bar.
        Assert.Equal(new ZipProgressWindow(start, width), ZipProgressWindow.For(step, total, background));
    }

    [Theory]
    [InlineData("10:59:50", "11:00:20", 30)]
    [InlineData("10:00:00", "11:30:05", 1805)]
    [InlineData("10:30:00", "10:30:00", 0)]
    public void Foreground_download_time_counts_minutes_and_seconds_modulo_an_hour(string start, string end, int seconds)
    {
        var day = new DateTime(2026, 1, 1);
        // The hour is dropped: 10:00:00 to 11:30:05 is 5405 seconds, and 5405 - 3600 = 1805.
        // Crossing the hour must not turn negative: 20 - 3590 + 3600 = 30.
        Assert.Equal(seconds, UpdateEvents.ClockSeconds(day + TimeSpan.Parse(start), day + TimeSpan.Parse(end)));
    }

    [Theory]
    [InlineData("puzzlelevel2", "puzzleroom2")]
    [InlineData("Level1level", "room1room")]
    [InlineData("mainapp", "mainapp")]
    public void The_analytics_app_id_turns_level_into_room(string app, string id)
    {
        // Each "level" is replaced whatever its case, and "room" is written in lower case.
        Assert.Equal(id, UpdateEvents.SubAppId(app));
    }
}
