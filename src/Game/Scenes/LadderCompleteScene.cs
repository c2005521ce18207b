/*
 * Builds the ending screen in one pass: camera, backdrop and scene changer, a victory banner over
 * a row of robot portraits, then the choice between keeping the progress and wiping it. Keeping it
 * goes straight to the main menu. START OVER wipes nothing itself: it swaps the choice for a
 * confirmation panel, and the wipe runs from a callback given to that panel. The handlers share
 * the locals choice, confirm, reset and nav, which are all assigned by the time Build returns.
 */
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// The ending, after the last robot falls at the last difficulty: it celebrates and lets the player
/// keep everything earned or, after asking, start the ladder over. Its name is not the one that makes
/// <see cref="ResetDemo"/> wipe on its own, so nothing is lost unless the player asks for it.
/// </summary>
public static class LadderCompleteScene
{
    public const string Name = "Ladder Complete";

    public static void Build(Scene scene, GameContent content, GameOptions options, Replays.ReplayLibrary replays)
    {
        var art = content.Art;
        Kit.Camera(scene).GameObject.AddComponent(new CameraResize());
        var canvas = Kit.Canvas(scene);
        Kit.FillImage(canvas, "Background", art.MenuBackground, Color.White);
        var changer = Kit.SceneChanger(scene);

        Kit.Image(canvas, "Glow", art.GlowSpot, Kit.Top, new Vector2(0f, -20f), new Vector2(1100f, 420f), Kit.Gold.WithAlpha(0.35f));
        Kit.Image(canvas, "Victory", art.VictoryBanner, Kit.Top, new Vector2(0f, -60f));
        Kit.Text(canvas, "Headline", "You beat every robot at every difficulty!", 56f, Kit.Top, new Vector2(0f, -330f),
            new Vector2(1600f, 80f), color: Kit.Gold, bold: true);

        var row = Kit.Ui(canvas, "Defeated", Kit.Center, new Vector2(0f, 20f), new Vector2(5 * 230f, 230f));
        for (int i = 0; i < art.EnemyPortraits.Length; i++)
        {
            // Centres the portraits on the row for odd and even counts: five stand at -460, -230,
            // 0, 230 and 460, four at -345, -115, 115 and 345. The row's own width is set for
            // five, so a longer list would reach past it.
            var x = (i - (art.EnemyPortraits.Length - 1) / 2f) * 230f;
            Kit.Image(row, "Frame " + i, art.PortraitBackgrounds[3], Kit.Center, new Vector2(x, 0f), new Vector2(210f, 210f));
            Kit.Image(row, "Robot " + i, art.EnemyPortraits[i], Kit.Center, new Vector2(x, 0f), new Vector2(180f, 180f));
        }

        var choice = Kit.Ui(canvas, "Choice", Kit.Bottom, new Vector2(0f, 40f), new Vector2(1300f, 330f));
        var note = Kit.Panel(art, choice, "Ladder Yours", Kit.Top, new Vector2(0f, 0f), new Vector2(1300f, 170f)).GameObject;
        Kit.Text(note, "Title", "The ladder is yours.", 44f, Kit.Top, new Vector2(0f, -24f), new Vector2(1200f, 60f), bold: true);
        Kit.Text(note, "Detail", "Keep your robot: every level stays open to replay, and your money and implants stay. Or wipe everything and climb again.",
            28f, Kit.Bottom, new Vector2(0f, 18f), new Vector2(1200f, 80f), color: Kit.DimText, wrap: true);
        // Having Escape among the keys also makes Kit.Button bind the pad's B, so backing out of
        // this screen keeps everything.
        var keep = Kit.Button(art, choice, "Keep", "KEEP MY ROBOT", Kit.Bottom, new Vector2(-240f, 0f), new Vector2(440f, Screens.ResultScreen.RowHeight),
            () => changer.SceneChange(SceneList.MainMenuIndex), Key.Enter, Key.K, Key.Escape);
        // Gets no handler yet, because the one it needs uses the confirmation panel, which is
        // built further down; Kit.Button accepts null and subscribes nothing.
        var over = Kit.Button(art, choice, "Start Over", "START OVER", Kit.Bottom, new Vector2(240f, 0f), new Vector2(440f, Screens.ResultScreen.RowHeight), null, Key.R);
        AutoPress.When(options, keep, 3f);
        // in the row of the choice's buttons (the choice stands 40 above the bottom)
        Screens.ResultScreen.WatchReplay(art, canvas, changer, replays, scene.Index, 40f);

        var reset = scene.CreateObject("Reset Demo").AddComponent(new ResetDemo());
        var confirm = ConfirmPanel.Build(art, canvas, "Are you sure?",
            "Money, unlocked robots, implants and the music setting are all wiped. This cannot be undone.", "YES, START OVER",
            () =>
            {
                reset.Reset();
                changer.SceneChange(SceneList.MainMenuIndex);
            },
            () => choice.SetActive(true));
        // Declared ahead of the handler that captures it and assigned on the last line of Build;
        // the handler reads it only when pressed.
        FocusNavigator nav = null;
        over.OnClick += () =>
        {
            choice.SetActive(false);
            confirm.SetActive(true);
            // The focus moves to Cancel, so wiping takes a deliberate step to the other button.
            // The lookup goes by the child's name and must follow a rename in the panel.
            nav.Focus(confirm.Transform.Find("Cancel").GameObject.GetComponent<Button>());
        };

        var music = scene.CreateObject("Celebration");
        var source = music.AddComponent(new AudioSource { Clip = content.Sounds.MenuTracks[^1], Loop = true, Bus = AudioBus.Music });
        music.AddComponent(new MusicDisabler());
        source.Play();
        nav = Kit.Focus(canvas, keep, Kit.AfterMatch);
    }
}
