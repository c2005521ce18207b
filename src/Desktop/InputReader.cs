using LaserDuel.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace LaserDuel.Desktop;

/// <summary>
/// Copies the mouse (pointer 0), touches (pointers 1000 + touch id), the keys the game binds and two
/// gamepads into the host's input before each frame, with the key changes the window heard in between.
/// A window in the background hears nothing.
/// </summary>
public sealed class InputReader : IDisposable
{
    public const int TouchIdBase = 1000;
    static readonly (XnaKeys From, Key To)[] KeyMap = BuildKeyMap();
    static readonly Dictionary<XnaKeys, Key> KeyOf = KeyMap.ToDictionary(m => m.From, m => m.To);
    // a changes-heard list longer than this is a stuck stream, not a player
    const int MaxChangesPerFrame = 64;
    readonly MouseWatch _mouse = MouseWatch.TryInstall();
    bool _switchBefore;
    readonly Queue<char> _typed = new();
    readonly Queue<(Key Key, bool Down)> _changes = new();

    /// <summary>Hooked to the window's text input: typed characters, with the keyboard layout applied.</summary>
    public void OnTextInput(object sender, TextInputEventArgs e)
    {
        if (_typed.Count < InputState.MaxTypedPerFrame) _typed.Enqueue(e.Character);
    }

    /// <summary>Hooked to the window's key events: the polled keyboard misses a key that went down and up between two frames.</summary>
    public void OnKeyDown(object sender, InputKeyEventArgs e) => Heard(e.Key, true);
    public void OnKeyUp(object sender, InputKeyEventArgs e) => Heard(e.Key, false);

    void Heard(XnaKeys key, bool down)
    {
        if (_changes.Count < MaxChangesPerFrame && KeyOf.TryGetValue(key, out var k)) _changes.Enqueue((k, down));
    }

    /// <summary>True in the frame F11 or Alt+Enter went down (the window toggles full screen).</summary>
    public bool FullScreenPressed { get; private set; }

    public void Read(InputState input, bool active, int screenHeight)
    {
        ReadKeys(input, active);

        var mouse = Mouse.GetState();
        // a press already let go (a tap) counts as down for this frame, so the next one sees the release
        bool tapped = _mouse?.TakeLeftPress() == true;
        if (_mouse == null || !_mouse.TryPosition(out int x, out int y)) (x, y) = (mouse.X, mouse.Y);
        input.SetPointer(0, new System.Numerics.Vector2(x, screenHeight - y),
            active && (mouse.LeftButton == ButtonState.Pressed || tapped));

        if (active)
            foreach (var touch in TouchPanel.GetState())
            {
                bool held = touch.State is TouchLocationState.Pressed or TouchLocationState.Moved;
                input.SetPointer(TouchIdBase + touch.Id,
                    new System.Numerics.Vector2(touch.Position.X, screenHeight - touch.Position.Y), held);
            }

        for (int pad = 0; pad < InputState.MaxPads; pad++)
        {
            var state = active ? GamePad.GetState(pad) : default;
            ReadPad(input, pad, state);
        }
    }

    /// <summary>The keys: polled, with the changes the window heard since the last frame handed in first.</summary>
    public void ReadKeys(InputState input, bool active)
    {
        var keyboard = active ? Keyboard.GetState() : default;
        bool alt = keyboard.IsKeyDown(XnaKeys.LeftAlt) || keyboard.IsKeyDown(XnaKeys.RightAlt);
        bool altEnter = alt && keyboard.IsKeyDown(XnaKeys.Enter);
        // a window in the background hears nothing, not even what it heard while it lost the focus
        while (_changes.TryDequeue(out var change))
        {
            // Alt+Enter belongs to the window: the Enter of it must not press Play or Fight as well
            if (alt && change.Key == Key.Enter) altEnter |= change.Down;
            else if (active) input.KeyWent(change.Key, change.Down);
        }
        foreach (var (from, to) in KeyMap) input.SetKey(to, keyboard.IsKeyDown(from) && !(alt && to == Key.Enter));
        while (_typed.TryDequeue(out char c))
            if (active) input.Type(c);
        bool fullScreenSwitch = input.KeyHeld(Key.F11) || altEnter;
        FullScreenPressed = fullScreenSwitch && !_switchBefore;
        _switchBefore = fullScreenSwitch;
    }

