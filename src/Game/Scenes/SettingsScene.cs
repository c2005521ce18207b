using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>Settings: the music switch, and a progress reset that asks first.</summary>
public static class SettingsScene
{
    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        Kit.Camera(scene).GameObject.AddComponent(new CameraResize());
        var canvas = Kit.Canvas(scene);
        Kit.FillImage(canvas, "Background", art.MenuBackground, Color.White);
        var changer = Kit.SceneChanger(scene);
        Kit.Text(canvas, "Title", "SETTINGS", 96f, Kit.Top, new Vector2(0f, -70f), new Vector2(1000f, 130f), color: Kit.Accent, bold: true);

        var main = Kit.Panel(art, canvas, "Settings", Kit.Center, new Vector2(0f, -20f), new Vector2(900f, 500f)).GameObject;
        var toggle = MusicSwitch(art, main);
        var status = Kit.Text(main, "Status", "", 32f, Kit.Bottom, new Vector2(0f, 36f), new Vector2(800f, 50f), color: Kit.Gold);

        Kit.Text(main, "Reset Label", "Progress", 44f, Kit.Left, new Vector2(70f, -40f), new Vector2(400f, 60f), TextAlign.Left);
        Kit.Text(main, "Reset Detail", "Start the ladder over", 28f, Kit.Left, new Vector2(70f, -90f), new Vector2(420f, 40f), TextAlign.Left, Kit.DimText);
        var ask = Kit.Button(art, main, "Reset", "RESET", Kit.Right, new Vector2(-70f, -60f), new Vector2(300f, 100f), null, Key.R);
        var back = Kit.Button(art, canvas, "Back", "\u25C0 BACK", Kit.BottomLeft, new Vector2(40f, 40f), new Vector2(300f, 110f),
            () => changer.SceneChange(1), Key.Escape);
        AutoPress.When(options, back);

        // the wipe takes everything the player has earned, so it asks first
        var confirm = Kit.Panel(art, canvas, "Confirm", Kit.Center, new Vector2(0f, -20f), new Vector2(900f, 500f)).GameObject;
        Kit.Text(confirm, "Question", "Are you sure?", 64f, Kit.Top, new Vector2(0f, -50f), new Vector2(800f, 90f), bold: true);
        Kit.Text(confirm, "Warning", "Money, unlocked robots, implants and the music setting are all wiped. This cannot be undone.", 32f,
            Kit.Center, new Vector2(0f, 30f), new Vector2(760f, 120f), color: Kit.DimText, wrap: true);
        var reset = scene.CreateObject("Reset Demo").AddComponent(new ResetDemo());
        Kit.Button(art, confirm, "Yes", "YES, RESET", Kit.Bottom, new Vector2(-200f, 50f), new Vector2(340f, 110f), () =>
        {
            reset.Reset();
            status.Content = "Progress reset.";
            Show(main);
        }, Key.Y);

        Kit.Button(art, confirm, "Cancel", "CANCEL", Kit.Bottom, new Vector2(200f, 50f), new Vector2(340f, 110f), () => Show(main), Key.Escape);
        confirm.SetActive(false);

        ask.OnClick += () =>
        {
            status.Content = "";
            Show(confirm);
        };

        void Show(GameObject panel)
        {
            main.SetActive(panel == main);
            back.GameObject.SetActive(panel == main);
            confirm.SetActive(panel == confirm);
        }

        var settings = scene.CreateObject("Settings Manager").AddComponent(new SettingsManager { MusicCheckBox = toggle });
        toggle.OnValueChanged += _ => settings.ChangeMusic();
    }

    /// <summary>A switch: knob left and "OFF", or knob right on a lit track and "ON". M flips it too.</summary>
    static Toggle MusicSwitch(Art.GameArt art, GameObject parent)
    {
        Kit.Image(parent, "Music Icon", art.IconMusic, Kit.Left, new Vector2(60f, 110f), new Vector2(80f, 80f));
        Kit.Text(parent, "Music Label", "Music", 44f, Kit.Left, new Vector2(150f, 110f), new Vector2(300f, 60f), TextAlign.Left);
        var track = Kit.Image(parent, "Music Switch", art.ToggleTrack, Kit.Right, new Vector2(-70f, 110f), new Vector2(180f, 84f));
        track.RaycastTarget = true;
        var off = Kit.Image(track.GameObject, "Knob Off", art.ToggleKnob, Kit.Left, new Vector2(6f, 0f), new Vector2(76f, 76f)).GameObject;
        var on = Kit.Fill(track.GameObject, "On");
        Kit.FillImage(on, "Lit", art.ToggleTrack, new Color(0.3f, 1f, 0.8f, 1f));
        Kit.Image(on, "Knob On", art.ToggleKnob, Kit.Right, new Vector2(-6f, 0f), new Vector2(76f, 76f));
        var state = Kit.Text(parent, "Music State", "OFF", 36f, Kit.Right, new Vector2(-270f, 110f), new Vector2(120f, 60f), TextAlign.Right, Kit.DimText, bold: true);
        var toggle = track.GameObject.AddComponent(new Toggle { OnGraphic = on });
        on.SetActive(false);
        toggle.OnValueChanged += isOn =>
        {
            off.SetActive(!isOn);
            state.Content = isOn ? "ON" : "OFF";
            state.Color = isOn ? Kit.Accent : Kit.DimText;
        };
        var key = parent.Scene.CreateObject("Music Key", parent).AddComponent(new Button());
        key.Keys.Add(Key.M);
        key.OnClick += () => toggle.IsOn = !toggle.IsOn;
        Kit.Text(parent, "Music Key Hint", "M", 24f, Kit.Right, new Vector2(-140f, 50f), new Vector2(60f, 30f), color: Kit.DimText);
        return toggle;
    }
}
