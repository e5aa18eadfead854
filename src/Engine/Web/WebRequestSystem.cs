using Engine.Core;

namespace Engine.Web;

/// <summary>
/// Pumps the world's web requests first thing in every frame, so receivers get their blocks and
/// frame tasks see results in the same frame.
/// </summary>
internal sealed class WebRequestSystem : FrameSystem
{
    readonly List<WebRequest> _active = [];

    public static WebRequestSystem For(World world) => world.GetSystem<WebRequestSystem>() ?? world.AddSystem(new WebRequestSystem());

    public void Add(WebRequest request)
    {
        request.MarkPumpedByFrames();
        _active.Add(request);
    }

    public void Remove(WebRequest request) => _active.Remove(request);

    public override void Input()
    {
        // NOTE: a receiver may send new requests while it is called; they join the next pass.
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++) _active[i].Pump();
        _active.RemoveAll(r => r.IsDone);
    }

    protected override void OnDetached()
    {
        foreach (var request in _active.ToArray()) request.Abort();
        _active.Clear();
    }
}
