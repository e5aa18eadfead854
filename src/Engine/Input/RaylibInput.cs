/*
 * Feeds the frame's `InputState` from the window: `Poll` adds the mouse, then the touches, then
 * sets the wheel, keys and typed characters. Positions pass through `ToScreen`, so what reaches
 * the state counts pixels from the bottom-left. Raylib is asked only for the touches that exist
 * now, so `PollTouches` compares them with `_touchesDown` from the previous poll to find presses
 * and lifts. That memory makes `Poll` a once-per-frame call.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Input;

/// <summary>Mouse, touches, keys and typed text from the Raylib window, mapped to device screen pixels.</summary>
public sealed class RaylibInput(Func<Vector2, Vector2> screenPointFromWindow, Func<int> screenHeight) : IInputSource
{
    const int MouseId = -1;
    /// <summary>
    /// Last screen position of the touches still down at the previous poll, by touch id.
    /// </summary>
    readonly Dictionary<int, Vector2> _touchesDown = [];
    readonly HashSet<int> _touchesNow = [];
    readonly List<int> _lifted = [];
    static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.A, KeyboardKey.A), (Key.C, KeyboardKey.C), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
    ];

    Vector2 ToScreen(Vector2 window)
    {
        // The window maps to pixels from the top; the engine counts from the bottom.
        var p = screenPointFromWindow(window);
        // With a screen height of 1080, a mapped Y of 100 becomes 980. The height is asked for on
        // every call, so a resize takes effect at once.
        return new Vector2(p.X, screenHeight() - p.Y);
    }

    public void Poll(InputState state)
    {
        var mouse = ToScreen(Raylib.GetMousePosition());
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The mouse goes in first because `InputState.EndFrame` takes `PointerPosition` from the
        // first pointer.
        state.AddPointer(new PointerState(MouseId, mouse, down, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), IsMouse: true));
        PollTouches(state, Raylib.GetMousePosition());
        var wheel = Raylib.GetMouseWheelMoveV();
        state.Scroll = new Vector2(wheel.X, wheel.Y);

        foreach (var (key, raylibKey) in Keys)
        {
            state.SetHeld(key, Raylib.IsKeyDown(raylibKey));
            // Repeats count as presses, so holding Backspace keeps deleting.
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey)) state.SetPressed(key);
        }
        // Raylib queues characters and returns 0 once the queue is empty; draining it keeps fast
        // typing within one frame.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.AddTyped(c);
    }

    void PollTouches(InputState state, Vector2 mouseWindow)
    {
        _touchesNow.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            // Still in window coordinates, so it can be compared with the unmapped mouse position.
            var position = Raylib.GetTouchPosition(i);
            // On desktops raylib reports the pressed mouse as touch 0; the mouse pointer covers it.
            if (count == 1 && Vector2.Distance(position, mouseWindow) < 0.5f) continue;
            var id = Raylib.GetTouchPointId(i);
            var screen = ToScreen(position);
            _touchesNow.Add(id);
            // An id not known from the previous poll is a new press.
            var wentDown = !_touchesDown.ContainsKey(id);
            _touchesDown[id] = screen;
            state.AddPointer(new PointerState(id, screen, true, wentDown, false, IsMouse: false));
        }
        // A finger that is gone was lifted where it was last seen.
        _lifted.Clear();
        foreach (var (id, last) in _touchesDown)
        {
            if (_touchesNow.Contains(id)) continue;
            _lifted.Add(id);
            // Reported up exactly once, since the id is forgotten below.
            state.AddPointer(new PointerState(id, last, false, false, true, IsMouse: false));
        }
        foreach (var id in _lifted) _touchesDown.Remove(id);
    }

    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";
    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");
}
