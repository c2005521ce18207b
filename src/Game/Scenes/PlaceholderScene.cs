/*
 * Fills a scene with a camera, a looping sound, three coloured world shapes and a small canvas
 * with a clickable button. Build does all the work in one pass and keeps nothing afterwards except
 * what the button's handler captures. World shapes go through Box, directly or by way of Robot,
 * while canvas elements go through Widget. Both helpers take the parent object, so their positions
 * are relative to it.
 */
using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Scenes;

/// <summary>Stands in for the real menus until they exist: a few world shapes and a small canvas.</summary>
public static class PlaceholderScene
{
    /// <summary>
    /// The camera's audio source is kept in a local because the button's handler at the end plays
    /// through the same source.
    /// </summary>
    public static void Build(Scene scene, GameContent content)
    {
        var white = content.Art.White;
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent(new Camera { Background = Color.Hex(0x101828) });
        var sound = cam.AddComponent(new AudioSource { Clip = content.Sounds.Click, Loop = true });
        sound.Play();

        // two "robots": a body with a nose on its right; the second faces left (turned about y)
        Robot(scene, white, new Vector3(-3f, -1f, 0f), 0f, Color.Hex(0x40C0FF));
        // The half turn about y carries the nose from local x = 1 to world x = 3 - 1 = 2, so this
        // robot faces the one at x = -3.
        Robot(scene, white, new Vector3(3f, -1f, 0f), 180f, Color.Hex(0xFF6040));
        var tilted = Box(scene, white, null, new Vector3(0f, 2.5f, 0f), new Vector3(12f, 4f, 1f), Color.Hex(0x80FF80, 0.8f));
        tilted.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent(new Canvas());
        var panel = Widget(scene, canvasObject, "Panel", new Vector2(0f, -300f), new Vector2(900f, 300f));
        panel.AddComponent(new Image { Sprite = content.Art.Panel });
        var title = Widget(scene, panel, "Title", new Vector2(0f, 70f), new Vector2(860f, 110f));
        title.AddComponent(new Text { Content = "LaserDuel", FontSize = 96f, Bold = true, Color = Color.Hex(0xFFE060) });

        var buttonObject = Widget(scene, panel, "Button", new Vector2(0f, -70f), new Vector2(360f, 100f));
        buttonObject.AddComponent(new Image { Sprite = content.Art.Button });
        var button = buttonObject.AddComponent(new Button());
        // Runs on each click, long after Build has returned; the lambda keeps the scene, the
        // content and the sound alive for it.
        button.OnClick += () =>
        {
            sound.PlayOneShot(content.Sounds.Click);
            scene.Host.Log.Info("placeholder button clicked");
        };
        var label = Widget(scene, buttonObject, "Label", Vector2.Zero, new Vector2(340f, 90f));
        label.AddComponent(new Text { Content = "Click me", FontSize = 48f, Color = Color.Hex(0x06202C), Shadow = false });
    }

    /// <summary>
    /// Body and nose are siblings under an unscaled root, so the nose's size is not multiplied by
    /// the body's 20 by 30, yet both follow the root's turn.
    /// </summary>
    static void Robot(Scene scene, Sprite white, Vector3 at, float turn, Color color)
    {
        var robot = scene.CreateObject("Robot");
        robot.Transform.LocalPosition = at;
        robot.Transform.LocalEulerAngles = new Vector3(0f, turn, 0f);
        Box(scene, white, robot, Vector3.Zero, new Vector3(20f, 30f, 1f), color);
        Box(scene, white, robot, new Vector3(1f, 0.6f, 0f), new Vector3(6f, 3f, 1f), Color.White);
    }

    /// <summary>
    /// A null parent leaves the box without one, and its position then counts from the scene's
    /// origin.
    /// </summary>
    static GameObject Box(Scene scene, Sprite white, GameObject parent, Vector3 at, Vector3 scale, Color color)
    {
        var obj = scene.CreateObject("Box", parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new SpriteRenderer { Sprite = white, Color = color });
        return obj;
    }

    /// <summary>
    /// Sets just the position and size; anchors and pivot keep the defaults of RectTransform.
    /// Callers add the picture or text to the object returned.
    /// </summary>
    static GameObject Widget(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new RectTransform { AnchoredPosition = at, SizeDelta = size });
        return obj;
    }
}
