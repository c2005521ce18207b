using LaserDuel.Engine.Rendering;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Art;

/// <summary>
/// Which atlas pages each scene shows. A page costs its whole size on the card and in the driver's
/// memory however little of it a scene uses, so the screens around a match must not bring in pages
/// of their own, and pictures only one screen shows must not sit on a page the others need.
/// </summary>
public sealed class AtlasPagesTests
{
    static readonly int[] Scenes = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14, 15];

    /// <summary>Every shared page the scene's pictures sit on, hidden ones included (a backdrop's page of its own left out).</summary>
    static HashSet<int> SharedPages(int scene)
    {
        var host = ShellHost.Game(scene, out _);
        host.Step(1f / 60f);
        var shown = new List<Sprite>();
        SpriteAtlas.ShownBy(host.Current, shown);
        var atlas = ShellHost.Content.Atlas;
        return [.. shown.Select(s => s.Page).Where(p => !atlas.Pages[p].Single)];
    }

    [Theory]
    [InlineData(3, 4)] // the opponent screen, then the match
    [InlineData(7, 4)] // defeat
    [InlineData(8, 4)] // win
    [InlineData(14, 4)] // draw
    [InlineData(12, 4)] // the ending
    public void A_screen_next_to_a_match_shows_no_page_the_match_does_not(int screen, int match)
    {
        var extra = SharedPages(screen).Except(SharedPages(match)).ToList();
        Assert.True(extra.Count == 0, $"scene {screen} brings in page(s) {string.Join(", ", extra)} that scene {match} does not show");
    }

    [Fact]
    public void The_tutorials_pictures_share_no_page_with_another_scenes()
    {
        var art = ShellHost.Content.Art;
        var tutorial = new HashSet<int>(art.TutorialLessons.Select(s => s.Page)) { art.TutorialShop.Page, art.TutorialVersus.Page };
        foreach (int scene in Scenes.Where(s => s != 2))
            Assert.Empty(SharedPages(scene).Intersect(tutorial));
    }
}
