using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Runs the layout of a canvas before it is drawn: group sizes from the deepest up, then size
/// fitters, then groups placing their children from the top down.
/// </summary>
internal static class LayoutRebuilder
{
    static readonly List<Behaviour> Controllers = [];
    static Behaviour[] _ordered = new Behaviour[16];
    static int[] _depths = new int[16];

    public static void Register(Behaviour controller) => Controllers.Add(controller);
    public static void Unregister(Behaviour controller) => Controllers.Remove(controller);

    /// <summary>Lays out every layout group and size fitter under a root canvas.</summary>
    public static void Run(Canvas root)
    {
        if (Controllers.Count == 0) return;
        var count = Collect(root.Transform);
        if (count == 0) return;
        // Deepest first.
        Array.Sort(_depths, _ordered, 0, count);
        for (var i = count - 1; i >= 0; i--)
            if (_ordered[i] is LayoutGroup group) group.CalculateSizes();
        for (var i = count - 1; i >= 0; i--)
            if (_ordered[i] is ContentSizeFitter fitter) fitter.Fit();
        for (var i = 0; i < count; i++)
            if (_ordered[i] is LayoutGroup group) group.Arrange();
    }

    static int Collect(Transform root)
    {
        if (_ordered.Length < Controllers.Count)
        {
            _ordered = new Behaviour[Controllers.Count * 2];
            _depths = new int[Controllers.Count * 2];
        }
        var count = 0;
        foreach (var c in Controllers)
        {
            if (!c.IsActiveAndEnabled) continue;
            var depth = DepthBelow(c.Transform, root);
            if (depth < 0) continue;
            _ordered[count] = c;
            _depths[count] = depth;
            count++;
        }
        return count;
    }

    /// <summary>How far below the root a transform lies; -1 when not below it.</summary>
    static int DepthBelow(Transform t, Transform root)
    {
        var depth = 0;
        for (var p = t; p is not null; p = p.Parent, depth++)
            if (p == root) return depth;
        return -1;
    }
}
