/*
 * Holds the shared colours as fixed values, with helpers that blend linearly between two colours
 * so that callers can derive shades from the named ones.
 */
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Art;

/// <summary>The one palette every picture draws from: deep blues for the dark, neon accents for light.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex(0x070a16);        // outlines
    public static readonly Color Night = Color.Hex(0x0c1024);
    public static readonly Color Steel = Color.Hex(0x3a4360);
    public static readonly Color SteelDark = Color.Hex(0x222840);
    public static readonly Color Cyan = Color.Hex(0x3ff0ff);
    public static readonly Color Magenta = Color.Hex(0xff3ec8);
    public static readonly Color Violet = Color.Hex(0xa55bff);
    public static readonly Color Gold = Color.Hex(0xffc638);
    public static readonly Color Amber = Color.Hex(0xff8a1f);
    public static readonly Color Red = Color.Hex(0xff3b4a);
    public static readonly Color Green = Color.Hex(0x5cff7a);
    public static readonly Color Blue = Color.Hex(0x3d7bff);
    public static readonly Color White = Color.Hex(0xf4f8ff);

    /// <summary>
    /// The white end takes c's alpha, so only the colour channels move: at t = 0.3 a channel of 0.5
    /// becomes 0.65, and Dark gives 0.35.
    /// </summary>
    public static Color Light(Color c, float t) => Color.Lerp(c, new Color(1, 1, 1, c.A), t);
    public static Color Dark(Color c, float t) => Color.Lerp(c, new Color(0, 0, 0, c.A), t);
    /// <summary>
    /// Alpha is blended along with the colour here, unlike in Light and Dark.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
