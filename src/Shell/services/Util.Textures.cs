using Engine.App;
using Engine.Core;
using Engine.Rendering;

namespace Shell.Services;

public static partial class Util
{
    /// <summary>
    /// Decodes a PNG or JPEG file of the data directory, else of the package directory, into a new
    /// texture; none when neither holds it or it is no image.
    /// </summary>
    public static Texture? LoadTexture2D(string relativePath, bool readOnly)
    {
        var path = AppInfo.DataPath + "/" + relativePath;
        if (!File.Exists(path)) path = AppInfo.PackagePath + "/" + relativePath;
        if (!File.Exists(path)) return null;
        return Texture.FromEncoded(File.ReadAllBytes(path), readable: !readOnly);
    }

    /// <summary>A new texture holding a rectangle of a render texture; none for no render texture.</summary>
    public static Texture? RenderTextureToTexture2D(RenderTexture? rt, RectF rect)
    {
        if (!EngineObject.Alive(rt)) return null;
        var texture = new Texture((int)rect.Width, (int)rect.Height);
        texture.ReadPixels(rt!, rect, 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>Writes a whole render texture as a PNG file.</summary>
    public static void SaveRenderTexture(string filePath, RenderTexture? rt)
    {
        var copy = RenderTextureToTexture2D(rt, new RectF(0, 0, rt?.Width ?? 0, rt?.Height ?? 0));
        if (copy is null) return;
        WriteBytes(filePath, copy.EncodeToPng());
        copy.Release();
    }

    /// <summary>Writes a texture as a PNG file.</summary>
    public static void SaveTexture2D(string filePath, Texture? texture)
    {
        if (EngineObject.Alive(texture)) WriteBytes(filePath, texture!.EncodeToPng());
    }
}
