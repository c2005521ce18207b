using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Scenes;

namespace LaserDuel.Game.Art;

/// <summary>Every picture of the game, registered in the atlas (painted when a backend asks).</summary>
public sealed class GameArt
{
    public Sprite White { get; }
    public Sprite Panel => White;
    public Sprite Button => White;
    public Sprite RoundButton => White;
    public Sprite[] ArenaBackgrounds => [White, White, White, White];
    public Sprite ArenaFloor => White;
    public Sprite VictoryBanner => White;
    public Sprite DefeatBanner => White;
    public Sprite DrawBanner => White;
    public Sprite[] CountdownBanners => [White, White, White, White];
    public Sprite[] MuzzleRed => [White];
    public Sprite[] MuzzleViolet => [White];
    public Sprite[] MuzzleGreen => [White];
    public Sprite[] MuzzleBlue => [White];
    public Sprite[] Explosion => [White, White, White];
    public Sprite Blocker => White;
    public RobotLook PlayerRobot => new(White, White, White, White);
    public RobotLook[] EnemyRobots => [PlayerRobot, PlayerRobot, PlayerRobot, PlayerRobot, PlayerRobot];
    public Sprite ShotRed => White;
    public Sprite ShotViolet => White;
    public Sprite ShotGreen => White;
    public Sprite ShotBlue => White;
    public Sprite IconJump => White;
    public Sprite IconCrouch => White;
    public Sprite IconShoot => White;
    public Sprite HealthSegment => White;
    public Sprite EnergySegment => White;
    public Sprite EnergySegmentExplosive => White;
    public Sprite EnergySegmentFirst => White;
    public Sprite EnergySegmentFirstExplosive => White;
    public Sprite ReloadIcon => White;

    public GameArt(SpriteAtlas atlas)
    {
        White = atlas.Add(new Sprite { Name = "white", Width = 8, Height = 8 }, px => Array.Fill(px, 0xFFFFFFFFu), silhouette: true);
    }
}
