/*
 * Turns a GameSettings into JSON bytes and back. Serialize walks the settings and writes each
 * value under a fixed name. Parse starts from a fresh GameSettings, which already holds the
 * defaults, checks size, syntax and the format mark, then has Read and ReadBindings overwrite what
 * the file supplies. The small readers below them return null both for absent and for unusable
 * values but add to a shared count only for the unusable, and that count becomes the caller's
 * message. Both directions take enum names from the same helpers, so what is written can be looked
 * up again.
 */
using System.Text.Json;
using LaserDuel.Engine.Input;

namespace LaserDuel.Game.Settings;

/// <summary>
/// The settings file's content. Written as indented JSON with names a person can edit. Read as
/// outside input: a file too large, not JSON or not ours gives the defaults; a value of the wrong
/// kind, out of range or naming no key keeps its default while the rest is read. Names are matched
/// exactly (no numbers for keys), unknown names are ignored.
/// </summary>
public static class SettingsJson
{
    public const int MaxBytes = 64 * 1024;
    const string Format = "laserduel-settings";
    const int Version = 1;

    /// <summary>
    /// Built from the enum members themselves, so the marker members None and Count are in the map
    /// too; CanBind turns them away when a list is read.
    /// </summary>
    static readonly Dictionary<string, Key> KeyNames = Names<Key>();
    static readonly Dictionary<string, PadButton> PadNames = Names<PadButton>();

