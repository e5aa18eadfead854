/*
 * Plays the dressing game through injected taps and checks the figure's attachments, the stored
 * players and the way home. Each test opens its own DressupStage over the shared built content and
 * disposes it at the end. PutOn, Tap and Reopen drive the game; its state is then read from the
 * figure's attachments, from the game object and from SQLite. Pictures load after the tap, so
 * checks on them come after Settle or SettleInto, while looks, sounds and animation names can be
 * read at once.
 */
using Engine.Rendering;
using Engine.UI;
using GameModule.Games.Dressup;
using SQLiteExtension;

namespace GameModule.Tests.Dressup;

/// <summary>The game played with injected taps: what each item puts on the figure, saving players, the way home.</summary>
[Collection(BuiltGamesCollection.Name)]
public sealed class DressupGameTests(BuiltGames games)
{
    /// <summary>
    /// Reads the expected colour from the wardrobe itself, so a changed shade needs no change here.
    /// The item must exist and have a colour, otherwise the lookup throws and the test fails.
    /// </summary>
    static Color ColourOf(DressupKind kind, string id) => DressupWardrobe.Find(kind, id)!.Colour!.Value;

    /// <summary>
    /// The two sizes differ mainly in shape, about 2.17 to 1 against 1.33 to 1, so the layout has
    /// to hold on a wide screen and on a squarer one.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080)]
    [InlineData(2048, 1536)]
    public void It_opens_dressed_in_the_first_look_with_every_button_a_large_target(int width, int height)
    {
        using var stage = new DressupStage(games, width, height);
        Assert.Equal(DressupLook.Default, stage.Game.figure!.Look);
        Assert.True(stage.Shows("datuil1") && stage.Hides("yifuback") && stage.Hides("crown"));
        Assert.Equal(ColourOf(DressupKind.HairColour, "brown"), stage.Figure.FindAttachment("1_11")!.Material.Color);
        // The skin tone is on the body and on every other bare part.
        foreach (var part in (string[])["body_1", "face_1", "handl_1", "xiaotuir_1"])
            Assert.Equal(ColourOf(DressupKind.Skin, "light"), stage.Figure.FindAttachment(part)!.Material.Color);

        var buttons = stage.Game.Tabs.Concat(stage.Game.Items.Select(i => i.Button)).Concat(stage.Game.Cards)
            .Append(DressupStage.Find("Canvas/Home").GetComponent<Image>()!).Append(DressupStage.Find("Canvas/Save").GetComponent<Image>()!).ToList();
        // The terms follow the order of the list above: 4 tabs, one button for each clothes item,
        // 3 cards, then Home and Save. The sum holds only if the game opens with the clothes on
        // show.
        Assert.Equal(4 + DressupWardrobe.Clothes.Count + 3 + 2, buttons.Count);
        Assert.All(buttons, b => Assert.True(DressupStage.ScreenSize(b.SceneObject) is { X: >= 96, Y: >= 96 }, b.SceneObject.Name + " is small"));
        // Nothing of the panel lies over the figure: it stands left of the panel and right of the cards.
        var figureX = stage.Game.figure.Transform.Position;
        // The figure stands in the world and the buttons on the canvas, so its position goes
        // through the camera to be compared in screen pixels.
        var screenX = Camera.Main!.WorldToScreenPoint(figureX).X;
        // Both margins are measured from centres, not edges: at least 150 pixels right of the
        // first card's centre and 300 left of the panel's.
        Assert.InRange(screenX, DressupStage.ScreenCentre(stage.Game.Cards[0].SceneObject).X + 150, DressupStage.ScreenCentre(DressupStage.Find("Canvas/Panel")).X - 300);
    }

