namespace Engine.Input;

/// <summary>Where pointers, keys and typed text come from: the window, or a test's injections.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointers, keys and text into the state.</summary>
    void Poll(InputState state);

    /// <summary>The text on the clipboard ("" when empty).</summary>
    string GetClipboard();

    void SetClipboard(string text);
}