    /// <summary>
    /// A dictionary lookup instead of Enum.Parse: Parse would also accept a number such as "42",
    /// while here only the exact, case-sensitive member name matches.
    /// </summary>
    static Dictionary<string, T> Names<T>() where T : struct, Enum
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var v in Enum.GetValues<T>()) map[v.ToString()] = v;
        return map;
    }

    static string Name<T>(T value) where T : struct, Enum => value.ToString();
    /// <summary>
    /// Lowers the first letter only, so Single becomes "single". Writing and reading both call it,
    /// so renaming an enum member changes the property name and older files lose that entry to the
    /// default.
    /// </summary>
    static string Lower<T>(T value) where T : struct, Enum => char.ToLowerInvariant(value.ToString()[0]) + value.ToString()[1..];

    public static byte[] Serialize(GameSettings s)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; ToArray below
        // would otherwise miss whatever was still held back.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteBoolean("fullScreen", s.FullScreen);
            // A null window is left out, which reads back as absent: still null and not counted as
            // a problem.
            if (s.Window is { } win)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", win.X);
                w.WriteNumber("y", win.Y);
                w.WriteNumber("width", win.Width);
                w.WriteNumber("height", win.Height);
                w.WriteEndObject();
            }
            w.WriteBoolean("reduceMotion", s.ReduceMotion);
            w.WriteString("crouch", Lower(s.Crouch));
            w.WriteBoolean("largeText", s.LargeText);
            if (s.Lobby != null) w.WriteString("lobby", s.Lobby);
            w.WriteBoolean("pauseWhenAway", s.PauseWhenAway);
            w.WriteStartObject("bindings");
            foreach (var side in Enum.GetValues<ControlSide>())
            {
                w.WriteStartObject(Lower(side));
                foreach (var action in Enum.GetValues<FighterAction>())
                {
                    w.WriteStartObject(Lower(action));
                    w.WriteStartArray("keys");
                    // Keys skips empty slots, so the array has zero to two names. A key held only
                    // in the second slot is written alone and loads into the first.
                    foreach (var k in s.Bindings.Keys(side, action)) w.WriteStringValue(Name(k));
                    w.WriteEndArray();
                    w.WriteStartArray("pad");
                    // The pad number is dropped because it follows from the side through PadOf.
                    foreach (var (_, b) in s.Bindings.Pads(side, action)) w.WriteStringValue(Name(b));
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The settings in <paramref name="content"/>. <paramref name="problem"/> is null when all of it
    /// was read, else one line saying what was not (the defaults stand in for it); <paramref name="refused"/>
    /// when none of it could be used. Never throws.
    /// </summary>
    public static GameSettings Parse(ReadOnlySpan<byte> content, out string problem, out bool refused)
    {
        var s = new GameSettings();
        problem = null;
        // Starts as true so that the early returns below report a refusal without setting it
        // themselves.
        refused = true;
        // Checked before any parsing, so an oversized file costs no JSON work; exactly 65536 bytes
        // still passes.
        if (content.Length > MaxBytes) { problem = $"larger than {MaxBytes / 1024} KB"; return s; }
        try
        {
            // The written file nests five deep (root, bindings, side, action, array), so a depth
            // of 8 leaves room; anything deeper throws and ends in the catch. Trailing commas and
            // comments are let through for files edited by hand.
            var reader = new Utf8JsonReader(content, new JsonReaderOptions { MaxDepth = 8, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f)
                || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            { problem = "not a settings file"; return s; }
            refused = false;
            int bad = Read(root, s);
            if (bad > 0) problem = bad == 1 ? "one value was not understood and kept its default" : $"{bad} values were not understood and kept their defaults";
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Read may already have changed some settings when an exception arrives, so the
            // half-filled object is dropped for a new one and refused goes back to true.
            problem = "not valid JSON";
            refused = true;
            return new GameSettings();
        }
    }

    /// <summary>Reads every known value into <paramref name="s"/>; the count of those it could not use.</summary>
    static int Read(JsonElement root, GameSettings s)
    {
        int bad = 0;
        if (Int(root, "musicVolume", 0, GameSettings.MaxVolume, ref bad) is { } music) s.MusicVolume = music;
        if (Int(root, "effectsVolume", 0, GameSettings.MaxVolume, ref bad) is { } effects) s.EffectsVolume = effects;
        if (Bool(root, "fullScreen", ref bad) is { } full) s.FullScreen = full;
        if (Bool(root, "reduceMotion", ref bad) is { } motion) s.ReduceMotion = motion;
        if (Bool(root, "largeText", ref bad) is { } large) s.LargeText = large;
        if (Bool(root, "pauseWhenAway", ref bad) is { } away) s.PauseWhenAway = away;
        if (root.TryGetProperty("crouch", out var crouch))
        {
            if (crouch.ValueKind == JsonValueKind.String && crouch.GetString() is "hold" or "toggle")
                s.Crouch = crouch.GetString() == "hold" ? CrouchMode.Hold : CrouchMode.Toggle;
            else bad++;
        }
        if (root.TryGetProperty("lobby", out var lobby))
        {
            // ParseJoin is asked first so that an unusable address is counted; the setter alone
            // would quietly store null. An explicit JSON null means no lobby and is not counted.
            if (lobby.ValueKind == JsonValueKind.String && Online.OnlineStart.ParseJoin(lobby.GetString()) != null) s.Lobby = lobby.GetString();
            else if (lobby.ValueKind != JsonValueKind.Null) bad++;
        }
        // When the property is absent, win is a default element of kind Undefined, so neither
        // branch runs.
        if (root.TryGetProperty("window", out var win) && win.ValueKind != JsonValueKind.Object) bad++;
        else if (win.ValueKind == JsonValueKind.Object)
        {
            // Int does not count missing numbers, so the count is remembered here. A window with
            // only "x": 10 adds one for being incomplete, while one with a wrong width has been
            // counted by Int already and adds nothing more.
            int before = bad;
            int? x = Int(win, "x", -WindowPlace.MaxOffset, WindowPlace.MaxOffset, ref bad), y = Int(win, "y", -WindowPlace.MaxOffset, WindowPlace.MaxOffset, ref bad);
            // These limits match WindowPlace.IsSane; a looser one would let through a place that
            // the Window setter turns into null without it being counted.
            int? w = Int(win, "width", WindowPlace.MinSize, WindowPlace.MaxSize, ref bad), h = Int(win, "height", 200, WindowPlace.MaxSize, ref bad);
            if (x is { } px && y is { } py && w is { } pw && h is { } ph) s.Window = new WindowPlace(px, py, pw, ph);
            else if (bad == before) bad++;
        }
        if (root.TryGetProperty("bindings", out var bindings))
        {
            if (bindings.ValueKind == JsonValueKind.Object) bad += ReadBindings(bindings, s.Bindings);
            else bad++;
        }
        return bad;
    }

    static int ReadBindings(JsonElement bindings, ControlBindings into)
    {
        int bad = 0;
        foreach (var side in Enum.GetValues<ControlSide>())
        {
            if (!bindings.TryGetProperty(Lower(side), out var sideEl)) continue;
            if (sideEl.ValueKind != JsonValueKind.Object) { bad++; continue; }
            foreach (var action in Enum.GetValues<FighterAction>())
            {
                if (!sideEl.TryGetProperty(Lower(action), out var el)) continue;
                if (el.ValueKind != JsonValueKind.Object) { bad++; continue; }
                var keys = Names(el, "keys", KeyNames, ControlBindings.CanBind, ref bad);
                var pads = Names(el, "pad", PadNames, ControlBindings.CanBind, ref bad);
                if (keys == null && pads == null) continue;
                // Load overwrites keys and pad buttons together, so the half the file lacks is
                // passed back in from the current bindings. An empty array is not null: it clears
                // those slots.
                into.Load(side, action, (IReadOnlyList<Key>)keys ?? into.Keys(side, action),
                    (IReadOnlyList<PadButton>)pads ?? Array.ConvertAll(into.Pads(side, action), p => p.Button));
            }
        }
        return bad;
    }

    /// <summary>A list of at most two names; null when absent or unusable (counted as bad).</summary>
    static List<T> Names<T>(JsonElement el, string name, Dictionary<string, T> names, Func<T, bool> allowed, ref int bad)
    {
        if (!el.TryGetProperty(name, out var arr)) return null;
        if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() > ControlBindings.SlotsPerKind) { bad++; return null; }
        var list = new List<T>(ControlBindings.SlotsPerKind);
        foreach (var item in arr.EnumerateArray())
        {
            // One bad entry rejects the whole list and counts once: ["W", "Escape"] keeps the
            // default keys, as Escape is reserved. A repeated name is refused too, since an
            // action's two slots do not share a key.
            if (item.ValueKind != JsonValueKind.String || !names.TryGetValue(item.GetString(), out var v) || !allowed(v) || list.Contains(v))
            { bad++; return null; }
            list.Add(v);
        }
        return list;
    }

    static int? Int(JsonElement el, string name, int min, int max, ref int bad)
    {
        if (!el.TryGetProperty(name, out var v)) return null;
        // The kind is tested first because TryGetInt32 throws on anything but a number.
        // Out-of-range values are refused, not clamped: a volume of 101 keeps the default, where
        // the setter would have made it 100.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        bad++;
        return null;
    }

    static bool? Bool(JsonElement el, string name, ref int bad)
    {
        if (!el.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        bad++;
        return null;
    }
}