    [Fact]
    public void Outfits_put_their_files_on_the_matching_attachments_and_take_the_last_outfit_off()
    {
        using var stage = new DressupStage(games);
        stage.PutOn(DressupKind.Clothes, "sky");
        // Every change: a pop for the tap, a swish for the clothes, and a wave. The sounds are
        // short: they are heard while the pictures still load.
        Assert.Contains("tap", DressupStage.Playing);
        Assert.Contains("swish", DressupStage.Playing);
        Assert.Equal("wave", stage.Figure.AnimationName);
        stage.SettleInto(["xiaotuil1", "xiaotuir1"]);

        // The cape outfit: "yifuback" goes to the cape, "datuil" to "datuil1"; the boots of "sky" come off.
        stage.PutOn(DressupKind.Clothes, "berry");
        stage.SettleInto(["yifuback", "datuil1", "dabil1", "shirt"], hidden: ["xiaotuil1", "xiaotuir1"]);

        // The third outfit follows the cape, so the cape's attachment must be emptied although
        // this outfit puts nothing there.
        stage.PutOn(DressupKind.Clothes, "leaf");
        stage.SettleInto(["xiaobil1", "xiaobir1"], hidden: ["yifuback"]);
        Assert.Equal("leaf", stage.Game.figure!.Look.Cloth);
    }

    [Fact]
    public void Hairstyles_fill_their_layers_and_every_layer_takes_the_hair_colour()
    {
        using var stage = new DressupStage(games);
        // The colour is picked before any style, so layers filled later must take a colour that is
        // already chosen.
        stage.PutOn(DressupKind.HairColour, "pink");
        stage.PutOn(DressupKind.Hair, "long");
        stage.SettleInto(["hairback", "1_b_1", "hair"]);
        var pink = ColourOf(DressupKind.HairColour, "pink");
        foreach (var layer in (string[])["1_11", "hairback", "1_b_1"]) Assert.Equal(pink, stage.Figure.FindAttachment(layer)!.Material.Color);

        stage.PutOn(DressupKind.Hair, "spiky");
        stage.SettleInto(["1_11", "hair"], hidden: ["hairback", "1_b_1"]);
        // No colour was tapped since the first style, so pink here shows that the choice outlives
        // a change of hairstyle.
        Assert.Equal(pink, stage.Figure.FindAttachment("1_11")!.Material.Color);
    }

    [Fact]
    public void The_tiara_brings_its_veil_and_the_crown_in_its_place_takes_the_veil_away()
    {
        using var stage = new DressupStage(games);
        stage.PutOn(DressupKind.Decoration, "tiara");
        stage.Settle(() => stage.Shows("crown") && stage.Shows("tousha"));
        // Tiara and crown share the attachment "crown", so its being shown cannot tell them apart.
        // The tiara's picture is kept to see when the crown's has replaced it.
        var tiara = stage.Figure.FindAttachment("crown")!.Image;

        stage.PutOn(DressupKind.Decoration, "crown");
        stage.PutOn(DressupKind.Decoration, "glasses");
        stage.Settle(() => stage.Figure.FindAttachment("crown")!.Image != tiara);
        stage.SettleInto(["crown", "glasses"], hidden: ["tousha"]);
        // The look holds the worn decorations as ids joined by commas. The crown took the tiara's
        // place, while the glasses sit elsewhere and were added.
        Assert.Equal("crown,glasses", stage.Game.figure!.Look.Decorations);

        stage.PutOn(DressupKind.Decoration, "none");
        Assert.True(stage.Hides("crown") && stage.Hides("glasses"));
        // The worn items carry the ring; here only "none".
        Assert.Equal(["none"], stage.Game.Items.Where(i => i.Button.Transform.Find("Ring")!.SceneObject.ActiveSelf).Select(i => i.Item.Id));
    }

