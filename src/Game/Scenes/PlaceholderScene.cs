using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Scenes;

/// <summary>Stands in for the real menus until they exist.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene, GameContent content)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent(new LaserDuel.Engine.Rendering.Camera());
    }
}
