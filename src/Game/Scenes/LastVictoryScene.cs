/*
 * Builds the ending that offers no choice: the same banner and robot row as a celebration, a note
 * that progress is gone, and one button to the menu. The wipe is not called from Build; it comes
 * from the ResetDemo component, which acts on its own in a scene of this name. That component is
 * added last, after the music has been set up and started.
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
/// The ending, after the last robot falls at the last difficulty: it celebrates, wipes the saved
/// progress as it starts and says so, so the ladder starts over.
/// </summary>
public static class LastVictoryScene
{
    /// <summary>
    /// Taken from ResetDemo rather than typed again, so that the scene's name and the name
    /// ResetDemo looks for cannot drift apart. A separate text here could leave the note promising
    /// a reset that does not happen.
    /// </summary>
    public const string Name = ResetDemo.EndingScene;

    public static void Build(Scene scene, GameContent content, GameOptions options)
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
            // Index minus half the last index gives steps either side of the middle, each 230
            // wide. Four portraits would stand at -345, -115, 115 and 345; a single one would
            // stand at 0.
            var x = (i - (art.EnemyPortraits.Length - 1) / 2f) * 230f;
            Kit.Image(row, "Frame " + i, art.PortraitBackgrounds[3], Kit.Center, new Vector2(x, 0f), new Vector2(210f, 210f));
            Kit.Image(row, "Robot " + i, art.EnemyPortraits[i], Kit.Center, new Vector2(x, 0f), new Vector2(180f, 180f));
        }

        var note = Kit.Panel(art, canvas, "Starts Over", Kit.Bottom, new Vector2(0f, 190f), new Vector2(1300f, 190f)).GameObject;
        Kit.Text(note, "Title", "The ladder now starts over.", 44f, Kit.Top, new Vector2(0f, -28f), new Vector2(1200f, 60f), bold: true);
        Kit.Text(note, "Detail", "Your saved progress has been reset: money, unlocked robots, implants and settings begin again from scratch.", 30f,
            Kit.Bottom, new Vector2(0f, 26f), new Vector2(1200f, 90f), color: Kit.DimText, wrap: true);

        var menu = Kit.Button(art, canvas, "Menu", "MAIN MENU", Kit.Bottom, new Vector2(0f, 50f), new Vector2(420f, 110f),
            () => changer.SceneChange(1), Key.Enter, Key.Escape);
        // This is the screen's only button, so an automatic run can leave by no other.
        AutoPress.When(options, menu, 3f);

        // the celebration follows the music setting, read before the wipe below forgets it
        var music = scene.CreateObject("Celebration");
        var source = music.AddComponent(new AudioSource { Clip = content.Sounds.MenuTracks[^1], Loop = true, Bus = AudioBus.Music });
        music.AddComponent(new MusicDisabler());
        source.Play();
        // Adding the component is enough, with no Reset call. Moving this line above the music
        // would risk the setting being forgotten before it is read.
        scene.CreateObject("Reset Demo").AddComponent(new ResetDemo());
    }
}
