/*
 * Checks that the tutorial's texts follow the key bindings in the GameSettings given to the host.
 * Each test changes the bindings before the host is made, runs one frame and then reads the page
 * texts or the key columns.
 */
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Settings;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

/// <summary>The tutorial names the keys the player has bound, not the defaults.</summary>
public sealed class TutorialKeysTests
{
    [Theory]
    [InlineData(null, "SHOOT  \u00B7  Space or J", "F  shoot")]
    [InlineData(Key.K, "SHOOT  \u00B7  K or J", "F  shoot")]
    public void ThePagesNameTheBoundKeys(Key? shoot, string firstLine, string leftColumn)
    {
        var settings = new GameSettings();
        // Only slot 0 is replaced, so J stays as the second key and Space or J becomes K or J. The
        // left column keeps F, since the Single side is bound separately.
        if (shoot is Key k) settings.Bindings.SetKey(ControlSide.Single, FighterAction.Shoot, 0, k);
        settings.Bindings.SetKey(ControlSide.Right, FighterAction.Jump, 0, Key.I);
        var host = ShellHost.Game(2, out _, settings: settings);
        host.Step(1f / 60f);
        var t = host.Find<TutorialManager>();
        Assert.StartsWith(firstLine + "\n", t.Texts[0]);
        var columns = host.Current.Objects.Where(o => o.Name == "Keys").Select(o => o.GetComponent<Text>().Content).ToList();
        Assert.StartsWith(leftColumn, columns[0]);
        Assert.Contains("I  jump", columns[1]);
    }

    [Fact]
    public void AMoveWithNoKeySaysSo()
    {
        var settings = new GameSettings();
        // Both slots must be emptied, or the page would name the key that is left.
        settings.Bindings.SetKey(ControlSide.Single, FighterAction.Crouch, 0, Key.None);
        settings.Bindings.SetKey(ControlSide.Single, FighterAction.Crouch, 1, Key.None);
        var host = ShellHost.Game(2, out _, settings: settings);
        host.Step(1f / 60f);
        Assert.StartsWith("CROUCH  \u00B7  hold no key\n", host.Find<TutorialManager>().Texts[2]);
    }
}
