using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;

namespace LaserDuel.Tests.Game.Duel;

/// <summary>The buttons as a match's input: a tap counts once, and a frame stepped again gets what it got the first time.</summary>
public sealed class ButtonInputTests
{
    [Fact]
    public void AFrameAskedForAgainGetsTheInputItHadThoughTheButtonsChanged()
    {
        var input = new ButtonInput(new FrameClock());
        input.Hold(0, SideInput.Shoot, true);
        input.Hold(0, SideInput.Shoot, false); // a tap between two frames
        input.Hold(1, SideInput.Crouch, true);
        var first = input.InputFor(1);
        Assert.Equal(new FrameInput(SideInput.Shoot, SideInput.Crouch), first);
        Assert.Equal(new FrameInput(SideInput.None, SideInput.Crouch), input.InputFor(2));

        // a restore steps frames 1 and 2 again while the right side has let go and the left jumps
        input.Hold(1, SideInput.Crouch, false);
        input.Hold(0, SideInput.Jump, true);
        Assert.Equal(first, input.InputFor(1));
        Assert.Equal(new FrameInput(SideInput.None, SideInput.Crouch), input.InputFor(2));
        // the next new frame has the buttons as they are now
        Assert.Equal(new FrameInput(SideInput.Jump, SideInput.None), input.InputFor(3));
    }
}
