using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Settings;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>The tutorial: a page a lesson, each with its picture: the duel for the first, then one framed picture a page.</summary>
public static class TutorialScene
{
    /// <summary>The pages, naming the keys the player has bound (the defaults until a rebind).</summary>
    public static string[] Pages(ControlBindings keys) =>
    [
        $"SHOOT  \u00B7  {Named(keys, ControlSide.Single, FighterAction.Shoot)}\nA magazine holds six shots and reloads by itself after the last one. A shot that gets past the blocker hits the head, body or legs; the head hurts most.",
        $"JUMP  \u00B7  {Named(keys, ControlSide.Single, FighterAction.Jump)}\nA jump lifts your gun over the blocker's middle position. A shot fired at the start of a jump waits until the gun is up.",
        $"CROUCH  \u00B7  hold {Named(keys, ControlSide.Single, FighterAction.Crouch)}\nCrouching drops your gun under the blocker's middle position and takes your head out of a standing shot's line.",
        "THE LASER BLOCKER\nThe beam between the robots moves between three heights and stops shots. Standing shots pass under its high position and over its low one.",
        "SHIELDS\nEach shield point takes one whole hit, however hard, and comes back after a few seconds. Your robot starts without shields: implants give them.",
        "IMPLANTS\nWins pay money. Buy implants in the Shop, then fit them into your robot's sockets in the Workshop for more health, shields, ammunition and fire rate.",
        "VERSUS\nTwo players, one keyboard, each robot with its own keys. The first robot to fall loses.",
    ];

    /// <summary>A move's keys as the pages say them: "Space or J", "W or \u2191"; "no key" when none is bound.</summary>
    static string Named(ControlBindings keys, ControlSide side, FighterAction action)
    {
        var bound = keys.Keys(side, action);
        return bound.Length == 0 ? "no key" : string.Join(" or ", Array.ConvertAll(bound, Kit.KeyName));
    }

    /// <summary>A versus robot's keys, a move a line: "F  shoot".</summary>
    static string Column(ControlBindings keys, ControlSide side) =>
        $"{Named(keys, side, FighterAction.Shoot)}  shoot\n{Named(keys, side, FighterAction.Jump)}  jump\n{Named(keys, side, FighterAction.Crouch)}  crouch";

    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        Kit.Camera(scene).GameObject.AddComponent(new CameraResize());
        var canvas = Kit.Canvas(scene);
        // round the framed pictures the duel shows through, dimmed
        Kit.FillImage(canvas, "Backdrop", art.IntroPanels[0], Color.White);
        var shade = new Color(0.01f, 0.02f, 0.06f, 0.72f);
        Kit.FillImage(canvas, "Shade", null, shade);
        var changer = Kit.SceneChanger(scene);

        // the duel picture fills the screen; the other pages' pictures sit framed above the text
        var background = Kit.Image(canvas, "Background", art.IntroPanels[0], Kit.Center, new Vector2(0f, 90f));
        var lesson = Kit.FillImage(canvas, "Lesson", null, shade).GameObject;
        var framed = new Vector2(IllustrationArt.TutorialW, IllustrationArt.TutorialH) * TutorialManager.Enlargement;
        var lessonPicture = Kit.Image(lesson, "Picture", null, Kit.Center, new Vector2(0f, 90f), framed);
        var lastTexts = Kit.Ui(canvas, "Versus Keys", Kit.Center, new Vector2(0f, 90f), new Vector2(1575f, 875f));
        var keys = options.Settings.Bindings;
        KeyColumn(art, lastTexts, Kit.TopLeft, new Vector2(24f, -24f), "LEFT ROBOT", Column(keys, ControlSide.Left));
        KeyColumn(art, lastTexts, Kit.TopRight, new Vector2(-24f, -24f), "RIGHT ROBOT", Column(keys, ControlSide.Right));
        lastTexts.SetActive(false);

        // larger text needs a taller band for its extra lines
        float bandHeight = options.Settings.LargeText ? 250f : 170f;
        var band = Kit.Panel(art, canvas, "Page", Kit.Bottom, new Vector2(0f, 14f), new Vector2(1220f, bandHeight));
        var text = Kit.Text(band.GameObject, "Text", "", 32f, Kit.Center, Vector2.Zero, new Vector2(1170f, bandHeight - 20f), wrap: true);

        var tutorial = scene.CreateObject("Tutorial Manager").AddComponent(new TutorialManager
        {
            TutorialText = text, BackgroundImage = art.IntroPanels[0], LastImage = art.TutorialShop, FinalLastImage = art.TutorialVersus,
            Background = background, mm = changer, LastTexts = lastTexts, Texts = [.. Pages(keys)],
        });
        tutorial.GameObject.AddComponent(new LessonPictures
        {
            tutorial = tutorial, group = lesson, picture = lessonPicture,
            pictures = [null, .. art.TutorialLessons, null, null],
        });
        var size = new Vector2(300f, 110f);
        Kit.Button(art, canvas, "Back", "\u25C0 BACK", Kit.BottomLeft, new Vector2(40f, 54f), size, tutorial.Previous, Key.Left);
        var next = Kit.Button(art, canvas, "Next", "NEXT \u25B6", Kit.BottomRight, new Vector2(-40f, 54f), size, tutorial.Skip, Key.Right, Key.Enter, Key.Space);
        // left of the enlarged pictures
        Kit.Button(art, canvas, "Menu", "MENU", Kit.TopLeft, new Vector2(14f, -14f), new Vector2(150f, 84f), () => changer.SceneChange(1), Key.Escape);
        // the arrows turn the pages here; the pad and Tab move the focus
        Kit.Focus(canvas, next).ArrowsMove = false;
    }

    // in the picture's top corners, above the robots' heads
    static void KeyColumn(Art.GameArt art, GameObject parent, Vector2 corner, Vector2 at, string title, string keys)
    {
        // wide enough for two keys and larger text
        var panel = Kit.Panel(art, parent, title, corner, at, new Vector2(380f, 200f)).GameObject;
        Kit.Text(panel, "Title", title, 30f, Kit.Top, new Vector2(0f, -18f), new Vector2(340f, 40f), color: Kit.Accent, bold: true);
        Kit.Text(panel, "Keys", keys, 28f, Kit.Bottom, new Vector2(0f, 16f), new Vector2(330f, 124f), TextAlign.Left);
    }
}
