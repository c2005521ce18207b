/*
 * Turns text into strokes, using a built-in table of glyphs written as point lists. Build parses
 * that table once, at type initialisation, and nothing changes it afterwards. Text and Measure
 * both take the width from GridWidth; Text then walks the characters again with its own pen
 * position, so the two loops must advance by the same amounts or the text drifts off centre.
 */
using System.Globalization;
using System.Numerics;

namespace LaserDuel.Game.Art;

/// <summary>
/// A tiny vector font of straight strokes with cut corners, for big glowing captions.
/// Glyphs live on a 4 × 6 grid, y down; a stroke list is "x,y x,y ..|x,y ..".
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Both are in grid units. SpaceWidth is the whole advance of a character without a glyph, gap
    /// included, while a glyph advances by its own width plus Gap.
    /// </summary>
    const float Gap = 1.6f, SpaceWidth = 2.6f;
    const string O = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0", P = "0,6 0,0 3,0 4,1 4,2.4 3,3.4 0,3.4";

    /// <summary>
    /// Keys are upper case because lookups upper-case the text first. Dots are strokes 0.1 long,
    /// since a list with a single point would yield no segment.
    /// </summary>
    static readonly Dictionary<char, Vector2[][]> Glyphs = Build(new()
    {
        ['A'] = "0,6 0,1.2 1.2,0 2.8,0 4,1.2 4,6|0,3.4 4,3.4",
        ['B'] = "0,3 3,3 4,4 4,5 3,6 0,6 0,0 3,0 4,1 4,2 3,3",
        ['C'] = "4,0 1,0 0,1 0,5 1,6 4,6",
        ['D'] = "0,0 2.8,0 4,1.2 4,4.8 2.8,6 0,6 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3",
        ['F'] = "4,0 0,0 0,6|0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.2 2.2,3.2",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "1,0 1,6|0,0 2,0|0,6 2,6",
        ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6|4,0 1,3 4,6|0,3 1,3",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = O,
        ['P'] = P,
        ['Q'] = O + "|2.6,4.6 4.2,6.2",
        ['R'] = P + "|2,3.4 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0|2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,2.5 3,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6",
        ['Y'] = "0,0 2,3 4,0|2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = O + "|1.2,4.6 2.8,1.4",
        ['1'] = "0,1.4 1.4,0 1.4,6|0,6 2.8,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2.2 0,6 4,6",
        ['3'] = "0,0 4,0 2,2.6 3,2.6 4,3.6 4,5 3,6 1,6 0,5",
        ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,2.8 3,2.8 4,3.8 4,5 3,6 0,6",
        ['6'] = "3.6,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.8 3,2.8 0,2.8",
        ['7'] = "0,0 4,0 1.5,6",
        ['8'] = "1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3",
        ['9'] = "0.4,6 3,6 4,5 4,1 3,0 1,0 0,1 0,2.2 1,3.2 4,3.2",
        ['!'] = "0,0 0,4|0,5.9 0,6",
        ['?'] = "0,1 1,0 3,0 4,1 4,2 2,3.4 2,4|2,5.9 2,6",
        ['-'] = "0,3 2.4,3",
        ['+'] = "2,1 2,5|0,3 4,3",
        ['.'] = "0,5.9 0,6",
        [':'] = "0,1.8 0,1.9|0,4.9 0,5",
        ['/'] = "0,6 3,0",
    });

    static Dictionary<char, Vector2[][]> Build(Dictionary<char, string> src)
    {
        var d = new Dictionary<char, Vector2[][]>();
        foreach (var (ch, text) in src)
            d[ch] = text.Split('|').Select(line => line.Split(' ').Select(pt =>
            {
                var xy = pt.Split(',');
                // The invariant culture keeps 2.4 readable as a number on systems that use a
                // decimal comma.
                return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            }).ToArray()).ToArray();
        return d;
    }

    static float GlyphWidth(Vector2[][] g) => g.SelectMany(l => l).Max(p => p.X);

    /// <summary>Width in grid units of the text (letters 6 units tall).</summary>
    static float GridWidth(string text)
    {
        float w = 0;
        foreach (char ch in text.ToUpperInvariant())
            w += (Glyphs.TryGetValue(ch, out var g) ? GlyphWidth(g) : SpaceWidth - Gap) + Gap;
        // The gap after the last character is taken off: AB gives 4 + 1.6 + 4 + 1.6 - 1.6 = 9.6.
        // Empty text would give -1.6, so the result is held at 0.
        return Math.Max(0, w - Gap);
    }

    /// <summary>Width of the text's stroke centres at the given letter height.</summary>
    public static float Measure(string text, float height) => GridWidth(text) * height / 6;

    /// <summary>
    /// The text as one shape of strokes, centred on <paramref name="centre"/>, letters <paramref name="height"/> tall,
    /// strokes <paramref name="weight"/> wide; <paramref name="slant"/> leans them forward.
    /// </summary>
    public static Shape Text(string text, Vector2 centre, float height, float weight, float slant = 0)
    {
        float k = height / 6;
        // Top left corner of the text before slanting; k converts grid units to the caller's
        // units.
        var start = centre - new Vector2(GridWidth(text) * k / 2, height / 2);
        var glyphs = new List<Shape>();
        float x = 0;
        foreach (char ch in text.ToUpperInvariant())
        {
            if (!Glyphs.TryGetValue(ch, out var g)) { x += SpaceWidth; continue; }
            var segs = new List<(Vector2, Vector2)>();
            foreach (var line in g)
                for (int i = 0; i + 1 < line.Length; i++)
                    segs.Add((Map(line[i]), Map(line[i + 1])));
            glyphs.Add(new Strokes(segs, weight));
            x += GlyphWidth(g) + Gap;

            // The lean pivots on y = 3, half the letter height: with slant 0.22 the top moves 0.66
            // units right and the bottom 0.66 left, so the text stays centred. Map reads the
            // current x, so a glyph's segments must be built before x advances.
            Vector2 Map(Vector2 p) => start + new Vector2((x + p.X + (3 - p.Y) * slant) * k, p.Y * k);
        }
        return Shape.Group(glyphs);
    }
}
