using LaserDuel.Desktop;
using LaserDuel.Engine.Input;
using Microsoft.Xna.Framework;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace LaserDuel.Tests.Desktop;

/// <summary>The key events the window hands the reader, without a window: the polled keyboard is all up.</summary>
public sealed class InputReaderTests
{
    [Theory]
    [InlineData(true, "#-")]
    [InlineData(false, "--")] // a window in the background hears nothing
    public void A_key_tapped_between_two_frames_is_down_for_one_frame_in_a_window_with_the_focus(bool active, string shown)
    {
        using var reader = new InputReader();
        var input = new InputState();
        reader.OnKeyDown(null, new InputKeyEventArgs(XnaKeys.W));
        reader.OnKeyUp(null, new InputKeyEventArgs(XnaKeys.W));
        var seen = "";
        for (int frame = 0; frame < 2; frame++)
        {
            reader.ReadKeys(input, active);
            seen += input.KeyHeld(Key.W) ? '#' : '-';
            input.EndFrame();
        }
        Assert.Equal(shown, seen);
    }
}
