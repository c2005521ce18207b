using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Shell;

/// <summary>
/// The tutorial's pages: one text each over a picture. The last two pages show pictures of their
/// own at 1.75 times their size, the last one extra texts too. Forward past the last page, or back
/// from the first, returns to the main menu.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const float Enlargement = 1.75f;

    public Text TutorialText;
    public Sprite LastImage;
    public Sprite FinalLastImage;
    public Sprite BackgroundImage;
    public Image Background;
    public MainMenu mm;
    public GameObject LastTexts;
    /// <summary>The page shown; -1 before the first.</summary>
    public int curtext = -1;
    public List<string> Texts = new();

    protected override void OnStart() => Skip();

    /// <summary>The forward button. The picture steps look at the page being left.</summary>
    public void Skip()
    {
        int c = curtext, n = Texts.Count;
        if (c == n - 3) Show(LastImage, enlarged: true);
        else if (c == n - 2)
        {
            Show(FinalLastImage, enlarged: true);
            LastTexts.SetActive(true);
        }
        if (c == n - 1) mm.SceneChange(1);
        else Page(c + 1);
    }

    /// <summary>The back button.</summary>
    public void Previous()
    {
        int c = curtext, n = Texts.Count;
        if (c == n - 2) Show(BackgroundImage, enlarged: false);
        else if (c == n - 1)
        {
            LastTexts.SetActive(false);
            Show(LastImage, enlarged: true);
        }
        if (c == 0) mm.SceneChange(1);
        else Page(c - 1);
    }

    void Page(int page)
    {
        curtext = page;
        TutorialText.Content = Texts[page];
    }

    void Show(Sprite sprite, bool enlarged)
    {
        Background.Sprite = sprite;
        Background.SetNativeSize();
        if (!enlarged) return;
        var rt = Background.GetComponent<RectTransform>();
        rt.SizeDelta = new Vector2(rt.SizeDelta.X * Enlargement, rt.SizeDelta.Y * Enlargement);
    }
}
