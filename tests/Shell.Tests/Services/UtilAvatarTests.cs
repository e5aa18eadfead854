/*
 * Dresses a skeleton figure built in memory through Util, and saves player records through Util
 * into SQLite. A dressing test writes PNGs of distinct widths into the package's player folder,
 * calls Util, checks what must change at once, then steps frames until the pictures arrive and
 * recognises each by its width. The record tests need no frames: they call RefreshPlayerMsg and
 * compare the stored JSON and the captured log. Util.isKouhong is static and outlives a test, so
 * it is cleared before and after each one.
 */
using Engine.Content;
using Engine.Rendering;
using Engine.Skeleton;
using Shell.Services;
using Shell.Tests.Assets;
using SQLiteExtension;

namespace Shell.Tests.Services;

public sealed class UtilAvatarTests : IDisposable
{
    // Every attachment the dressing rules name, all with a 1x1 starting picture so a new one shows.
    static readonly string[] Attachments =
        ["body_1", "dabil1", "dabir1", "datuir1", "yifuback", "hairback", "1_b_1", "hair", "1_11", "lip", "crown", "tousha"];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so host, log and figure are not
    /// shared. Field initialisers run before the constructor body, so the host exists when the
    /// figure is built.
    /// </summary>
    readonly AssetsHost _env = new();
    readonly LogCapture _log = new();
    readonly SkeletonAnimation _figure;

    public UtilAvatarTests()
    {
        // A value of true left by an earlier test would stop the lip from moving and would fail
        // the test that runs without a figure.
        Util.isKouhong = false;
        _figure = Figure("Avatar");
    }

    public void Dispose()
    {
        Util.isKouhong = false;
        _log.Dispose();
        _env.Dispose();
    }

    static SkeletonAnimation Figure(string name)
    {
        // Gives each attachment a slot of the same name on the single root bone, all drawing the
        // "dot" picture. In these raw strings single braces are JSON and double braces insert a
        // value.
        var slots = string.Join(",", Attachments.Select(a => $$"""{ "name": "{{a}}", "bone": "root", "attachments": [ { "name": "{{a}}", "image": { "asset": "dot" } } ] }"""));
        var json = $$"""{ "bones": [ { "name": "root" } ], "slots": [ {{slots}} ] }""";
        var dot = new Texture(1, 1).EncodeToPng();
        // The bundle takes its name from the figure, avatar.pak3d or second.pak3d, so the test
        // with two figures builds two differently named bundles.
        var bundle = ContentBundle.FromBytes(new BundleWriter(name.ToLowerInvariant() + ".pak3d").AddTexture("dot", dot).AddSkeleton("avatar", json).ToBytes())!;
        var figure = new Engine.Core.SceneObject(name).AddComponent<SkeletonAnimation>();
        figure.SkeletonData = bundle.LoadAsset<SkeletonData>("avatar");
        return figure;
    }

    /// <summary>Puts a PNG of <paramref name="width"/> pixels (its mark) into the player folder of the package.</summary>
    void Image(string relative, int width) =>
        _env.WriteFile(_env.PackagePath, "mainappraw/model/player/" + relative, new Texture(width, 2).EncodeToPng());

    /// <summary>
    /// Null covers a missing attachment, a hidden one and one without a picture, so a number means
    /// the picture is really on show.
    /// </summary>
    int? ShownWidth(string attachment) =>
        _figure.FindAttachment(attachment) is { Visible: true, Image: { } image } ? image.Texture.Width : null;

    /// <summary>
    /// Comparing null with 1 gives false, so a hidden attachment keeps the wait going, as does the
    /// 1-pixel starting picture. Test images must therefore be wider than 1.
    /// </summary>
    void StepUntilShown(params string[] attachments) => _env.StepUntil(() => attachments.All(a => ShownWidth(a) > 1));

    [Fact]
    public void Clothes_files_go_to_their_attachments_after_the_old_clothes_are_hidden()
    {
        Image("yifu/dress/dabil.png", 10);
        Image("yifu/dress/yifuback.png", 11);
        Image("yifu/dress/crown.png", 12);
        Image("yifu/dress/_draft.png", 13);
        Image("yifu/dress/dabir.png.meta", 14);

        // Nothing is stepped before the next two checks, so they see only what the call does
        // immediately. No file exists for datuir, and none replaces what was hidden there.
        Util.LoadPlayerCloth(_figure, "dress/");
        // Hidden at once: every clothes attachment, not the others.
        Assert.False(_figure.FindAttachment("datuir1")!.Visible);
        Assert.True(_figure.FindAttachment("crown")!.Visible);
        StepUntilShown("dabil1", "yifuback", "crown");

        Assert.Equal(10, ShownWidth("dabil1"));
        Assert.Equal(11, ShownWidth("yifuback"));
        // A name outside the long-bone table goes to the attachment of its own name.
        Assert.Equal(12, ShownWidth("crown"));
        // The .meta file must not count as a picture although its name contains ".png": dabir1
        // stays hidden and still holds its 1-pixel start instead of a width of 14.
        Assert.Null(ShownWidth("dabir1"));
        Assert.Equal(1, _figure.FindAttachment("dabir1")!.Image!.Value.Texture.Width);
    }

