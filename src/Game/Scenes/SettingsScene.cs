/*
 * Builds the settings screen: two pages under one parent, the widgets on them and the objects that
 * carry their behaviour. A switch or slider writes the player's choice to GameSettings, and
 * handlers hung on SettingsView.Refresh read the values back and redraw. The music switch stands
 * apart and goes through SettingsManager. Two overlays lie over this: the reset question, which
 * hides the pages while it stands, and the rebinding prompt, which the slots on the controls page
 * open. One FocusNavigator collects the buttons of both pages and of the reset question as they
 * are built.
 */
using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Settings;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// Settings, on two pages: GENERAL (the music switch, the volumes, full screen, the accessibility
/// switches and the progress reset, which asks first) and CONTROLS (every key and pad button of
/// both modes, rebound by pressing the new one). Everything works with the mouse, and with the
/// arrow keys or a pad through the focus frame.
/// </summary>
public static class SettingsScene
{
    // five rows a column fit the page
    const float RowHeight = 104f, ColumnWidth = 720f;

    public static void Build(Scene scene, GameContent content, GameOptions options)
    {
        var art = content.Art;
        var settings = options.Settings;
        var (_, ui, changer) = Kit.Screen(scene, art);
        Kit.Header(art, ui, changer, "SETTINGS", 1);
        // Back is found by name among the widgets Kit has just built, so this has to come after
        // the screen and its header.
        var back = ui.Scene.Find("Back").GetComponent<Button>();
        AutoPress.When(options, back);

        // Made before the widgets, because the switches, sliders and binding slots add their
        // handlers to view.Refresh while they are being built.
        var view = scene.CreateObject("Settings View").AddComponent(new SettingsView { settings = settings });
        // Tab flips the pages here
        var nav = scene.CreateObject("Focus").AddComponent(new FocusNavigator { TabSteps = false });

        // Holds the tabs, the Tab key object and both pages, so switching this one object off
        // clears the screen for the reset question. Back is outside it and is handed over
        // separately.
        var main = Kit.Fill(ui, "Main");
        var general = Kit.Panel(art, main, "General", Kit.Center, new Vector2(0f, -70f), new Vector2(1600f, 720f)).GameObject;
        var controls = Kit.Panel(art, main, "Controls", Kit.Center, new Vector2(0f, -70f), new Vector2(1600f, 720f)).GameObject;
        // The pages are still empty here. Tabs hides the controls page before it is filled, so its
        // slots are later added to a page that is already hidden.
        var (generalTab, controlsTab, flip) = Tabs(art, main, general, controls);
        nav.Items.Add(generalTab);
        nav.Items.Add(controlsTab);

        var status = Kit.Text(general, "Status", "", 30f, Kit.Bottom, new Vector2(0f, 26f), new Vector2(1400f, 44f), color: Kit.Gold);
        // This builds the question and returns the action that asks it. The RESET button made by
        // BuildGeneral needs that action, so the call comes first; it also needs the status line,
        // on which the outcome is reported.
        var ask = ResetConfirm(art, ui, status, main, back, nav);
        BuildGeneral(art, general, settings, view, nav, ask);
        var capture = BuildControls(art, ui, controls, settings, view, nav);
        // BuildControls puts only its own DEFAULTS button into heldOff. Back, the tabs and the
        // flip key are made out here, so they are added once the capture exists.
        capture.heldOff.AddRange([back, generalTab, controlsTab, flip]);
        nav.Items.Add(back);
        // last, so it lies over everything it marks
        nav.Frame = Kit.FocusFrame(ui);
    }

