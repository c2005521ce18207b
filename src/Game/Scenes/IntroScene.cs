/*
 * Builds one panel per entry in Captions, all on one canvas with just the first active, and hands
 * the list to a MenuChanger together with a black overlay for it to use. The menu music and the
 * scene changer are added afterwards. Adding a caption is enough to add a panel, since the
 * pictures are reused in turn.
 */
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// The first scene: full-screen panels that say what the game is, then the main menu. It creates
/// the menu music player, which lives on for the whole run; nothing loads this scene again.
/// </summary>
public static class IntroScene
{
    /// <summary>Headline and line under it, one pair a panel, in showing order.</summary>
    public static readonly (string Headline, string Line)[] Captions =
    [
        ("Two robots duel across a moving laser blocker",
         "Shoot, jump and crouch: a shot that gets past the blocker hits the other robot's head, body or legs."),
        ("Buy implants and fit them in the workshop",
         "Wins pay money. Spend it in the shop, then fit implants into your robot's sockets: more health, shields and firepower."),
        ("Two players on one keyboard",
         "In versus the left robot shoots with F, the right one with L or Enter. Jump and crouch with W and S, or with the arrow keys."),
    ];

    /// <summary>
    /// The order of Captions becomes the order of the panels list, which is how the MenuChanger
    /// receives them.
    /// </summary>
    public static void Build(Scene scene, GameContent content)
    {
        var art = content.Art;
        Kit.Camera(scene, background: Color.Black).GameObject.AddComponent(new CameraResize());
        var canvas = Kit.Canvas(scene);

        var panels = new List<GameObject>();
        for (int i = 0; i < Captions.Length; i++)
        {
            var panel = Kit.Fill(canvas, "Panel " + i);
            panel.AddComponent(new CanvasGroup { Alpha = 0f, BlocksInput = false });
            // The remainder wraps round when there are fewer pictures than captions: with two
            // pictures, panel 2 shows picture 0. At least one picture is needed, or the remainder
            // divides by zero.
            Kit.FillImage(panel, "Picture", art.IntroPanels[i % art.IntroPanels.Length], Color.White);
            var band = Kit.Ui(panel, "Caption", Kit.Bottom, new Vector2(0f, 70f), new Vector2(1500f, 200f));
            band.AddComponent(new Image { Sprite = art.Panel, RaycastTarget = false });
            Kit.Text(band, "Headline", Captions[i].Headline, 54f, Kit.Top, new Vector2(0f, -26f), new Vector2(1420f, 70f), bold: true);
            Kit.Text(band, "Line", Captions[i].Line, 34f, Kit.Bottom, new Vector2(0f, 26f), new Vector2(1400f, 90f), color: Kit.DimText, wrap: true);
            if (i == 0)
                Kit.Text(panel, "Title", "LASERDUEL", 120f, Kit.Top, new Vector2(0f, -60f), new Vector2(1200f, 150f), color: Kit.Accent, bold: true);
            // Panel 0 is active but still has alpha 0 from its CanvasGroup, so it stays invisible
            // until something raises that.
            panel.SetActive(i == 0);
            panels.Add(panel);
        }
        Kit.Text(canvas, "Hint", "Click or press any key", 26f, Kit.BottomRight, new Vector2(-40f, 20f), new Vector2(600f, 40f),
            TextAlign.Right, Kit.DimText);

        // Starts clear and inactive, unlike the scene changer's own overlay, which starts opaque.
        // The two are separate objects on separate canvases.
        var black = Kit.FillImage(canvas, "BlackFade", null, Color.Black).GameObject;
        black.AddComponent(new CanvasGroup { Alpha = 0f });
        black.SetActive(false);
        scene.CreateObject("Menu Changer").AddComponent(new MenuChanger
        {
            animationspeed = 2f, BlackFade = black, usingmenuchange = true, Menus = panels,
        });

        MenuMusic(scene, content);

        // The result is not needed here; the call is made for the overlay and changer it adds to
        // the scene.
        Kit.SceneChanger(scene);
    }

    /// <summary>The menu music player, which the host keeps across every later load.</summary>
    public static MusicManager MenuMusic(Scene scene, GameContent content)
    {
        // Name and tag share one constant, so a search by either finds the same object.
        var music = scene.CreateObject(MusicManager.ObjectName);
        music.Tag = MusicManager.ObjectName;
        // The argument is evaluated first, so the AudioSource is on the object before the
        // MusicManager is added. The clip list is a copy.
        return music.AddComponent(new MusicManager { audiosource = music.AddComponent(new AudioSource()), menuclips = [.. content.Sounds.MenuTracks] });
    }
}
