namespace Engine.Rendering;

/// <summary>The engine's default font: installed system fonts chained for Latin, Chinese and Arabic.</summary>
public static class SystemFonts
{
    // Latin with Arabic presentation forms first, then Chinese, then a second Arabic face.
    static readonly string[] DefaultChain =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    static Font? _default;

    /// <summary>The default font with its fallbacks; null when none of the system fonts is installed.</summary>
    public static Font? Default
    {
        get
        {
            if (_default is { IsAlive: true }) return _default;
            _default = Font.FromFiles(DefaultChain);
            if (_default is not null) _default.Name = "Default";
            return _default;
        }
    }
}