    /// <summary>The two page tabs under the title; Tab (or a pad's shoulder buttons) flips between them.</summary>
    static (Button general, Button controls, Button flip) Tabs(GameArt art, GameObject parent, GameObject generalPage, GameObject controlsPage)
    {
        var size = new Vector2(320f, 76f);
        var g = Kit.Button(art, parent, "General Tab", "GENERAL", Kit.Top, new Vector2(-180f, -142f), size, null);
        var c = Kit.Button(art, parent, "Controls Tab", "CONTROLS", Kit.Top, new Vector2(180f, -142f), size, null);
        // The bar under the chosen tab shares the tabs' x, -180 or 180. Show repeats these
        // numbers, so a tab that is moved needs the change there too.
        var mark = Kit.Image(parent, "Tab Mark", null, Kit.Top, new Vector2(-180f, -224f), new Vector2(280f, 6f), Kit.Accent).GetComponent<RectTransform>();
        void Show(bool controls)
        {
            // Both pages are set from the same flag, so exactly one is on after Show. That lets
            // the flip key judge the state by the general page alone.
            generalPage.SetActive(!controls);
            controlsPage.SetActive(controls);
            mark.AnchoredPosition = new Vector2(controls ? 180f : -180f, -224f);
        }
        g.OnClick += () => Show(false);
        c.OnClick += () => Show(true);
        // A button with no picture, there only for its keys. As a child of main it goes away
        // together with the tabs while the reset question is up.
        var flip = parent.Scene.CreateObject("Tab Key", parent).AddComponent(new Button());
        flip.Keys.Add(Key.Tab);
        flip.PadButtons.Add((Button.AnyPad, PadButton.LeftShoulder));
        flip.PadButtons.Add((Button.AnyPad, PadButton.RightShoulder));
        // ActiveSelf is read at the moment of the press: true means GENERAL is showing, so
        // Show(true) goes to CONTROLS; false brings GENERAL back.
        flip.OnClick += () => Show(generalPage.ActiveSelf);
        Kit.Text(parent, "Tab Hint", "Tab / LB / RB", 22f, Kit.Top, new Vector2(540f, -160f), new Vector2(220f, 40f), TextAlign.Left, Kit.DimText);
        Show(false);
        return (g, c, flip);
    }

    // ---- general page ---------------------------------------------------------------------

    static void BuildGeneral(GameArt art, GameObject page, GameSettings settings, SettingsView view, FocusNavigator nav, Action ask)
    {
        // The columns are 720 wide and centred 390 from the middle, so the left one spans -750 to
        // -30 and the right one 30 to 750, inside the panel's 1600.
        var sound = Column(page, "Sound", "SOUND", -390f);
        var screen = Column(page, "Display", "DISPLAY AND ACCESS", 390f);

        // Gets no view and no setter, unlike the switches further down: its value is not read from
        // GameSettings, and it is joined to SettingsManager at the end of this method.
        var music = MusicSwitch(art, Row(sound, "Music", 0));
        var musicVolume = VolumeSlider(art, Row(sound, "Music Volume", 1), "Music volume", view, () => settings.MusicVolume, v => settings.MusicVolume = v);
        var effectsVolume = VolumeSlider(art, Row(sound, "Effects Volume", 2), "Effects volume", view, () => settings.EffectsVolume, v => settings.EffectsVolume = v);
        var progress = Row(sound, "Progress", 3);
        Kit.Text(progress, "Label", "Progress", 40f, Kit.Left, new Vector2(20f, 16f), new Vector2(360f, 56f), TextAlign.Left);
        Kit.Text(progress, "Detail", "Start the ladder over", 26f, Kit.Left, new Vector2(20f, -30f), new Vector2(420f, 36f), TextAlign.Left, Kit.DimText);
        // The button only asks: nothing is wiped until the question is answered with yes. R does
        // the same as a press.
        var reset = Kit.Button(art, progress, "Reset", "RESET", Kit.Right, new Vector2(-20f, 0f), new Vector2(240f, 96f), ask, Key.R);

        // F11 is only the text of the hint here; unlike M on the music switch, this class binds no
        // key for it.
        var full = Switch(art, Row(screen, "Full Screen", 0), "Full screen", "ON", "OFF", "F11", view, () => settings.FullScreen, v => settings.FullScreen = v);
        var motion = Switch(art, Row(screen, "Reduce Motion", 1), "Reduce shake and flashes", "ON", "OFF", null, view, () => settings.ReduceMotion, v => settings.ReduceMotion = v);
        // A choice of two modes shown as a switch: on stands for CrouchMode.Toggle, off for Hold.
        // The getter takes a mode other than Toggle as off, so a third mode would show as HOLD.
        var crouch = Switch(art, Row(screen, "Crouch Mode", 2), "Crouch", "TOGGLE", "HOLD", null, view,
            () => settings.Crouch == CrouchMode.Toggle, v => settings.Crouch = v ? CrouchMode.Toggle : CrouchMode.Hold);
        var large = Switch(art, Row(screen, "Large Text", 3), "Larger small text", "ON", "OFF", null, view, () => settings.LargeText, v => settings.LargeText = v);
        var away = Switch(art, Row(screen, "Pause When Away", 4), "Pause when away", "ON", "OFF", null, view,
            () => settings.PauseWhenAway, v => settings.PauseWhenAway = v);

        // The order in the navigator's list is the left column from top to bottom, then the right
        // one. A new row has to be added here as well, or the navigator does not know of it.
        nav.Items.AddRange([music, musicVolume, effectsVolume, reset, full, motion, crouch, large, away]);
        // The manager holds the toggle itself, so the handler drops the new value and just calls
        // ChangeMusic.
        var manager = page.Scene.CreateObject("Settings Manager").AddComponent(new SettingsManager { MusicCheckBox = music });
        music.OnValueChanged += _ => manager.ChangeMusic();
    }

