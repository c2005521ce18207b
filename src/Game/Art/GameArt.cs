using System.Numerics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art.Robots;

namespace LaserDuel.Game.Art;

/// <summary>Every picture of the game, registered in the atlas (painted when a backend asks).</summary>
public sealed class GameArt
{
    readonly SpriteAtlas _atlas;

    public Sprite White { get; }

    /// <summary>The player's robot.</summary>
    public RobotLook Player { get; }
    /// <summary>The five enemy robots in ladder order: brute, sniper, tank, drone, champion.</summary>
    public RobotLook[] Enemies { get; }

    public GameArt(SpriteAtlas atlas)
    {
        _atlas = atlas;
        White = atlas.Add(new Sprite { Name = "white", Width = 8, Height = 8 }, px => Array.Fill(px, 0xFFFFFFFFu));

        Player = Robot(new Vanguard(), portrait: false);
        Enemies = [Robot(new Brute(), true), Robot(new Sniper(), true), Robot(new Tank(), true), Robot(new Drone(), true), Robot(new Champion(), true)];
    }

    RobotLook Robot(RobotDesign d, bool portrait)
    {
        string n = d.Name.ToLowerInvariant();
        Sprite Part(string part, Vector2 size, Action<Painter> draw, Vector2 pivot) =>
            Add($"{n}.{part}", (int)size.X, (int)size.Y, draw, pivot: pivot, silhouette: true);
        var centre = new Vector2(0.5f, 0.5f);
        return new RobotLook
        {
            Name = d.Name,
            Head = Part("head", RobotDesign.HeadSize, d.Head, centre),
            Body = Part("body", RobotDesign.BodySize, d.Body, centre),
            Legs = Part("legs", RobotDesign.LegsSize, d.Legs, centre),
            Gun = Part("gun", RobotDesign.GunSize, d.Gun, new Vector2(0, 0.5f)),
            HeadPortrait = portrait ? Add($"{n}.portrait", 260, 260, p => { p.Place(new Vector2(13, 26), 2.6f); d.Head(p); }, ppu: 1) : null,
        };
    }

    Sprite Add(string name, int w, int h, Action<Painter> draw, Vector2? pivot = null, float ppu = 100,
        Vector4 border = default, bool silhouette = false) =>
        _atlas.Add(new Sprite { Name = name, Width = w, Height = h, Pivot = pivot ?? new Vector2(0.5f, 0.5f), PixelsPerUnit = ppu, Border = border },
            Painter.Picture(w, h, draw), silhouette);
}