    [Fact]
    public void Dressing_again_releases_the_picture_it_replaces()
    {
        Image("yifu/dress/dabil.png", 10);
        Util.LoadPlayerCloth(_figure, "dress/");
        StepUntilShown("dabil1");
        var first = _figure.FindAttachment("dabil1")!.Image!.Value.Texture;

        Util.LoadPlayerCloth(_figure, "dress/");
        // Both loads give a picture 10 pixels wide, so width cannot show when the second arrives.
        // Comparing the texture objects can, and Image can be read even while the attachment is
        // hidden.
        _env.StepUntil(() => _figure.FindAttachment("dabil1")!.Image!.Value.Texture != first);

        // The attachment's old texture must be released when it is replaced, or each change of
        // clothes would keep one more in memory.
        Assert.False(first.IsAlive);
        Assert.True(_figure.FindAttachment("dabil1")!.Image!.Value.Texture.IsAlive);
    }

    [Fact]
    public void A_missing_clothes_folder_changes_nothing()
    {
        Util.LoadPlayerCloth(_figure, "nothing/");
        Util.ChangePlayerHair(_figure, "hair/none/h9/", Color.White);

        // The old clothes may be hidden only once the folder is known to exist; otherwise a wrong
        // path would leave the figure undressed.
        Assert.All(Attachments, a => Assert.True(_figure.FindAttachment(a)!.Visible));
        Assert.Contains(_log.Errors, e => e.StartsWith("文件名:") && e.Contains("mainappraw/model/player/yifu/nothing/") && e.EndsWith("不存在！"));
    }

    /// <summary>
    /// Each row holds a file name, the layer it belongs to in style h3, and the partner layer to
    /// show with it. The two back layers name each other as partners. An empty target means the
    /// file is not used, as for another style's picture or a .jpg.
    /// </summary>
    public static TheoryData<string, string, string?> HairRows => new()
    {
        { "h3.png", "hair", null },
        { "h3_1.png", "1_11", null },
        { "h3_b.png", "hairback", "1_b_1" },
        { "h3_b_1.png", "1_b_1", "hairback" },
        { "h4.png", "", null },
        { "h3.jpg", "", null },
    };

    [Theory]
    [MemberData(nameof(HairRows))]
    public void Hairstyle_files_map_to_hair_layers(string file, string target, string? alsoShown)
    {
        Assert.Equal(target, Util.HairTarget("h3", file, out var shown));
        Assert.Equal(alsoShown, shown);
    }

    [Fact]
    public void A_hairstyle_sets_its_layers_shows_the_back_and_takes_its_colour()
    {
        Image("hair/girl/h3/h3.png", 20);
        Image("hair/girl/h3/h3_b.png", 21);
        var brown = new Color(0.6f, 0.3f, 0.1f, 1f);

        Util.ChangePlayerHair(_figure, "hair/girl/h3/", brown);
        // The folder has no h3_1.png, so this layer is hidden and gets no new picture.
        Assert.False(_figure.FindAttachment("1_11")!.Visible);
        // The back layer's partner is shown at once, before any image arrives.
        Assert.True(_figure.FindAttachment("1_b_1")!.Visible);
        StepUntilShown("hair", "hairback");

        Assert.Equal(20, ShownWidth("hair"));
        Assert.Equal(21, ShownWidth("hairback"));
        // The colour is set on the material of 1_11 even while that layer is hidden, so it does
        // not depend on which files the style has.
        Assert.Equal(brown, _figure.FindAttachment("1_11")!.Material.Color);
    }

    [Fact]
    public void Colours_go_to_the_hair_and_skin_materials()
    {
        var skin = new Color(1f, 0.8f, 0.7f, 1f);
        Util.ChangePlayerFuse(_figure, skin);
        Util.ChangePlayerHairColor(_figure, Color.Black);

        Assert.Equal(skin, _figure.FindAttachment("body_1")!.Material.Color);
        Assert.Equal(Color.Black, _figure.FindAttachment("1_11")!.Material.Color);
        // The layer called "hair" keeps its own white material; the hair colour is read back from
        // 1_11.
        Assert.Equal(Color.White, _figure.FindAttachment("hair")!.Material.Color);
    }

    [Fact]
    public void A_veil_crown_brings_its_veil_image()
    {
        Image("deco/tousha/2.png", 30);
        Image("deco/tousha/2_1.png", 31);

        // The path has no extension, and the call names only the crown. From "2" come 2.png for
        // the crown and 2_1.png for the tousha attachment.
        Util.ChangePlayerDeco(_figure, "crown", "deco/tousha/2");
        StepUntilShown("crown", "tousha");

        Assert.Equal(30, ShownWidth("crown"));
        Assert.Equal(31, ShownWidth("tousha"));
    }

