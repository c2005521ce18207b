namespace LaserDuel.Engine.Input;

/// <summary>The keys the game binds; the backend maps its own key codes onto these.</summary>
public enum Key
{
    None, Space, Enter, Escape, Tab, Backspace, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F11, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, Comma, Period, Semicolon, Slash,
    NumPad0, NumPad1, NumPad2, NumPad3, NumPad4, NumPad5, NumPad6, NumPad7, NumPad8, NumPad9, Delete,
    Count,
}

/// <summary>Gamepad buttons, in a layout-neutral naming (A bottom, B right, X left, Y top).</summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    DPadUp, DPadDown, DPadLeft, DPadRight, StickUp, StickDown, StickLeft, StickRight,
    Count,
}
