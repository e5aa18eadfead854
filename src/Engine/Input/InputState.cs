using System.Numerics;

namespace Engine.Input;

/// <summary>One pointer (the mouse, or a finger) this frame. Positions are screen pixels from the bottom-left corner.</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown, bool WentDown, bool WentUp, bool IsMouse);

/// <summary>
/// What the devices reported for this frame; an input source fills it at the start of the frame.
/// Pointer positions are device screen pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    readonly List<PointerState> _pointers = [];
    readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    readonly System.Text.StringBuilder _typed = new();

    public IReadOnlyList<PointerState> Pointers => _pointers;

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The mouse position, or the first finger's.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>Pressed (or repeated by holding) this frame.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool ControlHeld => IsHeld(Key.LeftControl) || IsHeld(Key.RightControl);

    internal void BeginFrame()
    {
        _pointers.Clear();
        Array.Clear(_pressed);
        _typed.Clear();
        Scroll = Vector2.Zero;
    }

    internal void EndFrame()
    {
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        if (_pointers.Count > 0) PointerPosition = _pointers[0].Position;
    }

    public void AddPointer(PointerState pointer) => _pointers.Add(pointer);

    /// <summary>Takes out this frame's pointers that <paramref name="drop"/> says do not count.</summary>
    internal void RemovePointers(Predicate<PointerState> drop) => _pointers.RemoveAll(drop);
    public void SetHeld(Key key, bool held) => _held[(int)key] = held;
    public void SetPressed(Key key) => _pressed[(int)key] = true;
    public void AddTyped(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        _typed.Append(char.ConvertFromUtf32(codepoint));
    }

    public void AddTyped(string text) => _typed.Append(text);
}
