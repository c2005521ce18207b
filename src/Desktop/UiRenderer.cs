using FontStashSharp;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Settings;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = LaserDuel.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace LaserDuel.Desktop;

/// <summary>
/// Draws canvases from the scene's widget layout (the one the pointer is routed by): each canvas's
/// nodes in order, so children cover their parents. Canvas units have y up; the screen has y down.
/// </summary>
public sealed class UiRenderer(AtlasTextures atlas, TextCache texts, GameSettings settings)
{
    SpriteBatch _batch;
    float _scale;
    int _height;

    /// <summary>Draws the canvases behind the world (negative sort order) or those in front of it.</summary>
    public void Draw(SpriteBatch batch, Scene scene, bool behindWorld, int height)
    {
        if (scene == null) return;
        _batch = batch;
        _height = height;
        var layout = scene.Layout;
        foreach (ref readonly var canvas in layout.Canvases)
        {
            if ((canvas.Canvas.SortOrder < 0) != behindWorld) continue;
            _scale = canvas.Scale;
            foreach (ref readonly var node in layout.Nodes(canvas))
            {
                if (node.Alpha <= 0f) continue;
                var rect = node.Sink == 0f ? node.Rect : node.Rect with { Y = node.Rect.Y - node.Sink };
                if (node.Image != null) DrawImage(node.Image, node.Look, rect, node.Alpha);
                if (node.Text != null) DrawText(node.Text, rect, node.Alpha, node.TextScale);
            }
        }
        _batch = null;
    }

    /// <summary>
    /// Makes the glyphs of every text the canvases would draw now and puts them on the card, drawing
    /// nothing: for a frame that should find them there.
    /// </summary>
    public void MakeGlyphs(Scene scene)
    {
        var layout = scene.Layout;
        foreach (ref readonly var canvas in layout.Canvases)
        {
            _scale = canvas.Scale;
            foreach (ref readonly var node in layout.Nodes(canvas))
                if (node.Alpha > 0f && node.Text != null && LinesOf(node.Text, node.Rect, node.Alpha, node.TextScale, out var font) is { } lines)
                    foreach (var line in lines.Lines) texts.MakeGlyphs(font, line);
        }
    }

    // ---- pictures ------------------------------------------------------------------------

    // a control's picture takes its look's tint, and under the pointer a light added on top
    void DrawImage(Image image, Selectable look, UiRect rect, float alpha)
    {
        var c = image.Color;
        c = c.WithAlpha(c.A * alpha);
        var light = EngineColor.Clear;
        if (look != null)
        {
            c *= look.Tint;
            light = look.Light;
        }
        if (c.A <= 0f) return;
        DrawPicture(image, image.Sprite, rect, AtlasTextures.Premultiplied(c));
        if (light.R + light.G + light.B <= 0f) return;
        // a premultiplied colour with no alpha adds light; over the silhouette it is even, whatever the colours
        var sprite = image.Sprite?.Silhouette ?? image.Sprite;
        DrawPicture(image, sprite, rect, new XnaColor(light.R * c.A, light.G * c.A, light.B * c.A, 0f));
    }

    void DrawPicture(Image image, Sprite sprite, UiRect rect, XnaColor color)
    {
        float left = rect.X * _scale, top = _height - (rect.Y + rect.Height) * _scale;
        float w = rect.Width * _scale, h = rect.Height * _scale;
        if (w <= 0f || h <= 0f) return;

        if (sprite == null)
        {
            Stretch(atlas.Plain, new XnaRect(0, 0, 1, 1), left, top, w, h, color);
            return;
        }
        var texture = atlas.PageOf(sprite);
        if (texture == null) return;
        if (sprite.Border != System.Numerics.Vector4.Zero) NineSlice(texture, sprite, left, top, w, h, color);
        else if (image.Fit == PictureFit.Stretch) Stretch(texture, AtlasTextures.SourceOf(sprite), left, top, w, h, color);
        else Fitted(texture, sprite, image.Fit, left, top, w, h, color);
    }

