using Engine.Core;
using Engine.Rendering;
using Shell.Assets;

namespace GameModule;

/// <summary>The main page's pictures, set by its scene from the main page bundle.</summary>
public sealed class MainPageArt : Behaviour
{
    public const string Bundle = "mainapp/mainapp_mainpage.pak3d";

    public Sprite? badgeNotInstalled;
    public Sprite? badgeInstalled;
    public Sprite? badgeBuiltIn;
    public Sprite? badgeUpdate;
    public Sprite? ringTrack;
    public Sprite? ringFill;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Sprite? adGift;
    public Sprite? remove;
    public Sprite? yes;
    public Sprite? no;
    public Sprite? panel;
    public Sprite? star;

    /// <summary>The badges in <see cref="TileState"/> order.</summary>
    public Sprite?[] Badges => [badgeNotInstalled, badgeInstalled, badgeBuiltIn, badgeUpdate];

    /// <summary>A game's tile picture "tile_NAME" from the main page bundle; null when the page has none.</summary>
    public static Sprite? TileOf(string game) =>
        AssetBundleManager.Instance.GetAssetBundle(Bundle)?.LoadAsset<Sprite>("tile_" + game);
}

/// <summary>The page's sounds, from the main app's common sound bundle.</summary>
internal static class PageSounds
{
    public static void Tap() => Shell.Services.Util.PlaySoundName("tap");
    public static void Nope() => Shell.Services.Util.PlaySoundName("nope");
    public static void Installed() => Shell.Services.Util.PlaySoundName("installed");
    public static void Removed() => Shell.Services.Util.PlaySoundName("removed");
}
