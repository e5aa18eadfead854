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
    static Task<Font?>? _preparing;
    static Task? _warming;

    /// <summary>How the faces are found; set before the first use (tests set their own).</summary>
    public static FontLookup Lookup { get; set; } = new();

    /// <summary>The default font with its fallbacks, looked up on first use unless <see cref="Prepare"/> began it.</summary>
    public static Font Default
    {
        get
        {
            if (_default is { IsAlive: true }) return _default;
            var prepared = Interlocked.Exchange(ref _preparing, null);
            var main = prepared is not null ? prepared.GetAwaiter().GetResult() : Load(Lookup.Find());
            if (main is null) Log.Warning(NoFaceWarning);
            _default = main ?? Font.BuiltIn();
            _default.Name = "Default";
            return _default;
        }
    }

    /// <summary>
    /// Starts the look-up on a worker: asking fontconfig, reading the faces and loading the shaper's
    /// native library take a good part of a window's start, and can happen while the window opens.
    /// The main face is ready when the default is first asked for; the fallbacks go on readying
    /// on the worker, and a character that needs one sooner reads it then.
    /// </summary>
    public static void Prepare()
    {
        if (_default is { IsAlive: true } || _preparing is not null) return;
        var lookup = Lookup;
        _preparing = Task.Run(() =>
        {
            var main = Load(lookup.Find());
            main?.Warm();
            if (main is not null) _warming = Task.Run(() => WarmFallbacks(main));
            return main;
        });
    }

    // A word of each script: laying it out once reads the faces, makes HarfBuzz's plan for that
    // script and face and compiles the code that orders and shapes, so the first label of each
    // script does not wait for them.
    static readonly string[] Samples = ["Play 12", "\u0645\u0631\u062d\u0628\u0627 12", "\u4f60\u597d"];

    static void WarmFallbacks(Font main)
    {
        try
        {
            foreach (var fallback in main.Fallbacks)
                if (fallback.IsAlive) fallback.Warm();
            var layout = new TextLayout();
            foreach (var sample in Samples)
                layout.Build(new TextSettings(sample, main, 40, System.Numerics.Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
                    VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Only a head start: the first label that needs the face tries again and shows what fails.
            Log.Warning("fonts could not be readied ahead: " + e.Message);
        }
    }

    /// <summary>Forgets the default font, so the next use looks the faces up again.</summary>
    public static void Reset()
    {
        // The worker may still be shaping with these fonts: let it finish before they go.
        Interlocked.Exchange(ref _warming, null)?.Wait();
        _default?.Release();
        _default = null;
        _preparing = null;
    }

    // The main face is read now; the fallbacks (Arabic, Chinese) when a character first needs them.
    static Font? Load(IReadOnlyList<FontFace> faces)
    {
        Font? main = null;
        foreach (var face in faces)
        {
            if (main is null) main = Font.FromFile(face.Path, face.Index);
            else main.AddFallback(Font.FromFileOnDemand(face.Path, face.Index));
        }
        return main;
    }
}
