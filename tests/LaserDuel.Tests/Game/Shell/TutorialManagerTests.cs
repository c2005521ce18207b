/*
 * Checks how TutorialManager steps through its pages, which picture each one shows and how the
 * tutorial is left. The first three tests use a hand-built scene with a chosen number of pages,
 * where AssertPage compares the manager with what Expected works out; the last two run the game's
 * own scene 2. A frame must be stepped before the manager is used, and leaving is seen as a load
 * of scene 1.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Tests.Game.Shell;

public sealed class TutorialManagerTests
{
    /// <summary>
    /// The three pictures differ in size as well as identity, so a page with the right picture at
    /// another picture's size still fails.
    /// </summary>
    static readonly Sprite Earlier = new() { Name = "earlier", Width = 400, Height = 300 };
    static readonly Sprite Last = new() { Name = "last", Width = 200, Height = 100 };
    static readonly Sprite Final = new() { Name = "final", Width = 120, Height = 80 };

    /// <summary>
    /// Builds the same scene for any page count, with texts "page 0", "page 1" and so on. The extra
    /// texts start hidden, so seeing them on the last page means the manager switched them on.
    /// </summary>
    static SceneHost Host(int pages, out List<int> loads) => ShellHost.Create(scene =>
    {
        var canvas = Kit.Canvas(scene);
        var background = Kit.Image(canvas, "Background", Earlier, Kit.Center, Vector2.Zero);
        var lastTexts = Kit.Fill(canvas, "Last Texts");
        lastTexts.SetActive(false);
        var text = Kit.Text(canvas, "Text", "", 30f, Kit.Bottom, Vector2.Zero, new Vector2(800f, 100f));
        scene.CreateObject("Tutorial").AddComponent(new TutorialManager
        {
            TutorialText = text, BackgroundImage = Earlier, LastImage = Last, FinalLastImage = Final, Background = background,
            mm = Kit.SceneChanger(scene), LastTexts = lastTexts, Texts = [.. Enumerable.Range(0, pages).Select(p => "page " + p)],
        });
    }, out loads);

    /// <summary>What page <paramref name="page"/> of <paramref name="pages"/> shows: picture, size, extra texts.</summary>
    static (Sprite, Vector2, bool) Expected(int page, int pages) =>
        page == pages - 1 ? (Final, new Vector2(210f, 140f), true)
        : page == pages - 2 ? (Last, new Vector2(350f, 175f), false)
        : (Earlier, new Vector2(400f, 300f), false);

    /// <summary>
    /// Earlier keeps its own 400 by 300, while the other two are shown at 1.75 times their size:
    /// 200 by 100 becomes 350 by 175, and 120 by 80 becomes 210 by 140. The last page is decided
    /// first, so a single page shows Final, and with two pages Earlier is not shown at all.
    /// </summary>
    static void AssertPage(TutorialManager t, int page, int pages)
    {
        Assert.Equal(page, t.curtext);
        Assert.Equal("page " + page, t.TutorialText.Content);
        var (sprite, size, lastTexts) = Expected(page, pages);
        Assert.Same(sprite, t.Background.Sprite);
        Assert.Equal(size, t.Background.GetComponent<RectTransform>().SizeDelta);
        Assert.Equal(lastTexts, t.LastTexts.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void PagesStepForwardAndBackWithTheirPictures(int pages)
    {
        var host = Host(pages, out var loads);
        host.Step(1f / 60f);
        var t = host.Find<TutorialManager>();
        AssertPage(t, 0, pages);
        for (int p = 1; p < pages; p++)
        {
            t.Skip();
            AssertPage(t, p, pages);
        }
        // Starts one before the last page, where the forward loop ended. With five pages this
        // visits 3, 2, 1, 0; with one page neither loop runs.
        for (int p = pages - 2; p >= 0; p--)
        {
            t.Previous();
            AssertPage(t, p, pages);
        }
        // Stepping between the first and last page must not ask to leave.
        Assert.Equal(-1, host.Find<MainMenu>().SceneChangeNo);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void ForwardFromTheLastPageLeavesToTheMenu(int pages)
    {
        var host = Host(pages, out var loads);
        host.Step(1f / 60f);
        var t = host.Find<TutorialManager>();
        // One call more than there are steps: with five pages, four calls reach page 4 and the
        // fifth asks to leave.
        for (int p = 0; p < pages; p++) t.Skip();
        Assert.Equal(pages - 1, t.curtext);
        // A further call while leaving must neither move the page nor cause a second load, which
        // is why the list below holds exactly one entry.
        t.Skip();
        Assert.Equal(pages - 1, t.curtext);
        host.Frames(30, 1f / 60f);
        Assert.Equal([1], loads);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void BackFromTheFirstPageLeavesToTheMenu(int pages)
    {
        var host = Host(pages, out var loads);
        host.Step(1f / 60f);
        var t = host.Find<TutorialManager>();
        t.Previous();
        // The page and its text stay as they are while the scene is being left.
        Assert.Equal(0, t.curtext);
        Assert.Equal("page 0", t.TutorialText.Content);
        host.Frames(30, 1f / 60f);
        Assert.Equal([1], loads);
    }

    [Fact]
    public void TheRealTutorialTeachesEveryLessonAndItsKeysStepThroughIt()
    {
        var host = ShellHost.Game(2, out var loads);
        host.Step(1f / 60f);
        var t = host.Find<TutorialManager>();
        Assert.True(t.Texts.Count >= 5);
        // All pages are joined in lower case, so a lesson counts wherever it is taught.
        string all = string.Join(" ", t.Texts).ToLowerInvariant();
        foreach (var lesson in new[] { "shoot", "jump", "crouch", "blocker", "shield", "implant", "versus" })
            Assert.Contains(lesson, all);
        host.Press(Key.Right);
        Assert.Equal(1, t.curtext);
        host.Press(Key.Left);
        Assert.Equal(0, t.curtext);
        host.Press(Key.Escape);
        host.Frames(30, 1f / 60f);
        Assert.Equal([1], loads);
    }

    [Fact]
    public void EveryPageOfTheRealTutorialHasAPictureOfItsOwn()
    {
        var host = ShellHost.Game(2, out _);
        host.Step(1f / 60f);
        var t = host.Find<TutorialManager>();
        var lessons = host.Find<LessonPictures>();
        var seen = new List<Sprite>();
        for (int page = 0; page < t.Texts.Count; page++)
        {
            // a lesson picture covers the shared background; without one the background is the page's own
            seen.Add(lessons.group.ActiveSelf ? lessons.picture.Sprite : t.Background.Sprite);
            // On the last page this press asks to leave, but its picture has been recorded by then
            // and the loop ends.
            host.Press(Key.Right);
        }
        // Two pages sharing a picture would make the distinct count smaller than the page count.
        Assert.Equal(t.Texts.Count, seen.Distinct().Count());
    }
}