    static void ReadPad(InputState input, int pad, GamePadState s)
    {
        bool connected = s.IsConnected;
        var b = s.Buttons;
        var d = s.DPad;
        var stick = s.ThumbSticks.Left;
        // A pad that is unplugged, or read while inactive, is not connected, so its buttons are
        // written as released.
        void Set(PadButton button, bool held) => input.SetPad(pad, button, connected && held);
        Set(PadButton.A, b.A == ButtonState.Pressed);
        Set(PadButton.B, b.B == ButtonState.Pressed);
        Set(PadButton.X, b.X == ButtonState.Pressed);
        Set(PadButton.Y, b.Y == ButtonState.Pressed);
        Set(PadButton.Start, b.Start == ButtonState.Pressed);
        Set(PadButton.Back, b.Back == ButtonState.Pressed);
        Set(PadButton.LeftShoulder, b.LeftShoulder == ButtonState.Pressed);
        Set(PadButton.RightShoulder, b.RightShoulder == ButtonState.Pressed);
        Set(PadButton.LeftTrigger, s.Triggers.Left > 0.5f);
        Set(PadButton.RightTrigger, s.Triggers.Right > 0.5f);
        Set(PadButton.DPadUp, d.Up == ButtonState.Pressed);
        Set(PadButton.DPadDown, d.Down == ButtonState.Pressed);
        Set(PadButton.DPadLeft, d.Left == ButtonState.Pressed);
        Set(PadButton.DPadRight, d.Right == ButtonState.Pressed);
        // The stick acts as four buttons past half way. Each axis is tested alone, so (0.6, 0.6)
        // holds both StickUp and StickRight.
        Set(PadButton.StickUp, stick.Y > 0.5f);
        Set(PadButton.StickDown, stick.Y < -0.5f);
        Set(PadButton.StickLeft, stick.X < -0.5f);
        Set(PadButton.StickRight, stick.X > 0.5f);
    }

    static (XnaKeys, Key)[] BuildKeyMap()
    {
        var map = new List<(XnaKeys, Key)>
        {
            (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter), (XnaKeys.Escape, Key.Escape),
            (XnaKeys.Tab, Key.Tab), (XnaKeys.Back, Key.Backspace),
            (XnaKeys.Left, Key.Left), (XnaKeys.Right, Key.Right), (XnaKeys.Up, Key.Up), (XnaKeys.Down, Key.Down),
            (XnaKeys.F11, Key.F11), (XnaKeys.PageUp, Key.PageUp), (XnaKeys.PageDown, Key.PageDown), (XnaKeys.Delete, Key.Delete),
            (XnaKeys.LeftShift, Key.LeftShift), (XnaKeys.RightShift, Key.RightShift),
            (XnaKeys.LeftControl, Key.LeftControl), (XnaKeys.RightControl, Key.RightControl),
            (XnaKeys.OemComma, Key.Comma), (XnaKeys.OemPeriod, Key.Period),
            (XnaKeys.OemSemicolon, Key.Semicolon), (XnaKeys.OemQuestion, Key.Slash),
        };
        for (int i = 0; i < 26; i++) map.Add((XnaKeys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((XnaKeys.D0 + i, Key.D0 + i));
        for (int i = 0; i < 10; i++) map.Add((XnaKeys.NumPad0 + i, Key.NumPad0 + i));
        return map.ToArray();
    }

    public void Dispose() => _mouse?.Dispose();
}
