using Desktop.Scenes;
using EndToEnd.Tests.Window;
using Shell.UI;

namespace EndToEnd.Tests.Program;

/// <summary>
/// The Arabic fixer on real sentences: the drawing order it gives for each (a table of expected
/// visual strings), and each sentence drawn once in the window beside the engine's own drawing of
/// it. Screenshots go to TestResults/screens/arabic/ of the repository; look at them.
/// </summary>
public sealed class ArabicSceneTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-arabic-" + Guid.NewGuid().ToString("N"));

    static string Screens => Path.Combine(Path.GetDirectoryName(ContentSources.Folder)!, "TestResults", "screens", "arabic");

    // The scene's sentences and their drawing order, marks shown and combined, ASCII digits kept:
    // Arabic reversed, Latin runs and whole numbers ("3.5", "050-123-4567") in their own order,
    // brackets mirrored around Latin inside Arabic, the full stop after "6" at the sentence's end,
    // lam-alef as one ligature (but a lam whose mark is shown keeps its alef), a shadda pair as its
    // vowel then shadda.
    public static TheoryData<string, string> Expected => new()
    {
        { "lam-alef", "\u0643\u0628 \ufefb\u0647\u0633\u0648 \ufefb\u0647\u0623" },
        { "tashkeel", "\u0650\u0647\u0651\u064e\u0644\u0644\u0627 \u064f\u0644\u0648\u064f\u0633\u064e\u0631 \u064c\u062f\u0651\u064e\u0645\u064e\u062d\u064f\u0645" },
        { "tashkeel-lam-alef", "\u0652\u0645\u064f\u0643\u0652\u064a\u064e\u0644\u064e\u0639 \u064f\u0645\u0627\u064e\u0644\u0651\u064e\u0633\u0644\u0627" },
        { "digits", "\u0629\u0632\u0648\u0645 12 \u0648 \u062a\u0627\u062d\u0627\u0641\u062a 3 \u064a\u062f\u0646\u0639" },
        { "phone", "\u0646\ufef5\u0627 050-123-4567 \u0649\u0644\u0639 \u0644\u0635\u062a\u0627" },
        { "decimal", "\u0631\u062a\u0645 3.5 \u0644\u0648\u0637\u0644\u0627" },
        { "full-stop", ".6 \u064a\u0631\u0645\u0639" },
        { "brackets", "[Sara] \u064a\u062a\u062e\u0623\u0648 (Ali) \u064a\u0645\u0633\u0627" },
        { "latin", "\u0627\u0631\u064a\u062b\u0643 Super Mario \u0629\u0628\u0639\u0644 \u0628\u062d\u0623" },
        { "latin-punctuation", "\u0628\u0647\u0630 \u0645\u062b !Hello, world \u0644\u0627\u0642" },
        { "question", "\u061f\u0643\u0644\u0627\u062d \u0641\u064a\u0643" },
        { "persian", "\u0645\u062a\u0633\u0647 \u06cc\u0628\u0648\u062e \u0631\u0633\u067e \u0646\u0645" },
    };

    [Theory]
    [MemberData(nameof(Expected))]
    public void Each_sentence_comes_out_in_its_drawing_order(string name, string visual)
    {
        var sentence = ArabicScene.Sentences.Single(s => s.Name == name);
        var fixedText = ArabicFixer_Qrix.Fix(sentence.Text, true, true, false);
        Assert.True(visual == fixedText, name + ": " + string.Join(" ", fixedText.Select(c => ((int)c).ToString("X4"))));
    }

    [Fact]
    public void The_table_covers_every_sentence_of_the_scene() =>
        Assert.Equal(ArabicScene.Sentences.Select(s => s.Name).Order(), Expected.Select(row => (string)row[0]).Order());

    [Theory]
    [InlineData("phone")]
    [InlineData("tablet")]
    public void In_the_window_each_fixed_sentence_draws_as_the_engine_draws_the_sentence_as_written(string device)
    {
        Directory.CreateDirectory(Screens);
        var shot = Path.Combine(Screens, device + ".png");
        var package = Directory.CreateDirectory(Path.Combine(_root, "package")).FullName;
        var result = ProgramRunner.Run(["--data", Path.Combine(_root, "data"), "--package", package, "--offline", "--device", device,
            "--scene", ArabicScene.Name, "--frames", "20", "--screenshot", shot], underXvfb: true);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);

        var picture = new ScreenPicture(shot);
        for (var row = 0; row < ArabicScene.Sentences.Count; row++)
        {
            var name = ArabicScene.Sentences[row].Name;
            var fixer = ArabicScene.TextBox(row, fixer: true, picture.Width, picture.Height);
            var engine = ArabicScene.TextBox(row, fixer: false, picture.Width, picture.Height);
            Assert.True(picture.InkPixels(fixer) > 200, name + ": nothing drawn");
            Assert.True(picture.SameAs(fixer, engine, out var differing), $"{name}: {differing} pixels differ from the engine's drawing ({shot})");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
