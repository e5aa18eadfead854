using System.Text;
using Engine.App;

namespace Platform.Analytics;

/// <summary>
/// Keeps one event within its size limit, so a single huge value cannot push the journal past its
/// own limit: the longest values are cut until the line fits, with a warning; an event whose name
/// alone is too long is refused.
/// </summary>
internal static class EventSize
{
    /// <summary>The event's journal line within <paramref name="maxBytes"/>, or null when it cannot fit.</summary>
    public static string? Fit(long time, string kind, string name, IReadOnlyList<AnalyticsParameter> parameters, int maxBytes)
    {
        var line = EventLine.Format(time, kind, name, parameters);
        if (Fits(line, maxBytes)) return line;

        var cut = parameters.ToArray();
        while (!Fits(line, maxBytes))
        {
            var longest = LongestValue(cut);
            if (longest < 0)
            {
                Log.Warning("Analytics: event " + Shorten(name) + " is larger than " + maxBytes + " bytes even without its values; not recorded");
                return null;
            }
            // The longest prefix of this value that fits; every character is at least one byte,
            // so no more characters than the limit can.
            var value = cut[longest].Value;
            int low = 0, high = Math.Min(value.Length, maxBytes);
            while (low < high)
            {
                var mid = (low + high + 1) / 2;
                if (Fits(WithPrefix(mid), maxBytes)) low = mid;
                else high = mid - 1;
            }
            line = WithPrefix(low);

            string WithPrefix(int keep)
            {
                // Never half a surrogate pair.
                if (keep > 0 && keep < value.Length && char.IsHighSurrogate(value[keep - 1])) keep--;
                cut[longest] = cut[longest] with { Value = value[..keep] };
                return EventLine.Format(time, kind, name, cut);
            }
        }
        Log.Warning("Analytics: event " + name + " is larger than " + maxBytes + " bytes; its longest values were cut");
        return line;
    }

    static bool Fits(string line, int maxBytes) => Encoding.UTF8.GetByteCount(line) + 1 <= maxBytes;

    static int LongestValue(AnalyticsParameter[] parameters)
    {
        var index = -1;
        for (var i = 0; i < parameters.Length; i++)
            if (parameters[i].Value.Length > 0 && (index < 0 || parameters[i].Value.Length > parameters[index].Value.Length))
                index = i;
        return index;
    }

    static string Shorten(string name) => name.Length <= 80 ? name : name[..80] + "...";
}
