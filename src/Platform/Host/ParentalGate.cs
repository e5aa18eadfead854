using Engine.App;
using Engine.Core;

namespace Platform.Host;

/// <summary>
/// Asks for a grown-up before the app is left (a store page, a web page, an ad's tap-through, the
/// more-games button, rating the app, removing a game, quitting): a number written out in words,
/// typed on a keypad. A wrong number pauses the keypad, longer each time, and brings a new number,
/// so neither a child's guessing nor tapping at random gets through. With the gate off every way
/// out opens at once.
/// </summary>
public static class ParentalGate
{
    const string LogPrefix = "ParentalGate: ";

    /// <summary>The keypad's pause after the first wrong number; each further one doubles it.</summary>
    public const float FirstPauseSeconds = 3f;

    /// <summary>The longest pause.</summary>
    public const float MaxPauseSeconds = 30f;

    static Request? _open;
    static bool _granting;
    static string _typed = "";
    static int _wrongAnswers;
    static double _pausedUntil;

    /// <summary>One question on screen: where it leads, what follows, and its number.</summary>
    internal sealed record Request(string Way, Action OnPassed, Action? OnRefused, GateNumber Number);

    /// <summary>Whether the deployment asks for a grown-up before a way out; off by default.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Raised with the way out and true when a grown-up passed the gate, false when it was refused.</summary>
    public static event Action<string, bool>? Answered;

    /// <summary>Whether the gate is on screen now.</summary>
    public static bool IsAsking => _open is not null;

    internal static Request? Current => _open;

    /// <summary>The digits typed so far for the number on screen.</summary>
    internal static string Typed => _typed;

    /// <summary>Seconds the keypad still waits after a wrong number (0 when it takes digits).</summary>
    internal static double PauseLeft => Math.Max(0, _pausedUntil - Now);

    /// <summary>The whole pause now running, for its picture.</summary>
    internal static double PauseLength { get; private set; }

    /// <summary>Numbers are drawn from this; tests may seed it.</summary>
    internal static Random Random { get; set; } = new();

    static double Now => World.IsRunning ? World.Current.Clock.UnscaledTime : 0;

    /// <summary>
    /// Asks for a grown-up before <paramref name="way"/> leaves the app: <paramref name="onPassed"/>
    /// runs once a grown-up answered, <paramref name="onRefused"/> when the gate was closed, so the
    /// child stays where it was. With the gate off, passes at once.
    /// </summary>
    public static void Ask(Action onPassed, Action? onRefused = null, string way = "")
    {
        ArgumentNullException.ThrowIfNull(onPassed);
        // A way out opened from a passed gate's own callback needs no second question.
        if (!Enabled || _granting)
        {
            onPassed();
            return;
        }
        if (_open is not null || !World.IsRunning)
        {
            Log.Info(LogPrefix + (_open is not null ? "already asking; " : "no screen to ask on; ") + way + " stays in the app");
            onRefused?.Invoke();
            return;
        }
        _open = new Request(way, onPassed, onRefused, GateNumber.Draw(Random));
        _typed = "";
        Log.Info(LogPrefix + "asking for a grown-up before " + way);
        HostOverlay.Ensure();
    }

    /// <summary>
    /// One key of the keypad. Once as many digits as the number has are typed, the right number
    /// passes; a wrong one pauses the keypad and asks a new number. Keys do nothing during a pause.
    /// </summary>
    internal static void TypeDigit(int digit)
    {
        if (_open is not { } request || PauseLeft > 0 || digit is < 0 or > 9) return;
        _typed += (char)('0' + digit);
        if (_typed.Length < request.Number.Digits.Length) return;
        if (_typed == request.Number.Digits)
        {
            _wrongAnswers = 0;
            Pass();
            return;
        }
        _wrongAnswers++;
        PauseLength = Math.Min(MaxPauseSeconds, FirstPauseSeconds * Math.Pow(2, _wrongAnswers - 1));
        _pausedUntil = Now + PauseLength;
        Log.Info(LogPrefix + "wrong number; the keypad waits " + PauseLength + " s");
        _typed = "";
        _open = request with { Number = GateNumber.Draw(Random) };
    }

    internal static void Pass()
    {
        if (Take() is not { } request) return;
        Log.Info(LogPrefix + "passed: " + request.Way);
        Answered?.Invoke(request.Way, true);
        _granting = true;
        try { request.OnPassed(); }
        finally { _granting = false; }
    }

    internal static void Refuse()
    {
        if (Take() is not { } request) return;
        Log.Info(LogPrefix + "refused: " + request.Way);
        Answered?.Invoke(request.Way, false);
        request.OnRefused?.Invoke();
    }

    static Request? Take()
    {
        var request = _open;
        _open = null;
        _typed = "";
        return request;
    }

    /// <summary>Forgets a question on screen, wrong answers and pauses, for a fresh app.</summary>
    internal static void Clear()
    {
        _open = null;
        _typed = "";
        _wrongAnswers = 0;
        _pausedUntil = 0;
        PauseLength = 0;
    }
}
