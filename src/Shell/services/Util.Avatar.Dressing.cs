using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.App;
using Engine.Rendering;
using Engine.Skeleton;
using Shell.Assets;

namespace Shell.Services;

// Dressing the avatar: clothes, hair, colours and decorations from the player's image folders.
public static partial class Util
{
    const string PlayerFolder = "mainappraw/model/player/";
    const string ClothesFolder = PlayerFolder + "yifu/";

    /// <summary>Puts on the set of clothes in the folder <paramref name="url"/> (below "yifu/").</summary>
    public static void LoadPlayerCloth(SkeletonAnimation? skeleton, string url)
    {
        if (!Present(skeleton) || ListPlayerFolder(ClothesFolder, url) is not { } files) return;
        foreach (var name in resetCloth) skeleton!.ShowAttachment(name, false);
        foreach (var file in files)
        {
            // The attachment is the file name without ".png"; the long bones' clothes carry a "1".
            if (file.Length < 4) continue;
            var attachment = file[..^4];
            if (defaultCloth.Contains(attachment)) attachment += "1";
            LoadPlayerImage(ClothesFolder + url + file, skeleton!, attachment);
        }
    }

    /// <summary>Puts on the hairstyle in the folder <paramref name="url"/> (its third part names the files) and colours it.</summary>
    public static void ChangePlayerHair(SkeletonAnimation? skeleton, string url, Color color)
    {
        if (!Present(skeleton) || ListPlayerFolder(PlayerFolder, url) is not { } files) return;
        var parts = url.Split('/');
        if (parts.Length < 3)
        {
            LogError("ChangePlayerHair: hairstyle path has no style name: " + url);
            return;
        }
        foreach (var name in resetHair) skeleton!.ShowAttachment(name, false);
        var h = parts[2];
        foreach (var file in files)
        {
            var target = HairTarget(h, file, out var alsoShow);
            if (alsoShow is not null) skeleton!.ShowAttachment(alsoShow);
            if (target.Length > 0) LoadPlayerImage(PlayerFolder + url + file, skeleton!, target);
        }
        ChangePlayerHairColor(skeleton, color);
    }

    /// <summary>The attachment a hairstyle file goes to ("" for none) and the one its layer needs shown with it.</summary>
    internal static string HairTarget(string h, string file, out string? alsoShow)
    {
        alsoShow = null;
        if (file == h + ".png") return "hair";
        if (file == h + "_1.png") return "1_11";
        if (file == h + "_b.png")
        {
            alsoShow = "1_b_1";
            return "hairback";
        }
        if (file == h + "_b_1.png")
        {
            alsoShow = "hairback";
            return "1_b_1";
        }
        return "";
    }

    /// <summary>Colours the hair.</summary>
    public static void ChangePlayerHairColor(SkeletonAnimation? skeleton, Color color)
    {
        if (Present(skeleton)) skeleton!.SetAttachmentColor("1_11", color);
    }

    /// <summary>Colours the skin.</summary>
    public static void ChangePlayerFuse(SkeletonAnimation? skeleton, Color color)
    {
        if (Present(skeleton)) skeleton!.SetAttachmentColor("body_1", color);
    }

    /// <summary>Puts on one decoration: the image <paramref name="url"/> + ".png" on the attachment <paramref name="type"/>.</summary>
    public static void ChangePlayerDeco(SkeletonAnimation? skeleton, string type, string url)
    {
        if (!Present(skeleton)) return;
        if (type == "crown")
        {
            // Crowns of the veil family bring the veil too.
            var parts = url.Split('/');
            if (parts.Length >= 3 && parts[1] == "tousha" && parts[2] is "1" or "2" or "3")
                LoadPlayerImage(PlayerFolder + url + "_1.png", skeleton!, "tousha");
        }
        if (type == "lip" && !isKouhong)
        {
            isKouhong = true;
            skeleton!.MoveAttachment("lip", new Vector3(0, -0.5f, 0));
        }
        LoadPlayerImage(PlayerFolder + url + ".png", skeleton!, type);
    }

    /// <summary>The file names of a player folder; none (after the listing's error line) when it is missing.</summary>
    static List<string>? ListPlayerFolder(string folder, string url)
    {
        var root = IsEditor() ? AppInfo.PackagePath + "/" : DataPath;
        return GetAllFilesName(root + folder + url);
    }

    // The textures dressing loaded for each attachment: each load makes its own, so the one it
    // replaces is released rather than kept for as long as the figure lives.
    static readonly ConditionalWeakTable<RegionAttachment, Texture> DressedTextures = new();

    /// <summary>Loads an image through the resource manager; when it arrives, shows it on the attachment.</summary>
    static void LoadPlayerImage(string relativePath, SkeletonAnimation skeleton, string attachment) =>
        ResManager.Instance.LoadTexture2DFromStreamingAsset(relativePath, texture =>
        {
            if (!Present(skeleton) || skeleton.FindAttachment(attachment) is not { } target)
            {
                // Nobody will show it: the texture was made for this call only.
                texture.Release();
                return;
            }
            if (DressedTextures.TryGetValue(target, out var previous) && previous != texture) previous.Release();
            DressedTextures.AddOrUpdate(target, texture);
            target.Visible = true;
            target.Image = AttachmentImage.Of(texture);
        });
}
