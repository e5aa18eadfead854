using Engine.App;

namespace Engine.Rendering;

/// <summary>
/// The engine's default font: the system's faces for Latin, Arabic and Chinese chained in one font,
/// or, when the system has none, the built-in font (Latin only) so text still measures and draws.
/// </summary>
public static class SystemFonts
{
    const string NoFaceWarning = "no font file found (fontconfig had none, nor the usual Debian font paths): "
        + "text is drawn in Latin only with the built-in font; on Debian install fonts-dejavu-core fonts-noto-core fonts-wqy-microhei";

    static Font? _default;

    /// <summary>How the faces are found; set before the first use (tests set their own).</summary>
    public static FontLookup Lookup { get; set; } = new();

    /// <summary>The default font with its fallbacks, looked up on first use.</summary>
    public static Font Default
    {
        get
        {
            if (_default is { IsAlive: true }) return _default;
            _default = Load(Lookup.Find());
            _default.Name = "Default";
            return _default;
        }
    }

    /// <summary>Forgets the default font, so the next use looks the faces up again.</summary>
    public static void Reset()
    {
        _default?.Release();
        _default = null;
    }

    static Font Load(IReadOnlyList<FontFace> faces)
    {
        Font? main = null;
        foreach (var face in faces)
        {
            if (Font.FromFile(face.Path, face.Index) is not { } font) continue;
            if (main is null) main = font;
            else main.AddFallback(font);
        }
        if (main is not null) return main;
        Log.Warning(NoFaceWarning);
        return Font.BuiltIn();
    }
}
