using GameModule.Games.Dressup;

namespace GameModule.Tests.Dressup;

/// <summary>How items change a look, and how a look travels through a saved record.</summary>
public sealed class DressupLookTests
{
    static DressupLook PutOn(params string[] decorations) =>
        decorations.Aggregate(DressupLook.Default, (look, id) => look.With(DressupWardrobe.Find(DressupKind.Decoration, id)!));

    [Theory]
    [InlineData(new[] { "crown" }, "crown")]
    [InlineData(new[] { "glasses", "crown" }, "crown,glasses")]
    // A second tap takes it off again.
    [InlineData(new[] { "glasses", "glasses" }, "")]
    // The tiara and the crown share one place: the newer one stays.
    [InlineData(new[] { "crown", "tiara" }, "tiara")]
    [InlineData(new[] { "tiara", "flower", "crown" }, "crown,flower")]
    [InlineData(new[] { "crown", "glasses", "flower", "none" }, "")]
    public void Decorations_toggle_and_replace_those_in_their_place(string[] taps, string worn)
    {
        var look = PutOn(taps);
        Assert.Equal(worn, look.Decorations);
        Assert.Equal(worn.Length == 0, look.Wears(DressupWardrobe.Decorations[0]));
    }

    [Fact]
    public void A_saved_record_gives_back_the_same_look_and_unknown_items_fall_back()
    {
        var look = new DressupLook("berry", "long", "pink", "tan", "tiara,glasses");
        var record = look.ToRecord("star").ToDictionary(p => p.Key, p => (string?)p.Value);
        Assert.Equal("star", record["index"]);
        Assert.Equal(look, DressupLook.FromRecord(record));

        // A record from another version of the game: what it names that is gone keeps the first look's choice.
        record["cloth"] = "spacesuit";
        record["haircolor"] = null;
        record["deco"] = "wings,crown,tiara";
        var read = DressupLook.FromRecord(record);
        Assert.Equal(look with { Cloth = DressupLook.Default.Cloth, HairColour = DressupLook.Default.HairColour, Decorations = "tiara" }, read);
    }
}
