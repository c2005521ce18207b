namespace LaserDuel.Game.Settings;

/// <summary>Crouching on the buttons: down while held, or down on one press and up on the next.</summary>
public enum CrouchMode { Hold, Toggle }

/// <summary>The window's place on the desktop and its inner size, in pixels.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    public const int MinSize = 320, MaxSize = 16384, MaxOffset = 100000;

    public bool IsSane => Width >= MinSize && Height >= 200 && Width <= MaxSize && Height <= MaxSize
        && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;
}

/// <summary>
/// How this player likes the game: sound levels, the window, key and pad bindings and the
/// accessibility switches. None of it is progress: it lives in a file of its own, and every change
/// is reported through <see cref="Changed"/> so it takes effect and is kept at once.
/// </summary>
public sealed class GameSettings
{
    public const int MaxVolume = 100;
    /// <summary>
    /// Texts smaller than this (canvas units) are the small lines that larger text grows, up to this size:
    /// every caption, hint and note, the body text of the tutorial's pages too.
    /// </summary>
    public const float SmallText = 40f;
    const float LargeTextFactor = 1.4f, ReducedShake = 0.15f;

    int _music = MaxVolume, _effects = MaxVolume;
    bool _fullScreen, _reduceMotion, _largeText, _pauseWhenAway = true;
    WindowPlace? _window;
    CrouchMode _crouch;
    string _lobby;

    public GameSettings() => Bindings.Changed += Touch;

    public event Action Changed;

    /// <summary>Counts the changes, so a screen can see that something changed without listening.</summary>
    public long Revision { get; private set; }

    /// <summary>Music level in percent, 0 to 100, on top of the game's own music volume (the music switch still mutes).</summary>
    public int MusicVolume { get => _music; set => Set(ref _music, Math.Clamp(value, 0, MaxVolume)); }
    /// <summary>Level of every other sound in percent, 0 to 100.</summary>
    public int EffectsVolume { get => _effects; set => Set(ref _effects, Math.Clamp(value, 0, MaxVolume)); }
    public bool FullScreen { get => _fullScreen; set => Set(ref _fullScreen, value); }
    /// <summary>The window as it was last left; null until a window has been seen.</summary>
    public WindowPlace? Window { get => _window; set => Set(ref _window, value is { IsSane: true } ? value : null); }
    /// <summary>Less screen shake, and hit flashes softened to a tint.</summary>
    public bool ReduceMotion { get => _reduceMotion; set => Set(ref _reduceMotion, value); }
    public CrouchMode Crouch { get => _crouch; set => Set(ref _crouch, value); }
    /// <summary>The menus' small lines drawn larger.</summary>
    public bool LargeText { get => _largeText; set => Set(ref _largeText, value); }
    /// <summary>A single-player match pauses when its window loses the focus or is minimised (versus and online go on).</summary>
    public bool PauseWhenAway { get => _pauseWhenAway; set => Set(ref _pauseWhenAway, value); }
    public ControlBindings Bindings { get; } = new();
    /// <summary>The lobby online games meet through, "HOST:PORT"; null for none (anything else is not kept).</summary>
    public string Lobby { get => _lobby; set => Set(ref _lobby, Online.OnlineStart.ParseJoin(value) is { } at ? $"{at.Address}:{at.Port}" : null); }

    /// <summary>A level in percent as a gain: squared, so the slider's middle sounds about half as loud.</summary>
    public static float Gain(int percent)
    {
        float f = Math.Clamp(percent, 0, MaxVolume) / (float)MaxVolume;
        return f * f;
    }

    /// <summary>How much of the camera's shake is kept.</summary>
    public float ShakeScale => _reduceMotion ? ReducedShake : 1f;

    /// <summary>The size a text of <paramref name="size"/> canvas units is drawn at.</summary>
    public float TextSize(float size) => _largeText && size < SmallText ? MathF.Min(SmallText, size * LargeTextFactor) : size;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Touch();
    }

    void Touch()
    {
        Revision++;
        Changed?.Invoke();
    }
}
