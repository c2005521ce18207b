/*
 * Checks the rules GameSettings applies to its values: the larger text size, the gain made from a
 * volume, the range limits and the counting of changes.
 */
using LaserDuel.Game.Settings;

namespace LaserDuel.Tests.Game.Settings;

public sealed class GameSettingsTests
{
    [Theory]
    [InlineData(false, 20f, 20f)]
    [InlineData(true, 20f, 28f)]
    [InlineData(true, 24f, 33.6f)]
    [InlineData(true, 30f, 40f)]
    [InlineData(true, 32f, 40f)]
    [InlineData(true, 40f, 40f)]
    [InlineData(true, 64f, 64f)]
    public void LargerTextGrowsOnlyTheSmallLinesUpToTheBodySize(bool large, float size, float drawn)
    {
        // Small text grows by 1.4 but not beyond 40: 24 becomes 33.6, while 30 would be 42 and is
        // held at 40. Sizes already at 40 or above stay as they are.
        var s = new GameSettings { LargeText = large };
        Assert.Equal(drawn, s.TextSize(size), 4);
    }

    /// <summary>
    /// Half volume gives 0.25, so the gain is not linear, and values outside 0 to 100 are held at
    /// the ends.
    /// </summary>
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(50, 0.25f)]
    [InlineData(0, 0f)]
    [InlineData(250, 1f)]
    [InlineData(-5, 0f)]
    public void AVolumeIsAGainFromNothingToTheGamesOwnLevel(int percent, float gain) =>
        Assert.Equal(gain, GameSettings.Gain(percent), 5);

    [Fact]
    public void OutOfRangeValuesAreHeldInRangeAndEveryChangeIsCountedOnce()
    {
        var s = new GameSettings();
        int changes = 0;
        s.Changed += () => changes++;
        s.MusicVolume = 140;
        Assert.Equal(100, s.MusicVolume);
        // 140 is held at 100, the value it already had, so no change is announced.
        Assert.Equal(0, changes);
        s.EffectsVolume = -3;
        Assert.Equal(0, s.EffectsVolume);
        // A 10 by 10 window is refused, leaving null and no event.
        s.Window = new WindowPlace(0, 0, 10, 10);
        Assert.Null(s.Window);
        s.Window = new WindowPlace(5, 6, 800, 600);
        s.Window = new WindowPlace(5, 6, 800, 600);
        s.Bindings.ResetToDefaults();
        // The three are the effects volume, the first valid window and the bindings reset. The
        // repeated window is equal to the stored one and does not count.
        Assert.Equal(3, changes);
        Assert.Equal(3, s.Revision);
    }
}
