using System.Diagnostics;
using System.Globalization;
using LaserDuel.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LaserDuel.BareLoop;

/// <summary>
/// The floor the game's window is measured against: a MonoGame window of the game's size and time
/// step that draws N quads a frame, from one texture or in runs from a few, and nothing else; with
/// --fill a screen-sized picture behind them covers the whole window first, as a backdrop does.
/// </summary>
public static class Program
{
    public const string Usage = "usage: BareLoop [--sprites N] [--textures N] [--fill] [--frames N] [--bench]";

    public static int Main(string[] args)
    {
        int sprites = 100, textures = 1;
        long frames = 0;
        bool bench = false, fill = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sprites" when i + 1 < args.Length: sprites = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--textures" when i + 1 < args.Length: textures = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--frames" when i + 1 < args.Length: frames = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--bench": bench = true; break;
                case "--fill": fill = true; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        var figures = bench ? new Bench(frames) : null;
        using (var game = new Loop(sprites, textures, fill, frames, figures)) game.Run();
        figures?.Print(Console.Out);
        return 0;
    }
}

sealed class Loop : Game
{
    readonly int _sprites, _textureCount;
    readonly bool _fill;
    readonly long _frames;
    readonly Bench _bench;
    SpriteBatch _batch;
    Texture2D[] _textures;
    Texture2D _backdrop;
    long _updates;
    float _phase;
    bool _finished, _drawn;

    public Loop(int sprites, int textures, bool fill, long frames, Bench bench)
    {
        _sprites = sprites;
        _fill = fill;
        _textureCount = textures;
        _frames = frames;
        _bench = bench;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            HardwareModeSwitch = false,
        };
        Window.Title = "BareLoop";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        // a soft round blob, premultiplied like the game's atlas
        const int size = 64;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) * 2f, 0f, 1f);
                pixels[y * size + x] = new Color(a, a * 0.6f, a * 0.3f, a);
            }
        if (_fill)
        {
            // a screen-sized gradient, as large as the game's backdrops
            const int w = 1920, h = 1080;
            var backdrop = new Color[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    backdrop[y * w + x] = new Color(x * 0.1f / w, y * 0.15f / h, 0.3f, 1f);
            _backdrop = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
            _backdrop.SetData(backdrop);
        }
        // the pixels are on the card now: their copy here is garbage, and not kept as if it were the floor's
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _textures = new Texture2D[_textureCount];
        for (int i = 0; i < _textures.Length; i++)
        {
            _textures[i] = new Texture2D(GraphicsDevice, size, size, false, SurfaceFormat.Color);
            _textures[i].SetData(pixels);
        }
    }

    protected override void UnloadContent()
    {
        if (_textures != null) foreach (var t in _textures) t.Dispose();
        _backdrop?.Dispose();
        _batch?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_finished) return;
        _bench?.Update.Begin();
        _phase += (float)gameTime.ElapsedGameTime.TotalSeconds;
        _bench?.Update.End();
        _updates++;
        _finished = _frames > 0 && _updates >= _frames;
    }

    protected override void Draw(GameTime gameTime)
    {
        _bench?.Draw.Begin();
        GraphicsDevice.Clear(Color.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp,
            DepthStencilState.None, RasterizerState.CullNone);
        if (_backdrop != null) _batch.Draw(_backdrop, GraphicsDevice.Viewport.Bounds, Color.White);
        // the same overload the game's world drawing uses: rotation, origin, scale, mirroring;
        // with several textures the sprites come in as many runs, one batch each
        var origin = new Vector2(32f, 32f);
        for (int i = 0; i < _sprites; i++)
        {
            float x = 40f + (i * 97) % 1200, y = 40f + (i * 53) % 640;
            _batch.Draw(_textures[i * _textures.Length / _sprites], new Vector2(x, y), null, Color.White, _phase + i * 0.1f, origin,
                new Vector2(0.5f + (i % 4) * 0.25f), (i & 1) == 0 ? SpriteEffects.None : SpriteEffects.FlipHorizontally, 0f);
        }
        _batch.End();
        _bench?.Draw.End();
        _bench?.Drawn(GraphicsDevice.Metrics.SpriteCount, GraphicsDevice.Metrics.DrawCount);
        if (_finished) Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _bench?.Intervals.Presented();
        if (_drawn) return;
        _drawn = true;
        // the same clock as the game's line: from the process's start
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"info: first frame drawn after {since.TotalMilliseconds:F0} ms");
    }
}
