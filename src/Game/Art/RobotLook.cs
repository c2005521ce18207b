using System.Numerics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art.Robots;

namespace LaserDuel.Game.Art;

/// <summary>
/// One robot's part sprites, all facing right. Suggested rig (world units from the point between the feet,
/// y up, drawn back to front): legs at <see cref="LegsAt"/>, body at <see cref="BodyAt"/>, head at
/// <see cref="HeadAt"/>, gun (pivot at its rear) at <see cref="GunAt"/>.
/// </summary>
public sealed class RobotLook
{
    public static Vector2 LegsAt => RobotDesign.LegsAt;
    public static Vector2 BodyAt => RobotDesign.BodyAt;
    public static Vector2 HeadAt => RobotDesign.HeadAt;
    public static Vector2 GunAt => RobotDesign.GunAt;

    public string Name { get; init; }
    public Sprite Head { get; init; }
    public Sprite Body { get; init; }
    public Sprite Legs { get; init; }
    public Sprite Gun { get; init; }
    /// <summary>The head, larger (260 × 260 UI pixels), for the opponent screen; null for the player.</summary>
    public Sprite HeadPortrait { get; init; }
}
