using Engine.Core;

namespace Engine.Input;

/// <summary>Reads the input source first in every frame; everyone reads the result through <see cref="Current"/>.</summary>
public sealed class InputSystem(IInputSource source) : FrameSystem
{
    public IInputSource Source { get; } = source;

    /// <summary>This frame's input.</summary>
    public InputState State { get; } = new();

    /// <summary>The input of the running world; an empty state when no input system runs.</summary>
    public static InputState Current => World.IsRunning && World.Current.GetSystem<InputSystem>() is { } system ? system.State : Empty;

    static readonly InputState Empty = new();

    /// <summary>
    /// Whether every finger counts. Off: only the first finger down is reported until it lifts; a
    /// finger that came down beside it stays unreported for as long as it touches. The mouse always counts.
    /// </summary>
    public bool MultiTouch { get; set; } = true;

    /// <summary>The running world's <see cref="MultiTouch"/> switch (on when no input system runs).</summary>
    public static bool MultiTouchEnabled
    {
        get => !World.IsRunning || World.Current.GetSystem<InputSystem>() is not { } s || s.MultiTouch;
        set
        {
            if (World.IsRunning && World.Current.GetSystem<InputSystem>() is { } s) s.MultiTouch = value;
        }
    }

    readonly SingleTouchFilter _singleTouch = new();

    public override void Input()
    {
        State.BeginFrame();
        Source.Poll(State);
        if (!MultiTouch) _singleTouch.Apply(State);
        else _singleTouch.Forget();
        State.EndFrame();
    }

    /// <summary>The clipboard of the running world's input source.</summary>
    public static string Clipboard
    {
        get => World.IsRunning && World.Current.GetSystem<InputSystem>() is { } s ? s.Source.GetClipboard() : "";
        set
        {
            if (World.IsRunning && World.Current.GetSystem<InputSystem>() is { } s) s.Source.SetClipboard(value ?? "");
        }
    }
}
