using Engine.Rendering;
using GameModule.Games.Animals;

namespace GameModule.Tests.Animals;

/// <summary>The name plate speaks the system language: English by default, Chinese and Arabic in their own words.</summary>
[Collection(BuiltGamesCollection.Name)]
public sealed class AnimalNamesTests(BuiltGames games)
{
    [Theory]
    [InlineData("English", "Cat", "Dog", TextOrder.Logical)]
    [InlineData("French", "Cat", "Dog", TextOrder.Logical)]
    [InlineData("ChineseSimplified", "小猫", "小狗", TextOrder.Logical)]
    [InlineData("ChineseTraditional", "小猫", "小狗", TextOrder.Logical)]
    // Arabic is fixed into drawing order (قطة, كلب read right to left) and shown without a second reordering.
    [InlineData("Arabic", "ةطق", "بلك", TextOrder.Visual)]
    public void A_tapped_animal_shows_its_name_in_the_system_language(string language, string first, string second, TextOrder order)
    {
        using var stage = new AnimalsStage(games, language);
        Assert.False(stage.Wheel.plate!.SceneObject.ActiveSelf);

        stage.Tap(stage.CellInFrame().SceneObject);
        Assert.True(stage.Wheel.plate.SceneObject.ActiveSelf);
        Assert.Equal(first, stage.Name.Text);
        Assert.Equal(order, stage.Name.Order);

        // The animal to the right of the frame: its name at once, and it glides into the frame.
        var next = stage.Cells.Single(c => c.SceneObject.Name == "1");
        stage.Tap(next.SceneObject);
        Assert.Equal(second, stage.Name.Text);
        stage.Settle();
        Assert.Same(next, stage.CellInFrame());
        Assert.Equal(1, stage.Wheel.Centred);
    }

    [Theory]
    [InlineData(AnimalLanguage.Chinese)]
    [InlineData(AnimalLanguage.Arabic)]
    public void An_animal_without_a_name_in_the_language_shows_its_english_one(AnimalLanguage language)
    {
        var owl = new AnimalEntry { frame = "owl", english = "Owl" };
        Assert.Equal(("Owl", TextOrder.Logical), AnimalNames.Show(owl, language));
    }
}
