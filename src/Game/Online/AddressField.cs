using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Online;

/// <summary>
/// The address a player types to join a game: letters, digits, dots, dashes and one port after a
/// colon, at most <see cref="MaxLength"/> characters; Backspace takes the last one back.
/// </summary>
public sealed class AddressField : Behaviour
{
    public const int MaxLength = 64;
    public Text text;
    /// <summary>What the empty field says it takes.</summary>
    public string placeholder = "address:port";
    public string Value = "";
    /// <summary>Typing goes here only while set (the join panel is up).</summary>
    public bool Listening = true;
    /// <summary>Called when typing changes the value (the focus follows the letters to the field).</summary>
    public Action typed;
    float _blink;

    protected override void OnFrame()
    {
        var input = Scene.Host.Input;
        if (Listening)
        {
            string was = Value;
            foreach (char c in input.Typed)
                if (Value.Length < MaxLength && (char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-')) Value += c;
            if (input.KeyDown(Key.Backspace) && Value.Length > 0) Value = Value[..^1];
            if (Value != was) typed?.Invoke();
        }
        _blink += Scene.Host.Clock.UnscaledDeltaTime;
        bool caret = Listening && _blink % 1f < 0.6f;
        text.Content = Value.Length == 0 && !caret ? placeholder : Value + (caret ? "_" : "");
        text.Color = Value.Length == 0 ? Scenes.Kit.DimText : Scenes.Kit.TextColor;
    }
}
