/*
 * Checks how JsonRecords treats null in downloaded lists, both when a document is read whole and
 * when it is read member by member. Null entries are dropped without an error, while a list that
 * is itself null or no array refuses the document.
 */
using Shell.Sdk;
using Shell.Store;

namespace Shell.Tests.Store;

public sealed class JsonRecordsTests
{
    [Theory]
    [InlineData("""{"more_games":{"apps":[null,{"icon":"a.png"},null]}}""", 1)]
    [InlineData("""{"more_games":{"apps":[null]}}""", 0)]
    [InlineData("""{"more_games":{"apps":[]}}""", 0)]
    public void A_null_entry_of_a_downloaded_list_is_left_out_so_walking_the_list_cannot_fail(string document, int entries)
    {
        var apps = JsonRecords.TryRead<Moregames>(document, out var error)!.more_games.apps;

        Assert.Equal("", error);
        Assert.Equal(entries, apps.Length);
        Assert.All(apps, app => Assert.Equal("a.png", app.icon));
        // The comparison a refresh makes walks every entry's fields.
        Assert.False(SdkConfigComparison.Differs(document, document, tablet: false));
    }

    [Fact]
    public void A_list_read_member_by_member_drops_null_entries_and_keeps_the_rest()
    {
        // Dropping the null moves "music" from index 2 to 1, where it lines up with version 2. A
        // null entry does not count as a member error.
        var config = JsonRecords.TryReadEachMember<AppConst.Config>("""{"subappName":["puzzle",null,"music"],"subappVersion":[1,2]}""", out _, out var memberErrors)!;

        Assert.Empty(memberErrors);
        Assert.Equal(["puzzle", "music"], config.subappName);
        Assert.Equal([1, 2], config.subappVersion);
    }

    [Theory]
    [InlineData("""{"more_games":{"apps":null}}""")]
    [InlineData("""{"more_games":{"apps":{"icon":"a.png"}}}""")]
    public void A_list_that_is_null_or_not_a_list_is_still_refused(string document)
    {
        Assert.Null(JsonRecords.TryRead<Moregames>(document, out var error));
        Assert.NotEqual("", error);
    }
}