    /// <summary>A column of rows with its heading, left (x below 0) or right of the page's middle.</summary>
    static GameObject Column(GameObject page, string name, string heading, float x)
    {
        var column = Kit.Ui(page, name, Kit.Center, new Vector2(x, 10f), new Vector2(ColumnWidth, 600f));
        Kit.Text(column, "Heading", heading, 30f, Kit.Top, new Vector2(0f, 0f), new Vector2(ColumnWidth, 44f), TextAlign.Left, Kit.Accent, bold: true);
        return column;
    }

    /// <summary>
    /// Rows are counted down from the column's top: 60 is left for the heading, then RowHeight for
    /// each index, so row 0 is at -60 and row 3 at -372. A row is 10 shorter than its step, which
    /// makes the gap to the next.
    /// </summary>
    static GameObject Row(GameObject column, string name, int index) =>
        Kit.Ui(column, name, Kit.Top, new Vector2(0f, -60f - index * RowHeight), new Vector2(ColumnWidth, RowHeight - 10f));

    /// <summary>
    /// An on/off switch: knob left on a dark track, or right on a lit one; the state's word beside it.
    /// </summary>
    static Toggle SwitchWidget(GameArt art, GameObject row, string onText, string offText, string keyHint)
    {
        var track = Kit.Image(row, "Switch", art.ToggleTrack, Kit.Right, new Vector2(-20f, 0f), new Vector2(150f, 70f));
        track.RaycastTarget = true;
        var off = Kit.Image(track.GameObject, "Knob Off", art.ToggleKnob, Kit.Left, new Vector2(5f, 0f), new Vector2(62f, 62f)).GameObject;
        // The on picture is one object with the lit track and the right knob under it, so the
        // Toggle can be given it whole as OnGraphic. The left knob is separate, and the handler
        // below hides it.
        var on = Kit.Fill(track.GameObject, "On");
        Kit.FillImage(on, "Lit", art.ToggleTrack, new Color(0.3f, 1f, 0.8f, 1f));
        Kit.Image(on, "Knob On", art.ToggleKnob, Kit.Right, new Vector2(-5f, 0f), new Vector2(62f, 62f));
        var state = Kit.Text(row, "State", offText, 32f, Kit.Right, new Vector2(-190f, 0f), new Vector2(150f, 56f), TextAlign.Right, Kit.DimText, bold: true);
        var toggle = track.GameObject.AddComponent(new Toggle { OnGraphic = on });
        // The opening look is off in all three parts: this object hidden, the left knob visible,
        // the word set to offText. A value that is on changes them through OnValueChanged.
        on.SetActive(false);
        // Subscribed inside the widget, so it runs before the handlers that callers add to the
        // same toggle: the picture has changed by the time a setting is written.
        toggle.OnValueChanged += isOn =>
        {
            off.SetActive(!isOn);
            state.Content = isOn ? onText : offText;
            state.Color = isOn ? Kit.Accent : Kit.DimText;
        };
        // The hint is only text, so a caller that names a key has to bind it itself, as
        // MusicSwitch does. Null leaves the hint out.
        if (keyHint != null)
            Kit.Text(row, "Key Hint", keyHint, 22f, Kit.Right, new Vector2(-60f, -50f), new Vector2(70f, 28f), color: Kit.DimText);
        return toggle;
    }

