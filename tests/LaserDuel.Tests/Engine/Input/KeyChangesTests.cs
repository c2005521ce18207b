using LaserDuel.Engine.Input;

namespace LaserDuel.Tests.Engine.Input;

/// <summary>Key changes heard between two frames, against the key polled once a frame.</summary>
public sealed class KeyChangesTests
{
    /// <summary>
    /// Each frame is what the window heard before it ('d' down, 'u' up) and then the polled state
    /// ('#' down, '-' up); shown is what each frame's KeyHeld says.
    /// </summary>
    [Theory]
    [InlineData("held across frames, no changes heard", "# # # -", "###-")]
    [InlineData("held across frames, changes heard", "d# # u- -", "##--")]
    [InlineData("a tap inside one frame", "du- - -", "#--")]
    [InlineData("two taps inside one frame", "dudu- - - - -", "#-#--")]
    [InlineData("let go and pressed again inside one frame", "d# ud# # u-", "#-#-")]
    [InlineData("a tap, then held from the next frame", "du- d# # #", "#-##")]
    [InlineData("the held key repeating", "d# d# dd# u-", "###-")]
    [InlineData("a change the window never reported", "# -", "#-")]
    [InlineData("a press heard whose release was not", "d- -", "#-")]
    public void EveryPressIsShownOnceAndTheKeyEndsWhereItIsPolled(string why, string frames, string shown)
    {
        var input = new InputState();
        var seen = new System.Text.StringBuilder();
        int downs = 0, ups = 0;
        foreach (var frame in frames.Split(' '))
        {
            foreach (char c in frame[..^1]) input.KeyWent(Key.W, c == 'd');
            input.SetKey(Key.W, frame[^1] == '#');
            seen.Append(input.KeyHeld(Key.W) ? '#' : '-');
            if (input.KeyDown(Key.W)) downs++;
            if (input.KeyUp(Key.W)) ups++;
            input.EndFrame();
        }
        Assert.True(shown == seen.ToString(), $"{why}: shown {seen}, expected {shown}");
        // every frame that shows the key down after one that showed it up is one press
        int presses = 0;
        for (int i = 0; i < shown.Length; i++) if (shown[i] == '#' && (i == 0 || shown[i - 1] == '-')) presses++;
        Assert.Equal(presses, downs);
        Assert.Equal(presses, ups + (shown[^1] == '#' ? 1 : 0));
    }

    [Fact]
    public void AStormOfTapsCatchesUpWithThePolledKeyInAFewFrames()
    {
        var input = new InputState();
        for (int i = 0; i < 50; i++) { input.KeyWent(Key.Space, true); input.KeyWent(Key.Space, false); }
        input.KeyWent(Key.Space, true);
        int frames = 0;
        for (; frames < 10; frames++)
        {
            input.SetKey(Key.Space, true);
            bool held = input.KeyHeld(Key.Space);
            input.EndFrame();
            if (held && frames > 0) break;
        }
        Assert.InRange(frames, 1, 5);
        for (int i = 0; i < 3; i++)
        {
            input.SetKey(Key.Space, true);
            Assert.True(input.KeyHeld(Key.Space));
            input.EndFrame();
        }
    }
}