    [Fact]
    public void The_lip_moves_down_once_per_process_whatever_figure_wears_it()
    {
        Image("deco/lip/red.png", 40);
        var other = Figure("Second");

        Util.ChangePlayerDeco(_figure, "lip", "deco/lip/red");
        Util.ChangePlayerDeco(_figure, "lip", "deco/lip/red");
        // The first call uses up the single move. The repeat must not take the lip to -100, and
        // the second figure stays at 0 because the static flag is already set.
        Util.ChangePlayerDeco(other, "lip", "deco/lip/red");
        StepUntilShown("lip");

        // Half a world unit down at 100 skeleton pixels per unit.
        Assert.Equal(-50f, _figure.FindAttachment("lip")!.Offset.Y, 3);
        Assert.Equal(0f, other.FindAttachment("lip")!.Offset.Y);
        Assert.True(Util.isKouhong);
    }

    [Fact]
    public void Nothing_happens_without_a_figure()
    {
        // The clothes file exists, so the missing figure is the only reason for this call to do
        // nothing.
        Image("yifu/dress/dabil.png", 10);
        Util.LoadPlayerCloth(null, "dress/");
        Util.ChangePlayerHair(null, "hair/girl/h3/", Color.White);
        Util.ChangePlayerDeco(null, "lip", "deco/lip/red");
        Util.ChangePlayerFuse(null, Color.White);
        // The lip call without a figure must not set the flag, or the first real lip would never
        // be moved down.
        Assert.False(Util.isKouhong);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Player_records_are_replaced_by_index_in_place_or_added_at_the_end()
    {
        // Nothing is stored yet, which takes a branch of its own, logged as 3 among the errors.
        // Adding to an existing list logs 2, and replacing a record logs 1.
        Util.RefreshPlayerMsg(new() { ["index"] = "1", ["name"] = "Mia" });
        Assert.Contains("RefreshPlayerMsg----- 3", _log.Errors);
        Util.RefreshPlayerMsg(new() { ["index"] = "2", ["name"] = "Leo" });
        Util.RefreshPlayerMsg(new() { ["index"] = "1", ["name"] = "Mia", ["hair"] = "h3" });

        var stored = SQLite.Instance.GetValue("mainapp", "creatplayerconfig", "null");
        // Mia keeps the first place although her record was saved last, and the new record
        // replaces the old one whole.
        Assert.Equal("""[{"index":"1","name":"Mia","hair":"h3"},{"index":"2","name":"Leo"}]""", stored);
        Assert.Equal(1, _log.Infos.Count(l => l == "RefreshPlayerMsg----- 1"));
        Assert.Equal(1, _log.Infos.Count(l => l == "RefreshPlayerMsg----- 2"));
        Assert.Contains("Msg-----2", _log.Infos);
    }

    [Fact]
    public void Player_records_keep_chinese_text_readable()
    {
        // An empty list is not the same as no stored value: the save logs 2, for a record added to
        // a list, not 3.
        SQLite.Instance.SetValue("mainapp", "creatplayerconfig", "[]");
        Util.RefreshPlayerMsg(new() { ["index"] = "7", ["name"] = "小明" });

        Assert.Equal("""[{"index":"7","name":"小明"}]""", SQLite.Instance.GetValue("mainapp", "creatplayerconfig", "null"));
        Assert.Contains("RefreshPlayerMsg----- 2", _log.Infos);
    }

    // Damaged stored values: not JSON, an object, a list of non-records, a list holding null.
    [Theory]
    [InlineData("{oops")]
    [InlineData("""{"a":1}""")]
    [InlineData("[1,2]")]
    [InlineData("[null]")]
    [InlineData("""[{"index":"1"},"x"]""")]
    public void A_damaged_store_reads_as_no_players_with_an_error_and_the_save_replaces_it(string damaged)
    {
        SQLite.Instance.SetValue("mainapp", "creatplayerconfig", damaged);

        Util.RefreshPlayerMsg(new() { ["index"] = "1", ["name"] = "Mia" });

        // One bad entry discards the whole list. In the last row the sound record beside "x" is
        // not kept either, and only the new record remains.
        Assert.Equal("""[{"index":"1","name":"Mia"}]""", SQLite.Instance.GetValue("mainapp", "creatplayerconfig", "null"));
        Assert.Contains(_log.Errors, e => e.StartsWith("RefreshPlayerMsg: the stored players are damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void No_record_to_store_is_an_error_and_leaves_the_store_alone()
    {
        SQLite.Instance.SetValue("mainapp", "creatplayerconfig", """[{"index":"1"}]""");

        // With a null record the method must stop before it writes, so the sound list already
        // stored survives unchanged.
        Util.RefreshPlayerMsg(null);

        Assert.Equal("""[{"index":"1"}]""", SQLite.Instance.GetValue("mainapp", "creatplayerconfig", "null"));
        Assert.Contains("RefreshPlayerMsg: no player record to store", _log.Errors);
    }
}
