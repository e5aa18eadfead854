/*
 * Checks CommandLine.Parse without starting the program: an accepted line is judged by the kind,
 * sub-app names and servers in the returned options, a refused one by its FormatException.
 */
using Desktop;
using Desktop.Jobs;

namespace EndToEnd.Tests.Update;

public sealed class JobCommandLineTests
{
    [Theory]
    [InlineData("--run update", JobKind.Update, "")]
    [InlineData("--run install puzzle --headless", JobKind.Install, "puzzle")]
    [InlineData("--run precache puzzle,music_2", JobKind.Precache, "puzzle,music_2")]
    [InlineData("--run enter coloring", JobKind.Enter, "coloring")]
    [InlineData("--run=install puzzle", JobKind.Install, "puzzle")]
    public void A_job_names_its_kind_and_sub_apps(string line, JobKind kind, string apps)
    {
        // The split at single spaces means no case can hold a quoted argument; "--run=install
        // puzzle" arrives as two arguments, with the kind still joined to the switch.
        var options = CommandLine.Parse(line.Split(' '));
        Assert.Equal(kind, options.Run!.Kind);
        Assert.Equal(apps, string.Join(",", options.Run.Apps));
    }

    [Theory]
    [InlineData("--run")]
    [InlineData("--run install")]
    [InlineData("--run install ../x")]
    [InlineData("--run precache a,,b")]
    [InlineData("--run update puzzle")]
    [InlineData("--run enter")]
    [InlineData("--run fly")]
    [InlineData("--server ftp://host/")]
    [InlineData("--server not-an-address")]
    public void A_bad_job_or_server_is_a_clear_error(string line)
    {
        Assert.Throws<FormatException>(() => CommandLine.Parse(line.Split(' ')));
    }

    [Fact]
    public void Servers_keep_their_order_and_end_with_a_slash()
    {
        // The first address gains the slash it lacks; the second already ends in one and must not
        // get another.
        var options = CommandLine.Parse(["--server", "http://a.example", "--server", "https://b.example/cdn/"]);
        Assert.Equal(["http://a.example/", "https://b.example/cdn/"], options.Servers);
    }
}