    /// <summary>A labelled switch that shows a setting and changes it.</summary>
    static Toggle Switch(GameArt art, GameObject row, string label, string onText, string offText, string keyHint,
        SettingsView view, Func<bool> get, Action<bool> set)
    {
        Kit.Text(row, "Label", label, 36f, Kit.Left, new Vector2(20f, 0f), new Vector2(400f, 56f), TextAlign.Left);
        var toggle = SwitchWidget(art, row, onText, offText, keyHint);
        view.Refresh += () =>
        {
            // through IsOn, so the picture follows; the setting hears back the value it already has
            toggle.IsOn = get();
        };
        toggle.OnValueChanged += set;
        return toggle;
    }

    /// <summary>The music switch of the progress file's "MusicEnabled"; M flips it too.</summary>
    static Toggle MusicSwitch(GameArt art, GameObject row)
    {
        Kit.Image(row, "Music Icon", art.IconMusic, Kit.Left, new Vector2(14f, 0f), new Vector2(64f, 64f));
        Kit.Text(row, "Music Label", "Music", 36f, Kit.Left, new Vector2(92f, 0f), new Vector2(300f, 56f), TextAlign.Left);
        var toggle = SwitchWidget(art, row, "ON", "OFF", "M");
        // The key has a button of its own under the row. Its click assigns IsOn, so M takes the
        // same path as a press on the switch, through OnValueChanged to the picture and to
        // SettingsManager.
        var key = row.Scene.CreateObject("Music Key", row).AddComponent(new Button());
        key.Keys.Add(Key.M);
        key.OnClick += () => toggle.IsOn = !toggle.IsOn;
        return toggle;
    }

