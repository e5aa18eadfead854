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

    public override void Input()
    {
        State.BeginFrame();
        Source.Poll(State);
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
