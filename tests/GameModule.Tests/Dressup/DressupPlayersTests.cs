/*
 * Exercises DressupPlayers against a real SQLite store, checking both the players it lists and the
 * raw JSON array it leaves under mainapp/creatplayerconfig. The test framework makes a new
 * instance for each test, so the constructor and Dispose bracket every case with a host and an
 * open store. Each test saves through DressupPlayers or first seeds the raw value, then reads back
 * through List and Stored.
 */
using Engine.App;
using Engine.Hosting;
using GameModule.Games.Dressup;
using Shell.Services;
using SQLiteExtension;

namespace GameModule.Tests.Dressup;

/// <summary>Saved players in the shell's player store: one record per name, replaced in place.</summary>
public sealed class DressupPlayersTests : IDisposable
{
    readonly TestHost _test;

    public DressupPlayersTests()
    {
        // The host has to exist before Open, because the one store of the process is opened on
        // this host's data directory.
        _test = new TestHost(new HostOptions { Platform = RuntimePlatform.Android });
        SQLite.Instance.Open();
    }

    public void Dispose()
    {
        _test.Dispose();
        SQLite.Instance.CloseDB();
    }

    static string Stored() => SQLite.Instance.GetValue("mainapp", "creatplayerconfig", "null")!;

    [Fact]
    public void Saving_a_name_again_replaces_its_record_in_place_and_a_new_name_is_added_at_the_end()
    {
        var first = DressupLook.Default;
        var second = first with { Cloth = "sky", Decorations = "crown" };
        DressupPlayers.Save("star", first);
        DressupPlayers.Save("heart", first);
        DressupPlayers.Save("star", second);

        var players = DressupPlayers.List();
        // The star keeps its first place although it was saved last, so a second save must not
        // remove and append.
        Assert.Equal(["star", "heart"], players.Keys);
        Assert.Equal(second, players["star"]);
        Assert.Equal(first, players["heart"]);
        var records = Util.JsonToJObject(Stored());
        Assert.Equal(2, records.Count);
        Assert.Equal("sky", (string?)records[0]!["cloth"]);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"index\":\"star\"}")]
    public void A_damaged_store_lists_nobody_and_the_next_save_starts_the_list_again(string damaged)
    {
        // The first case does not parse at all; the second is valid JSON but a single object where
        // an array of records is expected.
        SQLite.Instance.SetValue("mainapp", "creatplayerconfig", damaged);
        using var log = new LogCapture();
        Assert.Empty(DressupPlayers.List());

        DressupPlayers.Save("moon", DressupLook.Default);
        Assert.Equal(["moon"], DressupPlayers.List().Keys);
        Assert.Single(Util.JsonToJObject(Stored()));
    }

    [Fact]
    public void Records_of_other_games_without_a_name_are_kept_but_not_listed()
    {
        SQLite.Instance.SetValue("mainapp", "creatplayerconfig", "[{\"cloth\":\"sky\"},{\"index\":\"heart\",\"cloth\":\"leaf\"}]");
        DressupPlayers.Save("star", DressupLook.Default);

        Assert.Equal(["heart", "star"], DressupPlayers.List().Keys);
        Assert.Equal("leaf", DressupPlayers.List()["heart"].Cloth);
        // The nameless record, heart and the new star make three stored records, while List shows
        // two.
        Assert.Equal(3, Util.JsonToJObject(Stored()).Count);
    }
}