    [Fact]
    public void Saving_into_a_card_again_replaces_that_player_and_a_later_visit_lists_every_saved_player()
    {
        using var stage = new DressupStage(games);
        var save = DressupStage.Find("Canvas/Save");
        // No card has been tapped yet, so this save goes to the first one, "star". The second save
        // replaces it with the "sky" outfit, and the third goes to "heart" after its card is
        // tapped: three saves, two players.
        stage.Tap(save);
        Assert.Equal("jump", stage.Figure.AnimationName);
        Assert.Contains("cheer", DressupStage.Playing);
        stage.PutOn(DressupKind.Clothes, "sky");
        stage.Tap(save);
        stage.Tap(stage.Game.Cards[1].SceneObject);
        stage.PutOn(DressupKind.Hair, "puff");
        stage.Tap(save);

        Assert.Equal(3, stage.Game.Saves);
        Assert.Equal(["star", "heart"], stage.Game.Players.Keys);
        Assert.Equal("sky", stage.Game.Players["star"].Cloth);
        Assert.Equal("puff", stage.Game.Players["heart"].Hair);
        // The stored JSON is counted as well as the game's own list, since the next visit can only
        // know what was written. The fallback "null" is the text read when nothing is stored.
        Assert.Equal(2, Shell.Services.Util.JsonToJObject(SQLite.Instance.GetValue("mainapp", "creatplayerconfig", "null")!).Count);

        stage.Reopen();
        var game = stage.Game;
        Assert.Equal(["star", "heart"], game.Players.Keys);
        // The portraits follow the order of the cards: star and heart have a saved player, the
        // third card has none.
        Assert.Equal([true, true, false], game.Cards.Select(c => c.Transform.Find("Portrait")!.SceneObject.ActiveSelf));
        // The star card is picked at the start: the figure wears what it saved.
        Assert.Equal(game.Players["star"], game.figure!.Look);
        Assert.Equal(ColourOf(DressupKind.Clothes, "sky"), game.Cards[0].Transform.Find("Portrait/mini_shirt")!.SceneObject.GetComponent<Image>()!.Color);

        // Picking the heart puts its player on.
        stage.Tap(game.Cards[1].SceneObject);
        Assert.Equal("puff", game.figure.Look.Hair);
        Assert.Equal("heart", game.SelectedSlot);
    }

    [Fact]
    public void Leaving_the_scene_frees_every_picture_the_dressing_loaded_and_keeps_the_bundle_ones()
    {
        using var stage = new DressupStage(games);
        stage.PutOn(DressupKind.Decoration, "tiara");
        stage.Settle(() => stage.Shows("tousha"));
        var attachments = stage.Figure.Slots.SelectMany(s => s.Attachments).Where(a => a.Image is not null).ToList();
        // An attachment whose data has no image of its own got its picture from the dressing; one
        // whose data has an image came with it. The textures are collected in lists now, because
        // they must still be at hand after the scene is left.
        var dressed = attachments.Where(a => a.Data.Image is null).Select(a => a.Image!.Value.Texture).ToList();
        var bare = attachments.Where(a => a.Data.Image is not null).Select(a => a.Image!.Value.Texture).ToList();
        // Assert.All passes on an empty list, so this minimum makes sure the check for freed
        // textures has something to look at.
        Assert.True(dressed.Count >= 8, dressed.Count + " dressed pictures");

        stage.Reopen();
        Assert.All(dressed, t => Assert.False(t.IsAlive));
        Assert.All(bare, t => Assert.True(t.IsAlive));
    }

    [Fact]
    public void Home_shows_an_interstitial_and_then_asks_for_the_main_page()
    {
        using var stage = new DressupStage(games);
        stage.Tap(DressupStage.Find("Canvas/Home"));
        Assert.Equal((int)Shell.Sdk.AdsType.INTERSTITIAL, Shell.Sdk.SDKManager.Instance.adsType);
        Assert.Equal("subapp_back", Shell.Sdk.SDKManager.Instance.showReason);
        // The request for the main page comes some time after the tap, so the test waits for
        // nextApp. The scene and bundle names are read straight after and must be stored by then.
        stage.Settle(() => SQLite.Instance.GetValue("mainapp", "nextApp", "") == "mainapp");
        Assert.Equal("MainApp_MainPage", SQLite.Instance.GetValue("mainapp", "nextAppSceneName", ""));
        Assert.Equal("mainapp/mainapp_mainpage.pak3d", SQLite.Instance.GetValue("mainapp", "nextAppBundleName", ""));
    }
}
