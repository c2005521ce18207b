using System.Numerics;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Scenes;

/// <summary>
/// The pieces every scene is built from: camera, canvas, widgets laid out against the
/// 1920 × 1080 reference, buttons that show their key, the black fade with its scene changer,
/// money texts and world sprites. Positions are canvas units from the anchor.
/// </summary>
public static class Kit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f),
        BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    public static readonly Color TextColor = Color.Hex(0xEAF6FF), DimText = Color.Hex(0x9DB4C8),
        Accent = Color.Hex(0x4FE3FF), Gold = Color.Hex(0xFFD25A), Danger = Color.Hex(0xFF5A6A);

    public static Camera Camera(Scene scene, float size = 5f, Color? background = null)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = obj.AddComponent(new Camera { OrthographicSize = size, Background = background ?? Color.Hex(0x05070D) });
        return cam;
    }

    public static GameObject Canvas(Scene scene, string name = "Canvas", int order = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent(new Canvas { SortOrder = order });
        return obj;
    }

    /// <summary>A widget object anchored at one point of its parent, its pivot at the same point by default.</summary>
    public static GameObject Ui(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.AddComponent(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot ?? anchor, AnchoredPosition = position, SizeDelta = size });
        return obj;
    }

    /// <summary>A widget object that fills its parent, inset by a margin.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0f)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var rt = obj.AddComponent(new RectTransform());
        rt.Fill(margin);
        return obj;
    }

    public static Image Image(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2? size = null, Color? color = null)
    {
        var obj = Ui(parent, name, anchor, position, size ?? (sprite == null ? new Vector2(100f) : new Vector2(sprite.Width, sprite.Height)));
        return obj.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, RaycastTarget = false });
    }

    /// <summary>An image over its whole parent, inset by a margin; a picture in it keeps its own aspect and is cut to fit.</summary>
    public static Image FillImage(GameObject parent, string name, Sprite sprite, Color color, float margin = 0f)
    {
        var obj = Fill(parent, name, margin);
        return obj.AddComponent(new Image { Sprite = sprite, Color = color, RaycastTarget = false, Fit = PictureFit.Cover });
    }

    public static Text Text(GameObject parent, string name, string content, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 box, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false, bool wrap = false)
    {
        var obj = Ui(parent, name, anchor, position, box);
        return obj.AddComponent(new Text { Content = content, FontSize = fontSize, Align = align, Color = color ?? TextColor, Bold = bold, Wrap = wrap });
    }

    /// <summary>A panel of dark glass behind a group of widgets.</summary>
    public static Image Panel(GameArt art, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Image(parent, name, art.Panel, anchor, position, size, color);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A labelled button; the keys press it too and are shown under the label.</summary>
    public static Button Button(GameArt art, GameObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2 size, Action onClick, params Key[] keys)
    {
        var obj = Ui(parent, name, anchor, position, size);
        obj.AddComponent(new Image { Sprite = art.Button, RaycastTarget = true });
        var button = obj.AddComponent(new Button());
        foreach (var k in keys) button.Keys.Add(k);
        // a pad's B goes back wherever Esc does
        if (Array.IndexOf(keys, Key.Escape) >= 0) button.PadButtons.Add((Engine.UI.Button.AnyPad, PadButton.B));
        if (onClick != null) button.OnClick += onClick;
        float labelSize = MathF.Min(size.Y * 0.42f, 44f);
        bool hint = keys.Length > 0;
        Text(obj, "Label", label, labelSize, Center, new Vector2(0f, hint ? size.Y * 0.1f : 0f), new Vector2(size.X - 24f, size.Y * 0.6f),
            color: Color.Hex(0x06202C), bold: true).Shadow = false;
        // light with a shadow: the hint sits on the button's deep blue lower half, where dark letters vanish
        if (hint)
            Text(obj, "Key", KeyHint(keys), MathF.Min(size.Y * 0.26f, 24f), Bottom, new Vector2(0f, size.Y * 0.07f),
                new Vector2(size.X - 24f, size.Y * 0.32f), color: TextColor, bold: true);
        return button;
    }

    /// <summary>The keys of a button as a player reads them: "Space / J".</summary>
    public static string KeyHint(IReadOnlyList<Key> keys)
    {
        var parts = new string[keys.Count];
        for (int i = 0; i < keys.Count; i++) parts[i] = KeyName(keys[i]);
        return string.Join(" / ", parts);
    }

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(),
        >= Key.NumPad0 and <= Key.NumPad9 => "Num " + (int)(key - Key.NumPad0),
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Semicolon => ";",
        Key.Slash => "/",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        _ => key.ToString(),
    };

    /// <summary>A pad button as a player reads it: "RT", "LS ↓".</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "D ↑",
        PadButton.DPadDown => "D ↓",
        PadButton.DPadLeft => "D ←",
        PadButton.DPadRight => "D →",
        PadButton.StickUp => "LS ↑",
        PadButton.StickDown => "LS ↓",
        PadButton.StickLeft => "LS ←",
        PadButton.StickRight => "LS →",
        _ => button.ToString(),
    };

    /// <summary>
    /// The full-screen black overlay (opaque at the start, so the scene opens out of black) on its own
    /// top canvas, and the scene changer that drives it.
    /// </summary>
    public static MainMenu SceneChanger(Scene scene)
    {
        var canvas = Canvas(scene, "Fade Canvas", 1000);
        var fade = FillImage(canvas, "BlackFade", null, Color.Black).GameObject;
        fade.GetComponent<Image>().RaycastTarget = true;
        fade.AddComponent(new CanvasGroup { Alpha = 1f });
        var changer = scene.CreateObject("Scene Changer");
        return changer.AddComponent(new MainMenu { BlackFade = fade });
    }

    /// <summary>
    /// The frame of a menu screen: a camera fitted to the window, a backdrop behind the world (the menu
    /// picture unless another is given; panels behind world pictures go on it too), the widget canvas
    /// and the scene changer.
    /// </summary>
    public static (GameObject back, GameObject ui, MainMenu changer) Screen(Scene scene, GameArt art, Sprite backdrop = null)
    {
        Camera(scene).GameObject.AddComponent(new CameraResize());
        var back = Canvas(scene, "Backdrop", -10);
        FillImage(back, "Background", backdrop ?? art.MenuBackground, Color.White);
        return (back, Canvas(scene, "UI"), SceneChanger(scene));
    }

    /// <summary>A screen's title, its Back button (Esc) to <paramref name="backTo"/> and the money balance.</summary>
    public static void Header(GameArt art, GameObject ui, MainMenu changer, string title, int backTo)
    {
        Text(ui, "Title", title, 64f, Top, new Vector2(0f, -56f), new Vector2(1100f, 90f), bold: true);
        Button(art, ui, "Back", "BACK", TopLeft, new Vector2(40f, -40f), new Vector2(220f, 96f), () => changer.SceneChange(backTo), Key.Escape);
        MoneyText(art, ui, TopRight, new Vector2(-40f, -48f));
    }

    /// <summary>A text showing the money balance (the scene changer fills it in).</summary>
    public static Text MoneyText(GameArt art, GameObject parent, Vector2 anchor, Vector2 position)
    {
        var holder = Ui(parent, "Money", anchor, position, new Vector2(300f, 70f));
        holder.AddComponent(new Image { Sprite = art.Panel, Color = new Color(1f, 1f, 1f, 0.9f), RaycastTarget = false });
        var text = Text(holder, "MoneyText", "0", 36f, Right, new Vector2(-24f, 0f), new Vector2(220f, 60f), TextAlign.Right, Gold, bold: true);
        text.GameObject.Tag = "MoneyText";
        Image(holder, "Coin", art.Coin, Left, new Vector2(18f, 0f), new Vector2(44f, 44f));
        return text;
    }

    /// <summary>
    /// The keys-and-pad focus of a screen: every control on a widget under <paramref name="root"/>, the
    /// frame starting on <paramref name="first"/>. Built last, so its frame lies over what it marks.
    /// A screen after a match waits <see cref="AfterMatch"/> before a press counts.
    /// </summary>
    public static FocusNavigator Focus(GameObject root, Selectable first = null, float settle = 0f)
    {
        var nav = root.Scene.CreateObject("Focus").AddComponent(new FocusNavigator { Root = root, Frame = FocusFrame(root.Root), SettleTime = settle });
        nav.Focus(first);
        return nav;
    }

    /// <summary>The frame around the focused control: four thin bars of light, on the canvas itself.</summary>
    public static RectTransform FocusFrame(GameObject canvas)
    {
        var frame = Ui(canvas, "Focus Frame", BottomLeft, Vector2.Zero, new Vector2(100f, 100f));
        const float t = 5f;
        Bar(frame, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f));
        Bar(frame, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f));
        Bar(frame, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f));
        Bar(frame, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f));
        return frame.GetComponent<RectTransform>();

        static void Bar(GameObject frame, string name, Vector2 min, Vector2 max)
        {
            var obj = frame.Scene.CreateObject(name, frame);
            obj.AddComponent(new RectTransform { AnchorMin = min, AnchorMax = max, Pivot = new Vector2(0.5f), SizeDelta = new Vector2(t) });
            obj.AddComponent(new Image { Color = Gold, RaycastTarget = false });
        }
    }

    /// <summary>
    /// A control for the focus alone over a place the pointer finds in the world (a shop cell, a socket):
    /// no picture and no hit of its own, so the pointer still reaches the world under it.
    /// </summary>
    public static Button FocusSpot(GameObject parent, string name, Vector2 at, Vector2 size, Action onClick)
    {
        var button = Ui(parent, name, Center, at, size).AddComponent(new Button());
        button.OnClick += onClick;
        return button;
    }

    /// <summary>How long a screen that follows a match waits before Enter, Space or A press its buttons.</summary>
    public const float AfterMatch = 0.4f;

    /// <summary>A sprite in the world.</summary>
    public static SpriteRenderer Sprite(Scene scene, GameObject parent, string name, Sprite sprite, Vector3 position, int order = 0, Color? color = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, Color = color ?? Color.White });
    }
}
