using LaserDuel.Desktop;
using Microsoft.Xna.Framework;

namespace LaserDuel.Tests.Desktop;

/// <summary>A window size brought back from the settings fits the screen it opens on.</summary>
public sealed class WindowKeeperTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]     // fits: as it was
    [InlineData(3840, 2160, 1920, 1080, 1834, 1032)]   // from a larger screen: the same shape, below the title bar
    [InlineData(16384, 16384, 1920, 1080, 1032, 1032)] // hand-edited: square and whole on the screen
    [InlineData(1920, 1080, 1920, 1080, 1834, 1032)]   // a screen's size leaves no room for the title bar
    [InlineData(2000, 300, 1366, 768, 1366, 204)]
    [InlineData(16384, 200, 1920, 1080, 1920, 200)]    // never below the smallest window
    public void A_restored_size_is_fitted_to_the_usable_area_keeping_its_shape(int w, int h, int screenW, int screenH, int fitW, int fitH)
    {
        var fit = WindowKeeper.Fit(new Point(w, h), new Point(screenW, screenH));
        Assert.Equal(new Point(fitW, fitH), fit);
    }

    [Fact]
    public void With_nothing_known_of_the_screen_the_size_stays()
    {
        Assert.Equal(new Point(3840, 2160), WindowKeeper.Fit(new Point(3840, 2160), null));
    }
}