    // at the picture's own aspect: shrunk into the rectangle, or cut to the rectangle's shape
    void Fitted(Texture2D texture, Sprite sprite, PictureFit fit, float left, float top, float w, float h, XnaColor color)
    {
        var source = AtlasTextures.SourceOf(sprite);
        float aspect = sprite.Width / (float)sprite.Height;
        bool wider = w / h > aspect;
        if (fit == PictureFit.Contain)
        {
            if (wider) { left += (w - h * aspect) * 0.5f; w = h * aspect; }
            else { top += (h - w / aspect) * 0.5f; h = w / aspect; }
        }
        else if (wider)
        {
            int rows = Math.Max(1, (int)MathF.Round(sprite.Width * h / w));
            source = new XnaRect(source.X, source.Y + (source.Height - rows) / 2, source.Width, rows);
        }
        else
        {
            int columns = Math.Max(1, (int)MathF.Round(sprite.Height * w / h));
            source = new XnaRect(source.X + (source.Width - columns) / 2, source.Y, columns, source.Height);
        }
        Stretch(texture, source, left, top, w, h, color);
    }

    void Stretch(Texture2D texture, XnaRect source, float left, float top, float w, float h, XnaColor color)
    {
        if (source.Width <= 0 || source.Height <= 0 || w <= 0f || h <= 0f) return;
        _batch.Draw(texture, new Vector2(left, top), source, color, 0f, Vector2.Zero,
            new Vector2(w / source.Width, h / source.Height), SpriteEffects.None, 0f);
    }

    // corners keep their size (one sprite pixel per canvas unit), edges stretch one way, the middle both
    void NineSlice(Texture2D texture, Sprite s, float left, float top, float w, float h, XnaColor color)
    {
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float l = b.X * _scale, r = b.Z * _scale, t = b.W * _scale, bo = b.Y * _scale;
        if (l + r > w) { float f = w / (l + r); l *= f; r *= f; }
        if (t + bo > h) { float f = h / (t + bo); t *= f; bo *= f; }
        Span<int> sx = [s.X, s.X + (int)b.X, s.X + s.Width - (int)b.Z, s.X + s.Width];
        Span<int> sy = [s.Y, s.Y + (int)b.W, s.Y + s.Height - (int)b.Y, s.Y + s.Height];
        Span<float> dx = [left, left + l, left + w - r, left + w];
        Span<float> dy = [top, top + t, top + h - bo, top + h];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                Stretch(texture, new XnaRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                    dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row], color);
    }

    // ---- text ----------------------------------------------------------------------------

    // the font and the lines a text is drawn in; null when it draws nothing
    TextCache.Layout LinesOf(Text text, UiRect rect, float alpha, float scale, out DynamicSpriteFont font)
    {
        font = null;
        int px = (int)MathF.Round(settings.TextSize(text.FontSize) * _scale);
        if (px < 1 || scale <= 1e-3f || string.IsNullOrEmpty(text.Content) || text.Color.A * alpha <= 0f) return null;
        font = texts.Font(text.Bold, px);
        return texts.LayoutOf(text, font, px, rect.Width * _scale / scale);
    }

    void DrawText(Text text, UiRect rect, float alpha, float scale)
    {
        if (LinesOf(text, rect, alpha, scale, out var font) is not { } layout) return;
        var c = text.Color;
        float a = c.A * alpha;
        int px = layout.Px;
        float left = rect.X * _scale, top = _height - (rect.Y + rect.Height) * _scale;
        float w = rect.Width * _scale, h = rect.Height * _scale;

        var (across, down) = Fractions(text.Align);
        float lineHeight = font.LineHeight * scale;
        float y = top + (h - layout.Lines.Count * lineHeight) * down;
        var color = AtlasTextures.Premultiplied(c.WithAlpha(a));
        var shadow = AtlasTextures.Premultiplied(new EngineColor(0f, 0f, 0f, 0.6f * a));
        float drop = MathF.Max(1f, px * 0.05f) * scale;
        var size = new Vector2(scale);
        for (int i = 0; i < layout.Lines.Count; i++, y += lineHeight)
        {
            var at = new Vector2(left + (w - layout.Widths[i] * scale) * across, y);
            if (text.Shadow) font.DrawText(_batch, layout.Lines[i], at + new Vector2(drop), shadow, scale: size);
            font.DrawText(_batch, layout.Lines[i], at, color, scale: size);
        }
    }

    static (float across, float down) Fractions(TextAlign align) => align switch
    {
        TextAlign.TopLeft => (0f, 0f), TextAlign.Top => (0.5f, 0f), TextAlign.TopRight => (1f, 0f),
        TextAlign.Left => (0f, 0.5f), TextAlign.Center => (0.5f, 0.5f), TextAlign.Right => (1f, 0.5f),
        TextAlign.BottomLeft => (0f, 1f), TextAlign.Bottom => (0.5f, 1f), _ => (1f, 1f),
    };
}