    /// <summary>A volume slider, 0 to 100 %, with its value beside it.</summary>
    static Slider VolumeSlider(GameArt art, GameObject row, string label, SettingsView view, Func<int> get, Action<int> set)
    {
        Kit.Text(row, "Label", label, 36f, Kit.Left, new Vector2(20f, 0f), new Vector2(300f, 56f), TextAlign.Left);
        var hit = Kit.Ui(row, "Slider", Kit.Right, new Vector2(-150f, 0f), new Vector2(280f, 70f));
        // The track is only 14 high, so a transparent image of 280 by 70 takes the pointer for it
        // and reaches 15 past both ends. Track and fill are kept out of the raycast.
        hit.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        var track = Kit.Ui(hit, "Track", Kit.Center, Vector2.Zero, new Vector2(250f, 14f));
        track.AddComponent(new Image { Color = new Color(0.1f, 0.16f, 0.22f, 1f), RaycastTarget = false });
        // Starts with no size: its width comes from its anchors, which Show sets.
        var fill = Kit.Ui(track, "Fill", Kit.Left, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>();
        fill.GameObject.AddComponent(new Image { Color = Kit.Accent, RaycastTarget = false });
        var knob = Kit.Image(track, "Knob", art.ToggleKnob, Kit.Left, Vector2.Zero, new Vector2(52f, 52f));
        var knobRt = knob.GetComponent<RectTransform>();
        // With the pivot in its middle, the knob is centred on the anchor point that Show sets,
        // instead of starting there with its left edge.
        knobRt.Pivot = Kit.Center;
        var value = Kit.Text(row, "Value", "", 32f, Kit.Right, new Vector2(-20f, 0f), new Vector2(120f, 56f), TextAlign.Right, Kit.Accent, bold: true);
        var slider = hit.AddComponent(new Slider { Step = 0.05f, Track = track.GetComponent<RectTransform>() });
        // Draws a stored value as a share f of the track. The fill's anchors run from 0 to f with
        // no size added, so at four tenths of MaxVolume f is 0.4, the fill is 100 of the track's
        // 250 wide and the knob is centred on its end.
        void Show(int percent)
        {
            // The cast makes this a float division; two ints would give 0 for a value below the
            // maximum.
            float f = percent / (float)GameSettings.MaxVolume;
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(f, 1f);
            fill.Pivot = Vector2.Zero;
            fill.SizeDelta = Vector2.Zero;
            knobRt.AnchorMin = knobRt.AnchorMax = new Vector2(f, 0.5f);
            value.Content = percent + " %";
        }
        // Writes the setting and draws nothing: fill, knob and number follow at the next Refresh.
        // Rounding matters because a float can fall just short of a whole number: 34.99999 becomes
        // 35, where a bare cast would cut it to 34.
        slider.OnValueChanged += v => set((int)MathF.Round(v * GameSettings.MaxVolume));
        view.Refresh += () =>
        {
            // Moves the slider without raising OnValueChanged, so reading a setting back does not
            // write it again.
            slider.SetWithoutNotify(get() / (float)GameSettings.MaxVolume);
            Show(get());
        };
        return slider;
    }

    // ---- progress reset -------------------------------------------------------------------

    /// <summary>The reset button and the question it asks first: the wipe takes everything the player has earned.</summary>
    static Action ResetConfirm(GameArt art, GameObject ui, Text status, GameObject main, Button back, FocusNavigator nav)
    {
        var reset = ui.Scene.CreateObject("Reset Demo").AddComponent(new ResetDemo());
        // Declared before it is built, because the answers passed to Build already refer to it
        // through Show.
        GameObject confirm = null;
        confirm = ConfirmPanel.Build(art, ui, "Are you sure?",
            "Money, unlocked robots, implants and the music setting are all wiped. This cannot be undone.", "YES, RESET",
            () =>
            {
                // The status line is on the general page, hidden while the question stands, so the
                // message is seen once Show(false) brings main back.
                reset.Reset();
                status.Content = "Progress reset.";
                Show(false);
            },
            () => Show(false));
        // The names are the ones ConfirmPanel gives its buttons and have to stay the same in both
        // places.
        Button Of(string name) => confirm.Transform.Find(name).GameObject.GetComponent<Button>();
        var cancel = Of("Cancel");
        nav.Items.AddRange([cancel, Of("Yes")]);

        void Show(bool asking)
        {
            // Back is not a child of main, so it is switched on its own; left on, it would still
            // offer a way out of the scene beside the question.
            main.SetActive(!asking);
            back.GameObject.SetActive(!asking);
            confirm.SetActive(asking);
        }
        return () =>
        {
            // Cleared first, or "Progress reset." from an earlier yes would still stand there
            // after a later question is cancelled.
            status.Content = "";
            Show(true);
            // The panel is shown before the focus moves onto it. The focus starts on Cancel, so
            // the wipe is not the first choice.
            nav.Focus(cancel);
        };
    }

    // ---- controls page --------------------------------------------------------------------

    static BindingCapture BuildControls(GameArt art, GameObject ui, GameObject page, GameSettings settings, SettingsView view, FocusNavigator nav)
    {
        // Made first, because the slot buttons built by SidePanel open it.
        var capture = Prompt(art, ui, settings, nav);
        var sides = Enum.GetValues<ControlSide>();
        // SidePanel fills this list, and the Refresh handler below keeps it and walks through it
        // to relabel the buttons.
        var slots = new List<(BindingSlot Slot, Button Button)>();
        // Names stand on the page, slots in panels that begin 40 lower. The middle of a slot is 40
        // plus half of 84 below ActionY, which is 82; that of a name is 52 plus half of 60, also
        // 82, so they line up.
        foreach (var action in Enum.GetValues<FighterAction>())
            Kit.Text(page, action + " Label", BindingCapture.ActionName(action), 28f, Kit.TopLeft, new Vector2(40f, ActionY(action) - 52f),
                new Vector2(150f, 60f), TextAlign.Left, bold: true);
        // SideWidth is 4 * 108 + 16 = 448, so with 30 between them the panels are 478 apart: for
        // three sides x is -408, 70 and 548. The shift of 70 leaves room for the action names at
        // the left.
        for (int i = 0; i < sides.Length; i++)
            SidePanel(art, page, sides[i], 70f + (i - 1) * (SideWidth + 30f), capture, nav, slots);

        var conflict = Kit.Text(page, "Conflict", "", 30f, Kit.Bottom, new Vector2(-170f, 118f), new Vector2(1160f, 44f), TextAlign.Left, Kit.Danger, bold: true);
        Kit.Text(page, "Help", "Choose a slot, then press the new key or pad button. Backspace empties it, Esc keeps it.", 26f,
            Kit.Bottom, new Vector2(-170f, 60f), new Vector2(1160f, 40f), TextAlign.Left, Kit.DimText);
        // The method is bound to the Bindings object of this moment, while the handler below reads
        // settings.Bindings anew; the two agree as long as that object is not replaced.
        var defaults = Kit.Button(art, page, "Defaults", "DEFAULTS", Kit.BottomRight, new Vector2(-40f, 40f), new Vector2(300f, 96f),
            settings.Bindings.ResetToDefaults);
        nav.Items.Add(defaults);
        capture.heldOff.Add(defaults);

        view.Refresh += () =>
        {
            // Built up from nothing at each refresh, so the message goes away with the last
            // conflict.
            string line = "";
            foreach (var (slot, button) in slots)
            {
                var label = button.Transform.Find("Label").GameObject.GetComponent<Text>();
                var b = settings.Bindings;
                // The two kinds report an empty slot differently: KeyAt gives Key.None, PadAt
                // gives null. Both show as a dash.
                label.Content = slot.Kind == SlotKind.Key
                    ? b.KeyAt(slot.Side, slot.Action, slot.Index) is var k && k != Key.None ? Kit.KeyName(k) : "\u2014"
                    : b.PadAt(slot.Side, slot.Action, slot.Index) is { } p ? Kit.PadName(p) : "\u2014";
                // a slot is narrow: long names in a smaller size
                label.FontSize = label.Content.Length > 3 ? 24f : 34f;
                // The picture is set in both cases, so a slot loses its warning once the conflict
                // is solved.
                var other = b.ConflictOf(slot);
                // in the warning colour while it shares its key or pad button
                button.GetComponent<Image>().Sprite = other == null ? art.Button : art.WarningButton;
                // The line has room for one conflict, the first in slot order; others show by
                // their colour until this one is solved.
                if (other is { } o && line.Length == 0) line = ConflictLine(slot, o, label.Content);
            }
            conflict.Content = line;
        };
        return capture;
    }

    /// <summary>"J does two things in single player: SHOOT and JUMP".</summary>
    static string ConflictLine(BindingSlot a, BindingSlot b, string name)
    {
        // The first slot's side decides the mode for the whole sentence, so both slots are
        // expected to be of one mode. Versus puts the side in front, as in "LEFT SHOOT and RIGHT
        // JUMP"; single player has no side to tell apart.
        bool versus = a.Side != ControlSide.Single;
        string Of(BindingSlot s) => versus ? (s.Side == ControlSide.Left ? "LEFT " : "RIGHT ") + BindingCapture.ActionName(s.Action) : BindingCapture.ActionName(s.Action);
        return $"{name} does two things in {(versus ? "versus" : "single player")}: {Of(a)} and {Of(b)}";
    }

    /// <summary>One side's actions, each with two key slots and two pad slots; the action names stand once, at the left.</summary>
    static void SidePanel(GameArt art, GameObject page, ControlSide side, float x, BindingCapture capture, FocusNavigator nav,
        List<(BindingSlot, Button)> slots)
    {
        var panel = Kit.Ui(page, side + " Controls", Kit.Top, new Vector2(x, -40f), new Vector2(SideWidth, 440f));
        string title = side switch { ControlSide.Single => "SINGLE PLAYER", ControlSide.Left => "VERSUS \u00B7 LEFT", _ => "VERSUS \u00B7 RIGHT" };
        Kit.Text(panel, "Title", title, 32f, Kit.Top, Vector2.Zero, new Vector2(SideWidth, 46f), color: side == ControlSide.Right ? Kit.Gold : Kit.Accent, bold: true);
        Kit.Text(panel, "Keys Heading", "KEYS", 24f, Kit.TopLeft, new Vector2(0f, -56f), new Vector2(2f * SlotStep, 32f), color: Kit.DimText, bold: true);
        // PadOf counts from 0 and the heading from 1. It stands at 2 * 108 + 16 = 232, above the
        // first pad slot.
        Kit.Text(panel, "Pad Heading", "PAD " + (ControlBindings.PadOf(side) + 1), 24f, Kit.TopLeft, new Vector2(2f * SlotStep + KindGap, -56f),
            new Vector2(2f * SlotStep, 32f), color: Kit.DimText, bold: true);
        foreach (var action in Enum.GetValues<FighterAction>())
        {
            // Runs on through both kinds while i starts again: key slots are at 0 and 108, pad
            // slots, past the gap, at 232 and 340. Headings and SideWidth are sized for two slots
            // a kind and have to change along with SlotsPerKind.
            int column = 0;
            foreach (var kind in Enum.GetValues<SlotKind>())
                for (int i = 0; i < ControlBindings.SlotsPerKind; i++, column++)
                {
                    // Declared inside the loop, so each button's click opens its own slot; a
                    // handler that used i would see the value it has after the loop.
                    var slot = new BindingSlot(side, action, kind, i);
                    var at = new Vector2(column * SlotStep + (kind == SlotKind.Pad ? KindGap : 0f), ActionY(action));
                    var button = Kit.Button(art, panel, $"{action} {kind} {i}", "", Kit.TopLeft, at, new Vector2(SlotStep - 8f, 84f), () => capture.Open(slot));
                    slots.Add((slot, button));
                    nav.Items.Add(button);
                }
        }
    }

    const float SlotStep = 108f, KindGap = 16f, SideWidth = 4f * SlotStep + KindGap;

    /// <summary>
    /// The enum's number is the row: -100 for 0, -212 for 1. Actions have to be numbered from 0
    /// without gaps to fill the rows evenly. A slot is 84 high, which leaves 28 to the next row.
    /// </summary>
    static float ActionY(FighterAction action) => -100f - (int)action * 112f;

    /// <summary>The prompt that waits for the new key, over the whole screen.</summary>
    static BindingCapture Prompt(GameArt art, GameObject ui, GameSettings settings, FocusNavigator nav)
    {
        var shade = Kit.FillImage(ui, "Rebind", null, new Color(0f, 0f, 0f, 0.6f));
        // Takes the pointer over the whole screen, so the page beneath cannot be clicked while the
        // prompt is up.
        shade.RaycastTarget = true;
        var panel = Kit.Panel(art, shade.GameObject, "Panel", Kit.Center, Vector2.Zero, new Vector2(1000f, 420f)).GameObject;
        var prompt = Kit.Text(panel, "Prompt", "", 44f, Kit.Top, new Vector2(0f, -60f), new Vector2(920f, 70f), bold: true);
        Kit.Text(panel, "Hint", "Backspace or pad Back empties it  \u00B7  Esc or pad Start keeps it", 28f, Kit.Center, new Vector2(0f, 10f),
            new Vector2(920f, 44f), color: Kit.DimText);
        // The capture sits on an object of its own, not under the shade it is given as its panel,
        // so hiding the prompt does not switch it off too.
        var capture = ui.Scene.CreateObject("Binding Capture").AddComponent(new BindingCapture { settings = settings, panel = shade.GameObject, prompt = prompt, navigator = nav });
        // EMPTY and KEEP are not put into nav.Items; keys and pad have the ways named in the hint
        // above.
        Kit.Button(art, panel, "Clear", "EMPTY", Kit.Bottom, new Vector2(-180f, 44f), new Vector2(300f, 96f), capture.Clear);
        Kit.Button(art, panel, "Cancel", "KEEP", Kit.Bottom, new Vector2(180f, 44f), new Vector2(300f, 96f), capture.Close);
        shade.GameObject.SetActive(false);
        return capture;
    }
}
