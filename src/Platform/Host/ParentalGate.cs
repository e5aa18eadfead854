using Engine.App;
using Engine.Core;

namespace Platform.Host;

/// <summary>
/// Asks for a grown-up before the app is left (a store page, a web page, an ad's tap-through, the
/// more-games button, rating the app): a control held for three seconds, or a small sum shown with
/// dots. A child's tap alone never leaves the app. With the gate off every way out opens at once.
/// </summary>
public static class ParentalGate
{
    const string LogPrefix = "ParentalGate: ";

    /// <summary>How long the grown-up's control must be held.</summary>
    public const float HoldSeconds = 3f;

    static Request? _open;
    static bool _granting;

    /// <summary>One question on screen: where it leads, what follows, and its sum.</summary>
    internal sealed record Request(string Way, Action OnPassed, Action? OnRefused, GateSum Sum);

    /// <summary>Whether the deployment asks for a grown-up before a way out; off by default.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Raised with the way out and true when a grown-up passed the gate, false when it was refused.</summary>
    public static event Action<string, bool>? Answered;

    /// <summary>Whether the gate is on screen now.</summary>
    public static bool IsAsking => _open is not null;

    internal static Request? Current => _open;

    /// <summary>Sums are drawn from this; tests may seed it.</summary>
    internal static Random Random { get; set; } = new();

    /// <summary>
    /// Asks for a grown-up before <paramref name="way"/> leaves the app: <paramref name="onPassed"/>
    /// runs once a grown-up answered, <paramref name="onRefused"/> when the gate was closed or
    /// answered wrongly, so the child stays where it was. With the gate off, passes at once.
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
        _open = new Request(way, onPassed, onRefused, GateSum.Draw(Random));
        Log.Info(LogPrefix + "asking for a grown-up before " + way);
        HostOverlay.Ensure();
    }

    /// <summary>The grown-up's answer to the sum; a wrong one refuses.</summary>
    internal static void AnswerSum(int value)
    {
        if (_open is not { } request) return;
        if (value == request.Sum.Total) Pass();
        else Refuse();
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
        return request;
    }

    /// <summary>Forgets a question on screen without answering it, for a fresh app.</summary>
    internal static void Clear() => _open = null;
}

/// <summary>A small sum for grown-ups: two groups of dots and three answers, one of them right.</summary>
internal readonly record struct GateSum(int Left, int Right, int[] Answers)
{
    public int Total => Left + Right;

    public static GateSum Draw(Random random)
    {
        int left = random.Next(1, 5), right = random.Next(1, 5);
        var answers = new List<int> { left + right };
        while (answers.Count < 3)
        {
            var wrong = random.Next(2, 10);
            if (!answers.Contains(wrong)) answers.Add(wrong);
        }
        return new GateSum(left, right, answers.OrderBy(_ => random.Next()).ToArray());
    }
}
