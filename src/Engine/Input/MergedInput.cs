namespace Engine.Input;

/// <summary>Two input sources read as one: a window's own input and a driver's injections beside it.</summary>
public sealed class MergedInput(IInputSource first, IInputSource second) : IInputSource
{
    public void Poll(InputState state)
    {
        first.Poll(state);
        second.Poll(state);
    }

    public string GetClipboard() => first.GetClipboard();

    public void SetClipboard(string text) => first.SetClipboard(text);
}
