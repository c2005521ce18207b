using System.Numerics;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.UI;

/// <summary>
/// A value from 0 to 1 along the widget's width: a press on it jumps there and a drag follows the
/// pointer until it lifts; code (keys, a pad) moves it by <see cref="Step"/>.
/// </summary>
public sealed class Slider : Selectable
{
    float _value;
    public float Step { get; set; } = 0.05f;
    /// <summary>The bar whose ends are 0 and 1, when it is narrower than the widget that takes the press (null: the widget).</summary>
    public RectTransform Track { get; set; }
    public event Action<float> OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _value;
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public void SetWithoutNotify(float value) => _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _value;

    /// <summary>One step up (+1) or down (-1).</summary>
    public void Nudge(int direction)
    {
        if (Interactable) Value = MathF.Round((_value + direction * Step) / Step) * Step;
    }

    // a press already moved it, and a release adds nothing to that
    protected override void OnClicked() { }

    /// <summary>Follows a pointer at <paramref name="screen"/> pixels.</summary>
    internal void DragTo(Vector2 screen)
    {
        var rt = Track ?? GetComponent<RectTransform>();
        Canvas canvas = null;
        for (var o = GameObject; o != null && canvas == null; o = o.Parent) canvas = o.GetComponent<Canvas>();
        if (rt == null || canvas == null) return;
        var rect = rt.CanvasRect;
        if (rect.Width <= 0f) return;
        Value = (screen.X / canvas.Scale - rect.X) / rect.Width;
    }
}
