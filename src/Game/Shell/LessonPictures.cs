using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Shell;

/// <summary>
/// The tutorial's early pages share one background; this lays each page's own picture over it,
/// framed as the last pages' pictures are. A page without a picture of its own shows the background.
/// </summary>
public sealed class LessonPictures : Behaviour
{
    public TutorialManager tutorial;
    /// <summary>Shown while the page has a picture: a shade over the background and the picture.</summary>
    public GameObject group;
    public Image picture;
    /// <summary>One entry per page; null where the page has none.</summary>
    public Sprite[] pictures = [];

    protected override void OnFrame()
    {
        int page = tutorial.curtext;
        var sprite = page >= 0 && page < pictures.Length ? pictures[page] : null;
        group.SetActive(sprite != null);
        if (sprite != null) picture.Sprite = sprite;
    }
}
