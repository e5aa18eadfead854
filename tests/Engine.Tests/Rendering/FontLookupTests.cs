/*
 * Checks how FontLookup picks a chain of font faces for Latin, Arabic and Chinese, and how
 * SystemFonts and a Label use the result. The constructor copies real fonts into a unique temp
 * folder, Stub writes shell scripts that play fc-match and fc-list, and FontLookup is pointed at
 * that folder of tools. Tests that replace the static SystemFonts.Lookup call Reset afterwards so
 * that the new lookup is used. Dispose puts a default lookup back and removes the folder.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// The default chain's faces from a fake fontconfig: stub fc-match and fc-list scripts in a folder
/// of their own answer from a table, over copies of the system's fonts under names of their own.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FontLookupTests : IDisposable
{
    /// <summary>
    /// Maps the name a test uses to the installed font it is copied from. A missing source makes
    /// File.Copy throw in the constructor, so the tests need these fonts on the machine.
    /// </summary>
    static readonly Dictionary<string, string> Sources = new()
    {
        ["latin.ttf"] = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        ["arabic.ttf"] = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        ["chinese.ttc"] = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        ["both.ttf"] = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", // Latin and Arabic, no Chinese
    };

    readonly string _root = Path.Combine(Path.GetTempPath(), "font-lookup-" + Guid.NewGuid().ToString("N"));

    public FontLookupTests()
    {
        Directory.CreateDirectory(Fonts);
        Directory.CreateDirectory(Tools);
        foreach (var (name, source) in Sources) File.Copy(source, Path.Combine(Fonts, name));
    }

    string Fonts => Path.Combine(_root, "fonts");
    string Tools => Path.Combine(_root, "bin");

    public void Dispose()
    {
        // SystemFonts is static, so a stub lookup left in place would carry over into other tests.
        SystemFonts.Lookup = new FontLookup();
        SystemFonts.Reset();
        // A folder that cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A stub tool: for an argument list ending in PATTERN it prints the table's answer ("F" stands for the fonts folder).</summary>
    void Stub(string tool, Dictionary<string, string> answers)
    {
        // Builds one shell case branch per answer. An answer of two lines becomes two quoted
        // arguments, and printf repeats its format for each, so "F/latin.ttf|0\nF/arabic.ttf|0"
        // prints two lines with full paths.
        var cases = string.Concat(answers.Select(a => $"  '{a.Key}') printf '%s\\n' {string.Join(" ", a.Value.Split('\n').Select(l => "'" + l.Replace("F/", Fonts + "/") + "'"))} ;;\n"));
        var path = Path.Combine(Tools, tool);
        // The empty loop leaves the last argument in $last, so options before the pattern do not
        // matter. A pattern missing from the table exits with 1 and prints nothing.
        File.WriteAllText(path, $"#!/bin/sh\nfor last; do :; done\ncase \"$last\" in\n{cases}  *) exit 1 ;;\nesac\n");
        // Without the execute bit the script could not be started as a tool.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// These must equal the last argument FontLookup passes to fc-match, character for character,
    /// or the stub answers with a failure.
    /// </summary>
    const string Sans = "sans-serif", Arabic = "sans-serif:lang=ar", Chinese = "sans-serif:lang=zh-cn";

    /// <summary>
    /// Each row holds a description, the fc-match answers, the fc-list answers, the fallback files
    /// and the expected chain. The chain follows the order of the roles, not of the files: in the
    /// fourth row chinese.ttc stands before arabic.ttf among the fallbacks, yet Arabic comes second
    /// in the chain. In the last row both.ttf covers two roles, so latin.ttf is not needed and the
    /// chain has two faces.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, Dictionary<string, string>, string[], string[]> Cases => new()
    {
        {
            "fontconfig names a face for each role",
            new() { [Sans] = "F/latin.ttf|0", [Arabic] = "F/arabic.ttf|0", [Chinese] = "F/chinese.ttc|1" },
            new(), [], ["latin.ttf|0", "arabic.ttf|0", "chinese.ttc|1"]
        },
        {
            // fc-match always answers something; a face without the role's glyph is passed over for fc-list's.
            "the best match lacks the glyph, fc-list has a face that covers it",
            new() { [Sans] = "F/latin.ttf|0", [Arabic] = "F/latin.ttf|0", [Chinese] = "F/latin.ttf|0" },
            new() { [":lang=ar"] = "F/latin.ttf|0\nF/arabic.ttf|0", [":lang=zh-cn"] = "F/chinese.ttc|0" },
            [], ["latin.ttf|0", "arabic.ttf|0", "chinese.ttc|0"]
        },
        {
            "one face serving two roles is in the chain once",
            new() { [Sans] = "F/both.ttf|0", [Arabic] = "F/both.ttf|0", [Chinese] = "F/chinese.ttc|0" },
            new(), [], ["both.ttf|0", "chinese.ttc|0"]
        },
        {
            "a missing file or a line that is no face falls back to the fallback files, first that covers",
            new() { [Sans] = "F/latin.ttf|0", [Arabic] = "no face here", [Chinese] = "/gone/chinese.ttc|0" },
            new(), ["F/latin.ttf", "F/chinese.ttc", "F/arabic.ttf"], ["latin.ttf|0", "arabic.ttf|0", "chinese.ttc|0"]
        },
        {
            "without fontconfig the fallback files fill every role in order",
            new(), new(), ["F/both.ttf", "F/latin.ttf", "F/chinese.ttc"], ["both.ttf|0", "chinese.ttc|0"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_chain_takes_fontconfig_faces_that_cover_each_role_and_falls_back_in_order(
        string why, Dictionary<string, string> match, Dictionary<string, string> list, string[] fallbacks, string[] chain)
    {
        // An empty table writes no script, so the tool is absent from the folder, which is how the
        // last row plays a system without fontconfig.
        if (match.Count > 0) Stub("fc-match", match);
        if (list.Count > 0) Stub("fc-list", list);
        var lookup = new FontLookup(Tools, fallbacks.Select(f => f.Replace("F/", Fonts + "/")).ToArray());

        // Paths are cut back to the bare file name and joined with the face index, to match the
        // form used in the table.
        var found = lookup.Find().Select(f => Path.GetRelativePath(Fonts, f.Path) + "|" + f.Index);

        Assert.True(chain.SequenceEqual(found), $"{why}: {string.Join(", ", found)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_default_font_is_the_found_chain_in_order_whether_or_not_a_window_prepared_it(bool prepared)
    {
        Stub("fc-match", new() { [Sans] = "F/latin.ttf|0", [Arabic] = "F/arabic.ttf|0", [Chinese] = "F/chinese.ttc|0" });
        SystemFonts.Lookup = new FontLookup(Tools, []);
        SystemFonts.Reset();
        // Both ways must give the same font: prepared ahead of time, or looked up when Default is
        // first read.
        if (prepared) SystemFonts.Prepare();

        var font = SystemFonts.Default;

        // One character per role, a Latin letter, an Arabic form and a Chinese character, shows
        // which face of the chain answers for it.
        Assert.Equal(["Default", "arabic", "chinese"], new[] { 'A', 0xFEDF, 0x4E2D }.Select(c => font.Resolve(c).Name));
        Assert.False(font.IsBuiltIn);
    }

    [Fact]
    public void With_no_face_at_all_one_warning_is_logged_and_a_label_still_measures_and_draws_latin()
    {
        // The tools folder is empty and the one fallback path does not exist, so the lookup finds
        // nothing.
        SystemFonts.Lookup = new FontLookup(Tools, ["/gone/a.ttf"]);
        SystemFonts.Reset();
        using var log = new LogCapture();
        using var scene = new UiScene();
        var label = new SceneObject("label", scene.Canvas.Transform, rect: true).AddComponent<Label>();
        label.Text = "Hello";
        label.FontSize = 20;
        label.RectTransform.SizeDelta = new Vector2(300, 40);

        scene.Step(2);

        Assert.True(label.Font!.IsBuiltIn);
        // The five letters of "Hello" each take the width of 'H', so the built-in font must give
        // these letters equal advances.
        Assert.Equal(label.Font.Advance('H', 20) * 5, label.PreferredWidth, 3);
        Assert.True(label.PreferredWidth > 20);
        var drawn = Assert.Single(scene.Renderer.LastFrame, c => c.Kind == DrawCallKind.Glyphs);
        Assert.Equal("Hello", drawn.Text);
        Assert.Equal(label.PreferredWidth, drawn.Rect.Width, 1);
        Assert.False(label.Font.CanShow(0x4E2D));
        // Single also fails on a second match, so the warning may not repeat over the two frames.
        var warning = Assert.Single(log.Warnings, w => w.Contains("font", StringComparison.Ordinal));
        Assert.Contains("built-in font", warning);
    }
}
