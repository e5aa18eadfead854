using Engine.App;
using Engine.Rendering;
using Engine.UI;
using Shell.Services;
using Shell.UI;

namespace GameModule.Games.Animals;

/// <summary>The languages the animals are named in.</summary>
public enum AnimalLanguage
{
    English = 0,
    Chinese = 1,
    Arabic = 2,
}

/// <summary>An animal's name as the name plate shows it in the system language.</summary>
public static class AnimalNames
{
    /// <summary>The system language's naming: Chinese and Arabic have their own, everyone else hears English.</summary>
    public static AnimalLanguage Current =>
        Util.IsChinese() ? AnimalLanguage.Chinese : AppInfo.SystemLanguage == "Arabic" ? AnimalLanguage.Arabic : AnimalLanguage.English;

    /// <summary>
    /// The text to put on a label and the order it is in: Arabic comes fixed into drawing order,
    /// so the label must not reorder it again. A missing name falls back to the English one.
    /// </summary>
    public static (string Text, TextOrder Order) Show(AnimalEntry animal, AnimalLanguage language) => language switch
    {
        AnimalLanguage.Chinese when animal.chinese.Length > 0 => (animal.chinese, TextOrder.Logical),
        AnimalLanguage.Arabic when animal.arabic.Length > 0 => (ArabicFixer_Qrix.Fix(animal.arabic), TextOrder.Visual),
        _ => (animal.english, TextOrder.Logical),
    };

    /// <summary>Puts the animal's name on <paramref name="label"/>.</summary>
    public static void ShowOn(Label label, AnimalEntry animal, AnimalLanguage language)
    {
        var (text, order) = Show(animal, language);
        label.Order = order;
        label.Text = text;
    }
}
