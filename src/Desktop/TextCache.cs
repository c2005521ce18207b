using System.Runtime.CompilerServices;
using FontStashSharp;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using Microsoft.Xna.Framework.Graphics;

namespace LaserDuel.Desktop;

/// <summary>
/// The game's two fonts, rendered at the exact pixel size they are shown at, and each text's lines
/// (wrapped and measured) kept until its content, size or width change, so drawing allocates nothing.
/// </summary>
public sealed class TextCache : IDisposable
{
    public sealed class Layout
    {
        internal string Content;
        internal int Px;
        internal float Width;
        internal bool Bold, Wrap;
        public List<string> Lines { get; } = new();
        public List<float> Widths { get; } = new();
    }

    readonly FontSystem _regular = Load("DejaVuSans.ttf");
    readonly FontSystem _bold = Load("DejaVuSans-Bold.ttf");
    readonly ConditionalWeakTable<Text, Layout> _layouts = new();
    Texture2D _glyphPage;
    AtlasArea _glyphArea;
    NoDraw _noDraw;

    /// <summary>Loads both fonts and measures a line in each, so the first frame's text finds the font code compiled.</summary>
    public TextCache()
    {
        foreach (var fonts in new[] { _regular, _bold }) fonts.GetFont(32).MeasureString("LaserDuel 0123");
    }

    /// <summary>
    /// Both fonts put their glyphs into this area of an atlas page, the one the widgets are on, so a
    /// label and its button draw in one batch. When it is full, each font goes on in a texture of its own.
    /// </summary>
    public void PlaceGlyphs(Texture2D page, AtlasArea area)
    {
        var glyphs = new FontAtlas(page.Width, area.Y + area.Height, 256, page);
        _glyphPage = page;
        _glyphArea = area;
        _noDraw = new NoDraw(page.GraphicsDevice);
        // everything above the area is the widgets': one rectangle across the page fills it
        int x = 0, y = 0;
        glyphs.AddRect(page.Width, area.Y, ref x, ref y);
        _regular.SetFontAtlas(glyphs);
        _bold.SetFontAtlas(glyphs);
    }

    /// <summary>The columns and rows of the glyph area that hold glyphs so far (read back from the card: for the log at the end).</summary>
    public (int Columns, int Rows) GlyphsUsed()
    {
        if (_glyphPage == null) return (0, 0);
        var a = _glyphArea;
        var px = new uint[a.Width * a.Height];
        _glyphPage.GetData(0, new Microsoft.Xna.Framework.Rectangle(a.X, a.Y, a.Width, a.Height), px, 0, px.Length);
        int columns = 0, rows = 0;
        for (int i = 0; i < px.Length; i++)
            if (px[i] != 0) (columns, rows) = (Math.Max(columns, i % a.Width + 1), i / a.Width + 1);
        return (columns, rows);
    }

    static FontSystem Load(string file)
    {
        var fonts = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", file)));
        return fonts;
    }

    public DynamicSpriteFont Font(bool bold, int px) => (bold ? _bold : _regular).GetFont(px);

    /// <summary>Renders the glyphs of <paramref name="line"/> that the font has not rendered yet and puts them on the card, drawing nothing.</summary>
    public void MakeGlyphs(DynamicSpriteFont font, string line)
    {
        if (_noDraw != null && line.Length > 0) font.DrawText(_noDraw, line, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);
    }

    // what the font asks for its glyphs' quads: nothing is drawn, only the glyphs made
    sealed class NoDraw(GraphicsDevice device) : FontStashSharp.Interfaces.IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, Microsoft.Xna.Framework.Vector2 pos, Microsoft.Xna.Framework.Rectangle? src,
                         Microsoft.Xna.Framework.Color color, float rotation, Microsoft.Xna.Framework.Vector2 scale, float depth) { }
    }

    /// <summary>The lines of <paramref name="text"/> in <paramref name="font"/>, wrapped to <paramref name="width"/> pixels when it wraps.</summary>
    public Layout LayoutOf(Text text, DynamicSpriteFont font, int px, float width)
    {
        var layout = _layouts.GetOrCreateValue(text);
        string content = text.Content ?? "";
        bool widthMatters = text.Wrap && MathF.Abs(layout.Width - width) > 0.5f;
        if (layout.Content == content && layout.Px == px && layout.Bold == text.Bold
            && layout.Wrap == text.Wrap && !widthMatters)
            return layout;
        layout.Content = content;
        layout.Px = px;
        layout.Width = width;
        layout.Bold = text.Bold;
        layout.Wrap = text.Wrap;
        layout.Lines.Clear();
        layout.Widths.Clear();
        foreach (var paragraph in content.Split('\n'))
        {
            if (text.Wrap) Wrap(layout, paragraph, font, width);
            else Add(layout, paragraph, font);
        }
        return layout;
    }

    static void Wrap(Layout layout, string paragraph, DynamicSpriteFont font, float width)
    {
        string line = "";
        foreach (var word in paragraph.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureString(longer).X > width)
            {
                Add(layout, line, font);
                line = word;
            }
            else line = longer;
        }
        Add(layout, line, font);
    }

    static void Add(Layout layout, string line, DynamicSpriteFont font)
    {
        layout.Lines.Add(line);
        layout.Widths.Add(line.Length == 0 ? 0f : font.MeasureString(line).X);
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
