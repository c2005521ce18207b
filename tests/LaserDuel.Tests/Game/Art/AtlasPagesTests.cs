using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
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
    static HashSet<int> SharedPages(int scene, int levelsOpen = 1) => SharedPages(Shown(scene, levelsOpen));

    static HashSet<int> SharedPages(List<Sprite> shown) =>
        [.. shown.Select(s => s.Page).Where(p => !ShellHost.Content.Atlas.Pages[p].Single)];

    /// <summary>What the scene shows after its first frame, with this many levels of the ladder open (which picks the next opponent).</summary>
    static List<Sprite> Shown(int scene, int levelsOpen = 1)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.MaxDifficulty, levelsOpen);
        var host = ShellHost.Game(scene, out _, prefs);
        host.Step(1f / 60f);
        var shown = new List<Sprite>();
        SpriteAtlas.ShownBy(host.Current, shown);
        return shown;
    }

    static IEnumerable<(RobotLook Look, Sprite[] Parts)> Robots()
    {
        var art = ShellHost.Content.Art;
        foreach (var look in art.EnemyRobots.Prepend(art.PlayerRobot))
        {
            Sprite[] parts = [look.Head, look.Body, look.Legs, look.Gun];
            yield return (look, [.. parts, .. parts.Select(p => p.Silhouette)]);
        }
    }

    /// <summary>
    /// A robot's pictures are on the card only where a scene shows that robot: a match holds its two,
    /// the workshop the player's, the other screens none; and the opponent and result screens of
    /// every rung of the ladder bring no page of the match's pictures it does not show.
    /// </summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(12)] [InlineData(20)]
    public void Only_the_robots_a_scene_shows_are_on_its_pages(int levelsOpen)
    {
        var match = SharedPages(4, levelsOpen);
        // (the opponent screen also shows a robot's implants, from rung 2 on: their page is the shop's)
        var implants = ShellHost.Content.Art.ImplantIcons.Values.Select(s => s.Page).ToHashSet();
        foreach (int screen in new[] { 3, 7, 8, 14 })
        {
            var extra = SharedPages(screen, levelsOpen).Except(match).Except(implants).ToList();
            Assert.True(extra.Count == 0, $"with {levelsOpen} levels open scene {screen} brings in page(s) {string.Join(", ", extra)} the match does not show");
        }
        foreach (int scene in Scenes)
        {
            var shown = Shown(scene, levelsOpen);
            var pages = SharedPages(shown);
            foreach (var (look, parts) in Robots())
            {
                bool showsIt = parts.Any(shown.Contains);
                Assert.True(showsIt || !parts.Any(p => pages.Contains(p.Page)),
                    $"scene {scene} holds {look.Head.Name.Split('.')[0]}'s pictures on the card without showing that robot");
            }
        }
        Assert.Equal(2, Robots().Count(r => r.Parts.Any(Shown(4, levelsOpen).Contains)));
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
