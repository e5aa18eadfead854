namespace Shell.UI;

public partial class DynamicUnlimitedList
{
    const float NavigateSpeed = 1000f;
    const float DefaultMaxSeconds = 2f;

    /// <summary>Glides so that item <paramref name="lenIdx"/> comes to the reference position, the way <see cref="navigateType"/> says.</summary>
    public void NavigateTo(int lenIdx) => NavigateTo(lenIdx, 0, DefaultMaxSeconds);

    /// <summary>Glides to item <paramref name="lenIdx"/> in at most <paramref name="defMaxTime"/> seconds (a negative value: by distance only).</summary>
    public void NavigateTo(int lenIdx, float defMaxTime) => NavigateTo(lenIdx, 0, defMaxTime);

    /// <summary>Glides to item <paramref name="lenIdx"/> after <paramref name="rollerCount"/> extra full turns.</summary>
    public void NavigateTo(int lenIdx, int rollerCount) => NavigateTo(lenIdx, rollerCount, DefaultMaxSeconds);

    /// <summary>Glides to item <paramref name="lenIdx"/> after extra turns, in at most <paramref name="defMaxTime"/> seconds.</summary>
    public void NavigateTo(int lenIdx, int rollerCount, float defMaxTime)
    {
        var n = length;
        if (!isInit || n < 1 || lenIdx < 0 || lenIdx >= n) return;
        var r = Math.Max(rollerCount, 0) * n;
        var a = navigateType switch
        {
            NavigateType.Backward => OnBackwardFun(lenIdx) + (isVertical ? -r : r),
            NavigateType.Forward => OnForwardFun(lenIdx) + (isVertical ? r : -r),
            _ => OnNearbyFun(lenIdx, r),
        };
        var start = ContentAxis;
        var end = startBirthPos + (float)(a * curItemDis);
        if (start == end) return;
        var seconds = MathF.Abs(end - start) / NavigateSpeed;
        if (seconds > defMaxTime && defMaxTime >= 0f) seconds = defMaxTime;
        // A new navigation takes over from a glide still running, so the two never pull at the content.
        RemoveTween(null, true);
        ShowUpdate(start, end, seconds, (value, _) => SetContentAxis(value), _ => ScheduleReport(), easeType);
    }

    /// <summary>The lattice position of a forward navigation to <paramref name="lenIdx"/>.</summary>
    public double OnForwardFun(int lenIdx)
    {
        var (p, n, L, F, A, B) = Lap(lenIdx);
        if (isVertical)
        {
            if (lenIdx == 0) return p == 0 ? 0 : p > 0 ? L + n : L;
            if (p == 0) return lenIdx;
            if (p > 0) return F - A > 0 ? L + n + lenIdx : L + lenIdx;
            return F - B >= 0 ? L - n + lenIdx : L + lenIdx;
        }
        if (lenIdx == 0) return p == 0 ? 0 : p > 0 ? L : L - n;
        // Horizontal positions count cells the other way: forward from rest is negative too.
        if (p == 0) return -lenIdx;
        if (p > 0) return F - B >= 0 ? L + n - lenIdx : L - lenIdx;
        return F - A > 0 ? L - n - lenIdx : L - lenIdx;
    }

    /// <summary>The lattice position of a backward navigation to <paramref name="lenIdx"/>.</summary>
    public double OnBackwardFun(int lenIdx)
    {
        var (p, n, L, F, A, B) = Lap(lenIdx);
        if (isVertical)
        {
            if (lenIdx == 0) return p == 0 ? 0 : p > 0 ? L : L - n;
            if (p == 0) return lenIdx - n;
            if (p > 0) return A < F ? L + lenIdx : L - n + lenIdx;
            return B < F ? L - 2 * n + lenIdx : L - n + lenIdx;
        }
        if (lenIdx == 0) return p == 0 ? 0 : p < 0 ? L : L + n;
        if (p == 0) return n - lenIdx;
        if (p > 0) return F - B <= 0 ? L + n - lenIdx : L - lenIdx;
        return F - A <= 0 ? L + n - lenIdx : L - lenIdx;
    }

    /// <summary>The lattice position of the nearer way to <paramref name="lenIdx"/>, with <paramref name="turns"/> extra positions.</summary>
    public double OnNearbyFun(int lenIdx, int turns)
    {
        var (p, n, _, _, _, _) = Lap(lenIdx);
        var k = Math.Round(p, MidpointRounding.ToEven);
        var g = k % n;
        if (g != 0)
        {
            var back = g - lenIdx;
            if (back < 0) back += n;
            var ahead = lenIdx - g;
            if (ahead < 0) ahead += n;
            if (isVertical) return back <= ahead ? OnBackwardFun(lenIdx) - turns : OnForwardFun(lenIdx) + turns;
            return back < ahead ? OnForwardFun(lenIdx) - turns : OnBackwardFun(lenIdx) + turns;
        }
        if (isVertical)
        {
            if (k == p) return k + lenIdx + turns;
            return k < p ? OnBackwardFun(lenIdx) - turns : OnForwardFun(lenIdx) + turns;
        }
        if (k == p) return k - lenIdx + turns;
        return k > p ? OnForwardFun(lenIdx) - turns : OnBackwardFun(lenIdx) + turns;
    }

    /// <summary>
    /// Where the content stands in laps: p in cells from rest, L the lap start, F the place inside the
    /// lap and A, B the target's place from either end, the last three in ten-thousandths of a lap.
    /// </summary>
    (double p, int n, double L, int F, int A, int B) Lap(int lenIdx)
    {
        var n = length;
        var p = ((double)ContentAxis - startBirthPos) / curItemDis;
        // A glide ends on a float position: a hair's breadth from a cell counts as on it.
        var nearest = Math.Round(p);
        if (Math.Abs(p - nearest) < 1e-4) p = nearest;
        var L = n * Math.Truncate(p / n);
        var F = (int)Math.Floor(Math.Abs(p - L) * 10000.0 / n + 1e-9);
        var A = (int)Math.Floor(lenIdx * 10000.0 / n + 1e-9);
        var B = (int)Math.Floor((n - lenIdx) * 10000.0 / n + 1e-9);
        return (p, n, L, F, A, B);
    }
}
