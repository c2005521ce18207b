using LaserDuel.Engine.Core;
using LaserDuel.Game;
using LaserDuel.Game.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LaserDuel.Desktop;

/// <summary>
/// The window: feeds input to the host, steps it at the game's frame rate, mirrors its sound and
/// draws its scene (canvases behind the world, the world, canvases in front) in one sprite batch.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    const int WindowedWidth = 1280, WindowedHeight = 720;
    readonly GraphicsDeviceManager _graphics;
    readonly Task<GameWorld> _making;
    readonly Task<TextCache> _fonts;
    readonly CommandLine _options;
    readonly StartTimeline _timeline;
    readonly Bench _bench;
    readonly StopSignal _stop;
    readonly Task<AudioOutput> _opening;
    AudioOutput _audio;
    readonly InputReader _input;
    readonly SettingsFile _settings;
    readonly WindowKeeper _keeper;
    SceneHost _host;
    GameContent _content;
    SpriteBatch _batch;
    AtlasTextures _atlas;
    TextCache _texts;
    WorldRenderer _world;
    UiRenderer _ui;
    SavingNotice _savingNotice;
    long _frames;
    int _frameRate;
    bool _finished, _drawn, _whole, _paintedSeen;

    /// <summary>The full-screen switch (F11, Alt+Enter).</summary>
    public FullScreen FullScreen { get; }

    /// <param name="world">being made while the window opens; the window waits for it once open</param>
    /// <param name="audio">the sound device being opened beside the window; none there, the game runs silent</param>
    /// <param name="settings">being read while the window library starts; the window's size is the first to need them</param>
    public DesktopGame(Task<GameWorld> world, CommandLine options, StartTimeline timeline, Bench bench, StopSignal stop, Task<AudioOutput> audio, Task<SettingsFile> settings)
    {
        _timeline = timeline;
        timeline.Mark("window library up, window opening");
        _fonts = Task.Run(() =>
        {
            var fonts = new TextCache();
            timeline.Mark("fonts read");
            return fonts;
        });
        _making = world;
        _options = options;
        _bench = bench;
        _stop = stop;
        _opening = audio;
        _settings = settings.GetAwaiter().GetResult();
        _keeper = new WindowKeeper(_settings.Settings);
        var size = _keeper.StartSize(new Point(WindowedWidth, WindowedHeight));
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.X,
            PreferredBackBufferHeight = size.Y,
            HardwareModeSwitch = false,
        };
        FullScreen = new FullScreen(_graphics);
        _keeper.Keep(FullScreen);
        // after the framework has started its window library, whose events the reader watches
        _input = new InputReader();
        Window.TextInput += _input.OnTextInput;
        Window.KeyDown += _input.OnKeyDown;
        Window.KeyUp += _input.OnKeyUp;
        Window.Title = "LaserDuel";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnResized;
        IsMouseVisible = true;
        IsFixedTimeStep = true;
    }

    protected override void LoadContent()
    {
        _timeline.Mark("window open");
        var world = _making.GetAwaiter().GetResult();
        _audio = _opening.GetAwaiter().GetResult();
        _timeline.Mark("world ready");
        _host = world.Host;
        _content = world.Content;
        // sound that is heard waits for its clip; without a device the clock runs as headless
        _host.Audio.HoldUnready = _audio != null;
        FollowFrameRate();
        _keeper.Place(Window, _host.Log);
        // The window opened at the framework's default size and was resized since; the driver takes
        // the new size at its first swap, so one black frame goes first or the first real one would
        // fill only a corner.
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
    }

    // made in the first step's wait (see ReadyFirstFrame), before anything draws
    void MakeRenderers()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _atlas = new AtlasTextures(GraphicsDevice, _content.Atlas, _host.Log);
        _texts = _fonts.GetAwaiter().GetResult();
        var glyphs = _content.Art.TextArea;
        _texts.PlaceGlyphs(_atlas.KeptPage(glyphs.Page), glyphs);
        _world = new WorldRenderer(_atlas, _settings.Settings);
        _ui = new UiRenderer(_atlas, _texts, _settings.Settings);
        _savingNotice = new SavingNotice(_making.GetAwaiter().GetResult().Prefs, _atlas, _texts);
        _timeline.Mark("renderers ready");
    }

    protected override void UnloadContent()
    {
        _input.Dispose();
        if (_texts != null && _host.Log.MinimumLevel == LaserDuel.Engine.Core.LogLevel.Debug)
        {
            var (columns, rows) = _texts.GlyphsUsed();
            _host.Log.Debug($"glyph area used: {columns} x {rows} of {_content.Art.TextArea.Width} x {_content.Art.TextArea.Height}");
        }
        _texts?.Dispose();
        _atlas?.Dispose();
        _batch?.Dispose();
    }

    void FollowFrameRate()
    {
        int rate = Math.Max(1, _host.Clock.TargetFrameRate);
        if (rate == _frameRate) return;
        _frameRate = rate;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
    }

    // the scene fits itself again when the shape changes (see SceneHost.ScreenWidth)
    void FollowScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == _host.ScreenWidth && pp.BackBufferHeight == _host.ScreenHeight) return;
        _host.ScreenWidth = pp.BackBufferWidth;
        _host.ScreenHeight = pp.BackBufferHeight;
        _host.Log.Debug($"window {pp.BackBufferWidth}x{pp.BackBufferHeight}{(FullScreen.IsOn ? ", full screen" : "")}");
    }

    protected override void Update(GameTime gameTime)
    {
        if (_finished) return;
        if (_atlas == null) MakeRenderers();
        FollowFrameRate();
        FollowScreenSize();
        _input.Read(_host.Input, IsActive, _host.ScreenHeight);
        _host.WindowActive = IsActive;
        if (_input.FullScreenPressed) FullScreen.Toggle();
        _keeper.Follow(Window, FullScreen);
        _settings.Update();
        // While the last frame had to leave pictures out, the game's clock waits and the window only
        // redraws, so a scene starts whole instead of its pictures popping in. That happens only in
        // the first moments, while the pictures are still being painted.
        if (_atlas.MissedPictures && !_stop.Requested) return;

        // the window's first tick reports no elapsed time; the game's first frame is a whole frame
        // The window steps at a fixed rate and catches up with more steps when a frame ran late,
        // so every step is exactly one frame of the game's rate: a match's frames are 1/60 s
        // whatever the drawing rate, as they are without a window.
        float dt = _options.FixedDt ?? 1f / _frameRate;
        _bench?.Update.Begin();
        _host.Step(dt);
        _bench?.Update.End();
        if (_frames == 0)
        {
            _timeline.Mark("first step");
            ReadyFirstFrame();
        }
        _frames++;
        _audio?.Sync(_host);
        _finished = _stop.Requested || _host.QuitRequested || (_options.Frames > 0 && _frames >= _options.Frames);
    }

    // The framework steps once before its first tick, and that tick waits out a whole frame's time
    // from the window's opening before it draws: the renderers are made, and the pictures and glyphs
    // the first frame shows put on the card, in that wait instead of before it or inside the frame.
    // What the frame draws is as it would be without this.
    void ReadyFirstFrame()
    {
        var scene = _host.Current;
        if (scene == null) return;
        _atlas.Follow(scene);
        var shown = new List<LaserDuel.Engine.Rendering.Sprite>();
        LaserDuel.Engine.Rendering.SpriteAtlas.ShownBy(scene, shown, activeOnly: true);
        foreach (var sprite in shown) _atlas.PageOf(sprite);
        _ui.MakeGlyphs(scene);
        _timeline.Mark("first frame's pictures and glyphs on the card");
    }

    protected override void Draw(GameTime gameTime)
    {
        FollowScreenSize();
        int w = _host.ScreenWidth, h = _host.ScreenHeight;
        var scene = _host.Current;
        _atlas.Follow(scene);
        if (!_drawn) _timeline.Mark("first frame drawing");
        _bench?.Draw.Begin();
        var background = scene?.MainCamera?.Background ?? LaserDuel.Engine.Rendering.Color.Black;
        GraphicsDevice.Clear(new Color(background.R, background.G, background.B, 1f));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp,
            DepthStencilState.None, RasterizerState.CullNone);
        _ui.Draw(_batch, scene, behindWorld: true, h);
        _world.Draw(_batch, scene, w, h);
        _ui.Draw(_batch, scene, behindWorld: false, h);
        _savingNotice?.Draw(_batch, w, h);
        _batch.End();
        _bench?.Draw.End();
        _bench?.Drawn(GraphicsDevice.Metrics.SpriteCount, GraphicsDevice.Metrics.DrawCount);
        if (!_drawn && _timeline.On) _timeline.Mark($"first frame submitted ({StartTimeline.Compiled()}, {GC.CollectionCount(0)} collections)");
        if (!_finished) return;
        if (_options.Screenshot != null) Screenshot(_options.Screenshot);
        Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _bench?.Intervals.Presented();
        var shown = DateTime.Now;
        if (!_drawn)
        {
            _drawn = true;
            StartTimeline.FirstFrame(_host.Log, "drawn", shown);
            // Only now do painting and synthesis begin: beside the opening window and its first
            // frame they slowed both more than they gained. Voices and pictures wait for them.
            _content.Start();
            // painted here, not before the first frame: its first painting costs some 17 ms
            WindowIcon.Set(Window.Handle);
        }
        // once the frame is on screen, bring in what the workers have painted since, for the next ones
        _atlas.TakePainted();
        if (!_whole && _atlas.WholeFrame)
        {
            _whole = true;
            StartTimeline.FirstFrame(_host.Log, "whole", shown);
            StartProfile.End();
        }
        // A scene's pictures all on the card (or another frame's share of them copied), the start-up
        // painting over, or a song onto the device or off it: what the last scene, the painting or the
        // song left behind goes back to the system now, not whenever the collector next runs.
        bool painted = _content.Painted.IsCompleted;
        bool songChanged = _audio?.TakeSongChanged() ?? false;
        if (_atlas.Settled() | _atlas.PixelsLetGo() || painted != _paintedSeen || songChanged) GiveBackMemory();
        // with the painting done the game's code is compiled ahead of its first use, off the frames,
        // unless the build did that already
        if (painted && !_paintedSeen)
        {
            _host.Log.Debug(CodeWarmer.Needed ? "code warmer: started" : "code warmer: not needed, the code was compiled ahead of time");
            if (CodeWarmer.Needed) CodeWarmer.Start(typeof(DesktopGame).Assembly, typeof(GameContent).Assembly, typeof(SceneHost).Assembly);
        }
        _paintedSeen = painted;
    }

    void GiveBackMemory()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long before = GC.GetTotalMemory(false), committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBack();
        _host.Log.Debug($"memory given back in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms " +
                        $"(collector's heap {before / 1048576.0:F1} -> {GC.GetTotalMemory(false) / 1048576.0:F1} MB, " +
                        $"committed {committed / 1048576.0:F1} -> {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB)");
    }

    void Screenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var pixels = new uint[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++) pixels[i] |= 0xFF000000u;
        PngWriter.Write(path, pp.BackBufferWidth, pp.BackBufferHeight, pixels, premultiplied: false);
        _host.Log.Info($"screenshot {pp.BackBufferWidth}x{pp.BackBufferHeight} written to {path}");
    }

    void OnResized(object sender, EventArgs e)
    {
        var size = Window.ClientBounds.Size;
        if (_graphics.IsFullScreen || size.X <= 0 || size.Y <= 0) return;
        if (size.X == _graphics.PreferredBackBufferWidth && size.Y == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = size.X;
        _graphics.PreferredBackBufferHeight = size.Y;
        _graphics.ApplyChanges();
    }
}
