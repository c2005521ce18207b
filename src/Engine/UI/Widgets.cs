using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Engine.UI;

/// <summary>A drawn widget: a colour and whether presses land on it.</summary>
public abstract class Graphic : Component, IMatchLooks
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    void IMatchState.SyncState(MatchSnapshot s)
    {
        Color = s.Value(Color);
        SyncContent(s);
    }

    /// <summary>What a kind of widget shows, for a match snapshot.</summary>
    protected virtual void SyncContent(MatchSnapshot s) { }
}

/// <summary>How a plain picture meets a rectangle of another shape.</summary>
public enum PictureFit
{
    /// <summary>To the rectangle's shape.</summary>
    Stretch,
    /// <summary>Whole, at its own aspect, centred: the rectangle may show bands beside it.</summary>
    Contain,
    /// <summary>Over the whole rectangle at its own aspect, centred: what overflows is cut off.</summary>
    Cover,
}

/// <summary>A picture widget. A sprite with borders is drawn nine-sliced to any size.</summary>
public sealed class Image : Graphic
{
    public Sprite Sprite { get; set; }
    public PictureFit Fit { get; set; }

    protected override void SyncContent(MatchSnapshot s) => Sprite = s.Ref(Sprite);

    /// <summary>Sizes the widget to its sprite's pixels (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || Sprite == null) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text widget; the backend draws it in the game's font, wrapped to its width when asked.</summary>
public sealed class Text : Graphic
{
    public string Content { get; set; } = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 36f;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    /// <summary>A soft dark drop shadow under the letters, for text over pictures.</summary>
    public bool Shadow { get; set; } = true;
    public Text() => RaycastTarget = false;

    protected override void SyncContent(MatchSnapshot s) => Content = s.Ref(Content);
}

/// <summary>
/// A press-and-release control, on a widget or on a world object with a collider. A click is a
/// press and a release on the same control; a bound key or pad button presses it too.
/// </summary>
public sealed class Button : Selectable
{
    public event Action OnClick;
    public event Action OnPress;
    public event Action OnRelease;
    public List<Key> Keys { get; } = new(2);
    public List<(int Pad, PadButton Button)> PadButtons { get; } = new(2);
    /// <summary>Pads: -1 means any pad.</summary>
    public const int AnyPad = -1;

    protected override void OnPressed() => OnPress?.Invoke();
    protected override void OnReleased() => OnRelease?.Invoke();
    protected override void OnClicked() => OnClick?.Invoke();

    /// <summary>Clicks it from code, as a press and release would (tests, autoplay).</summary>
    public void Click()
    {
        if (!Interactable) return;
        OnPress?.Invoke();
        OnRelease?.Invoke();
        Clicked();
    }

    protected internal override void OnAttach() => Scene.Host.Ui.Register(this);
    protected internal override void OnDetach() => Scene.Host.Ui.Unregister(this);
}

/// <summary>An on/off switch; a click flips it and reports the new value.</summary>
public sealed class Toggle : Selectable
{
    bool _on;
    /// <summary>Shown while on (the check mark or the lit half of a switch).</summary>
    public GameObject OnGraphic { get; set; }
    public event Action<bool> OnValueChanged;

    public bool IsOn
    {
        get => _on;
        set { if (_on == value) return; SetWithoutNotify(value); OnValueChanged?.Invoke(value); }
    }

    public void SetWithoutNotify(bool on)
    {
        _on = on;
        OnGraphic?.SetActive(on);
    }

    protected override void OnClicked() => IsOn = !IsOn;
}
