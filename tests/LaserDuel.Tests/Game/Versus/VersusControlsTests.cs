/*
 * Checks that keyboard, gamepad and touch input reaches the right robot in a versus match. Where
 * robots must act, a test runs a fresh VersusMatch past the countdown, sets input through the host
 * and steps one frame; Acts then turns a robot's state into a shot, jump and crouch triple.
 * Comparing the triples of both robots catches input that leaks to the other side. Input stays
 * held until it is set again, so a test that goes on has to release it.
 */
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Versus;

namespace LaserDuel.Tests.Game.Versus;

public sealed class VersusControlsTests
{
    /// <summary>"F" is a key; "pad1:X" is a button of pad 1 (the second pad).</summary>
    static void Hold(VersusMatch m, string input, bool held)
    {
        if (input.StartsWith("pad"))
        {
            // One digit is read as the pad and what follows the colon as the button: "pad1:X"
            // gives pad 1 and PadButton.X.
            var pad = int.Parse(input[3..4]);
            m.Host.Input.SetPad(pad, Enum.Parse<PadButton>(input[5..]), held);
        }
        else m.Host.Input.SetKey(Enum.Parse<Key>(input), held);
    }

    /// <summary>
    /// A full magazine is six, so an ammo of 5 means exactly one shot; this holds for a fresh match
    /// before any reload.
    /// </summary>
    static (bool shot, bool jumped, bool crouching) Acts(VersusPlayer r) => (r.ammo == 5, r.jumpstart, r.crouchpressed);

    [Theory]
    [InlineData("F", true, "Shoot")]
    [InlineData("W", true, "Jump")]
    [InlineData("S", true, "Crouch")]
    [InlineData("L", false, "Shoot")]
    [InlineData("Enter", false, "Shoot")]
    [InlineData("Up", false, "Jump")]
    [InlineData("Down", false, "Crouch")]
    [InlineData("pad0:X", true, "Shoot")]
    [InlineData("pad0:RightTrigger", true, "Shoot")]
    [InlineData("pad0:A", true, "Jump")]
    [InlineData("pad0:B", true, "Crouch")]
    [InlineData("pad0:StickDown", true, "Crouch")]
    [InlineData("pad1:X", false, "Shoot")]
    [InlineData("pad1:RightTrigger", false, "Shoot")]
    [InlineData("pad1:A", false, "Jump")]
    [InlineData("pad1:B", false, "Crouch")]
    [InlineData("pad1:StickDown", false, "Crouch")]
    public void EachBindingDrivesOnlyItsOwnRobot(string input, bool player1, string action)
    {
        var m = new VersusMatch();
        m.PastCountdown();
        Hold(m, input, true);
        m.Frames(1);
        // One of the three is true: "Jump" gives (false, true, false), so an extra action fails
        // the test as well as a missing one.
        var expected = (action == "Shoot", action == "Jump", action == "Crouch");
        Assert.Equal(expected, Acts(m.Robot(player1)));
        Assert.Equal((false, false, false), Acts(m.Robot(!player1)));
        // Crouching lasts as long as its input is held, so one frame after the release the flag
        // must be down; in the shoot and jump cases it was never up.
        Hold(m, input, false);
        m.Frames(1);
        Assert.False(m.Robot(player1).crouchpressed);
    }

    [Fact]
    public void AllSixKeysOfBothPlayersInOneFrameAllAct()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        Key[] keys = [Key.F, Key.W, Key.S, Key.L, Key.Up, Key.Down];
        foreach (var k in keys) m.Host.Input.SetKey(k, true);
        m.Frames(1);
        Assert.Equal((true, true, true), Acts(m.P1));
        Assert.Equal((true, true, true), Acts(m.P2));
        foreach (var k in keys) m.Host.Input.SetKey(k, false);
        m.Frames(1);
        Assert.Equal((false, false), (m.P1.crouchpressed, m.P2.crouchpressed));
    }

    [Theory]
    [InlineData(true, "Shoot", "F")]
    [InlineData(true, "Jump", "W")]
    [InlineData(true, "Crouch", "S")]
    [InlineData(false, "Shoot", "L / Enter")]
    [InlineData(false, "Jump", "\u2191")]
    [InlineData(false, "Crouch", "\u2193")]
    public void ButtonsShowTheirKeys(bool player1, string button, string hint)
    {
        var m = new VersusMatch();
        // The hint is the text of a child named "Key" below the button, and it is there without a
        // frame being stepped.
        var key = m.Button(player1, button).GameObject.Transform.Find("Key");
        Assert.Equal(hint, key.GameObject.GetComponent<Text>().Content);
    }

    [Fact]
    public void TwoTouchesAtOncePressBothRobotsButtons()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        var input = m.Host.Input;
        input.SetPointer(1, m.ScreenCenter(m.Button(true, "Shoot")), true);
        input.SetPointer(2, m.ScreenCenter(m.Button(false, "Shoot")), true);
        m.Frames(1);
        Assert.Equal((5, 5), (m.P1.ammo, m.P2.ammo));
        // The first two touches are lifted before the crouch presses, which come in under pointer
        // ids of their own.
        input.SetPointer(1, m.ScreenCenter(m.Button(true, "Shoot")), false);
        input.SetPointer(2, m.ScreenCenter(m.Button(false, "Shoot")), false);
        m.Frames(1);

        var leftCrouch = m.ScreenCenter(m.Button(true, "Crouch"));
        var rightCrouch = m.ScreenCenter(m.Button(false, "Crouch"));
        input.SetPointer(3, leftCrouch, true);
        input.SetPointer(4, rightCrouch, true);
        m.Frames(1);
        Assert.Equal((true, true), (m.P1.crouchpressed, m.P2.crouchpressed));
        input.SetPointer(3, leftCrouch, false);
        // Pointer 4 is reported as still down while pointer 3 lifts, so one robot's release must
        // not end the other's crouch.
        input.SetPointer(4, rightCrouch, true);
        m.Frames(1);
        Assert.Equal((false, true), (m.P1.crouchpressed, m.P2.crouchpressed));
    }

    [Fact]
    public void ATouchAndAKeyInOneFrameBothAct()
    {
        var m = new VersusMatch();
        m.PastCountdown();
        m.Host.Input.SetPointer(1, m.ScreenCenter(m.Button(true, "Jump")), true);
        m.Host.Input.SetKey(Key.Enter, true);
        m.Frames(1);
        Assert.Equal((false, true, false), Acts(m.P1));
        Assert.Equal((true, false, false), Acts(m.P2));
    }
}
