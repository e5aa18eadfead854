using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Escape is the back key, as a phone's back button: it closes what is in front (a dialog, a text
/// field) or goes back a page. Whoever offers a way back registers it while it lasts; the key goes
/// to the frontmost layer first and, within a layer, to the newest registration, and stops at the
/// first that acts. Nothing registered, nothing happens: the back key never quits by itself.
/// </summary>
public sealed class BackKey : FrameSystem
{
    /// <summary>How far in front a way back lies: a page, a dialog or text field on it, the host's overlay above all.</summary>
    public enum Layer
    {
        Page = 0,
        Dialog = 1,
        Overlay = 2,
    }

    readonly List<Registration> _registrations = [];

    /// <summary>
    /// Offers a way back until the result is disposed or <paramref name="owner"/> is destroyed:
    /// <paramref name="goBack"/> runs when Escape is pressed and nothing in front took it, and
    /// returns whether it did something.
    /// </summary>
    public static IDisposable Register(Func<bool> goBack, Layer layer = Layer.Page, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(goBack);
        if (!World.IsRunning) return new Registration(null, goBack, layer, owner);
        var keys = World.Current.GetSystem<BackKey>() ?? World.Current.AddSystem(new BackKey());
        var registration = new Registration(keys, goBack, layer, owner);
        keys._registrations.Add(registration);
        return registration;
    }

    // After input, before components: a text field or dialog closed here sees no Escape of its own.
    public override void PointerEvents()
    {
        if (!World.GetSystem<InputSystem>()?.State.WasPressed(Key.Escape) ?? true) return;
        _registrations.RemoveAll(r => r.Owner is { IsAlive: false });
        var order = _registrations.Select((r, i) => (r, i)).OrderByDescending(p => p.r.Layer).ThenByDescending(p => p.i).Select(p => p.r).ToArray();
        foreach (var registration in order)
            if (registration.Owner is not { IsAlive: false } && registration.GoBack()) return;
    }

    sealed class Registration(BackKey? keys, Func<bool> goBack, Layer layer, Component? owner) : IDisposable
    {
        public Func<bool> GoBack { get; } = goBack;
        public Layer Layer { get; } = layer;
        public Component? Owner { get; } = owner;

        public void Dispose() => keys?._registrations.Remove(this);
    }
}
