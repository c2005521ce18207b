using System.Numerics;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Art;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Scenes;

/// <summary>The on-screen pieces of a duel: segmented bars, the reload indicator and the shoot, jump and crouch buttons.</summary>
public static class DuelHud
{
    const float Dim = 0.16f;

    /// <summary>A segment's looks: lit, fading out to dim, dim, and flaring back in.</summary>
    public static readonly AnimatorController SegmentController = new AnimatorController()
        .State("Lit", new AnimationClip("Lit", 0.1f, Track(AnimProperty.Alpha, 1f, 1f), Track(AnimProperty.Scale, 1f, 1f)))
        .State("Disappear", new AnimationClip("Disappear", 0.18f, Track(AnimProperty.Alpha, 1f, Dim), Track(AnimProperty.Scale, 1.25f, 0.85f)))
        .State("Unlit", new AnimationClip("Unlit", 0.1f, Track(AnimProperty.Alpha, Dim, Dim), Track(AnimProperty.Scale, 0.85f, 0.85f)))
        .State("Appear", new AnimationClip("Appear", 0.16f, Track(AnimProperty.Alpha, Dim, 1f), Track(AnimProperty.Scale, 1.35f, 1f)))
        .OnTrigger(null, "Disappear", "Disappear")
        .OnTrigger(null, "Appear", "Appear")
        .AtEnd("Disappear", "Unlit")
        .AtEnd("Appear", "Lit");

    static AnimationTrack Track(AnimProperty p, float from, float to) =>
        new("", p, new Keyframe(0f, from), new Keyframe(0.16f, to));

    /// <summary>A row of segment images with their controllers; mirrored rows grow from the right.</summary>
    static List<Image> Segments(GameObject parent, int count, Sprite sprite, Vector2 size, float step, bool mirrored)
    {
        var images = new List<Image>(count);
        for (int i = 0; i < count; i++)
        {
            float x = (mirrored ? -1f : 1f) * (i * step + size.X / 2f);
            var obj = Kit.Ui(parent, "Segment " + i, mirrored ? Kit.Right : Kit.Left, new Vector2(x, 0f), size, Kit.Center);
            images.Add(obj.AddComponent(new Image { Sprite = sprite, RaycastTarget = false }));
            obj.AddComponent(new Animator(SegmentController));
        }
        return images;
    }

    public static HealthBar HealthBar(GameArt art, GameObject parent, Vector2 anchor, Vector2 position, bool mirrored)
    {
        var holder = Kit.Ui(parent, "Health Bar", anchor, position, new Vector2(HealthBarWidth, 48f));
        var bar = holder.AddComponent(new HealthBar { yhp = art.HealthSegment });
        bar.images = Segments(holder, Duel.HealthBar.Segments, art.HealthSegment, new Vector2(24f, 44f), 30f, mirrored);
        return bar;
    }

    public const float HealthBarWidth = 25 * 30f;

    public static EnergyBar EnergyBar(GameArt art, GameObject parent, Vector2 anchor, Vector2 position, bool mirrored)
    {
        var holder = Kit.Ui(parent, "Energy Bar", anchor, position, new Vector2(6 * 56f, 44f));
        var bar = holder.AddComponent(new EnergyBar { yhp = art.EnergySegment, ehp = art.EnergySegmentExplosive, yhp0 = art.EnergySegmentFirst, ehp0 = art.EnergySegmentFirstExplosive });
        bar.images = Segments(holder, Duel.EnergyBar.Segments, art.EnergySegment, new Vector2(50f, 40f), 56f, mirrored);
        return bar;
    }

    /// <summary>The reload indicator, hidden until a magazine runs dry.</summary>
    public static GameObject ReloadIndicator(GameArt art, GameObject parent, Vector2 anchor, Vector2 position)
    {
        var img = Kit.Image(parent, "Reload", art.ReloadIcon, anchor, position, new Vector2(56f, 56f), Kit.Gold);
        var label = Kit.Text(img.GameObject, "Label", "RELOAD", 20f, Kit.Right, new Vector2(96f, 0f), new Vector2(120f, 30f), color: Kit.Gold, bold: true);
        label.GameObject.GetComponent<RectTransform>().Pivot = Kit.Center;
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    /// <summary>A round on-screen control with its icon and key; <paramref name="hold"/> reports press and release.</summary>
    public static Button ControlButton(GameArt art, GameObject parent, string name, Sprite icon, Vector2 anchor, Vector2 position,
        Action<bool> hold, Key[] keys, (int, PadButton)[] pads)
    {
        var obj = Kit.Ui(parent, name, anchor, position, new Vector2(150f, 150f));
        obj.AddComponent(new Image { Sprite = art.RoundButton, RaycastTarget = true, Color = new Color(1f, 1f, 1f, 0.85f) });
        // a shot or a jump is heard as itself, not as a click
        var button = obj.AddComponent(new Button { Silent = true });
        foreach (var k in keys) button.Keys.Add(k);
        foreach (var p in pads) button.PadButtons.Add(p);
        button.OnPress += () => hold(true);
        // a key and a touch may hold it together: it lets go when the last one does
        button.OnRelease += () => hold(button.IsHeld);
        Kit.Image(obj, "Icon", icon, Kit.Center, new Vector2(0f, 12f), new Vector2(64f, 64f));
        Kit.Text(obj, "Key", Kit.KeyHint(keys), 20f, Kit.Bottom, new Vector2(0f, 22f), new Vector2(140f, 28f), color: Kit.DimText, bold: true);
        Kit.Text(obj, "Name", name.ToUpperInvariant(), 20f, Kit.Top, new Vector2(0f, 6f), new Vector2(160f, 28f), color: Kit.TextColor, bold: true)
            .GameObject.GetComponent<RectTransform>().Pivot = Kit.Bottom;
        return button;
    }
}
