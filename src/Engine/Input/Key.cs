namespace Engine.Input;

/// <summary>The keys text input and shortcuts read.</summary>
public enum Key
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
    Tab,
    A,
    C,
    V,
    X,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
}
