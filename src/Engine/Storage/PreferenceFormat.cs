using System.Globalization;
using System.Text.Json;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// The preferences file format: UTF-8 JSON
/// <c>{ "format": "NAME-prefs", "version": 1, "values": [ { "key": K, "int" | "float" | "string": V }, ... ] }</c>,
/// keys in ordinal order, NAME the program's name. A file of a higher version is refused as one this
/// build cannot read (it is not damaged: it belongs to a newer build), and one without a version as damage.
/// </summary>
/// <remarks>
/// Types survive a save and a load: a float 0.5 stays a float, an int stays an int. Floats round-trip
/// bit-exactly (finite values in round-trip "R" form, -0 included; NaN and the infinities as strings).
/// Keys and strings of any content round-trip exactly; a string that is not valid UTF-16 (a lone
/// surrogate) cannot be a JSON string, so it is stored as its list of UTF-16 code units instead
/// (<c>"keyUtf16"</c>, <c>"stringUtf16"</c>). A UTF-8 byte order mark is skipped. Reading never throws.
/// </remarks>
public sealed class PreferenceFormat
{
    const int Version = 1;
    /// <summary>The value of the file's "format" field.</summary>
    readonly string _tag;

    /// <param name="programName">names the program whose file this is: the file says "NAME-prefs"</param>
    public PreferenceFormat(string programName)
    {
        ArgumentException.ThrowIfNullOrEmpty(programName);
        _tag = programName + "-prefs";
    }

    /// <summary>The file content for the values of <paramref name="store"/>.</summary>
    public byte[] Write(PreferenceStore store) => Write(store.Values);

    /// <summary>
    /// The values of a file's content in an in-memory store; null, with the reason in
    /// <paramref name="error"/>, for content this format refuses.
    /// </summary>
    public PreferenceStore Read(byte[] content, out string error)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (content == null) { error = "no content"; return null; }
        return TryRead(content, values, out error, out _) ? PreferenceStore.FromValues(values) : null;
    }

    internal byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        int n = 0;
        foreach (var key in values.Keys) keys[n++] = key;
        Array.Sort(keys, StringComparer.Ordinal);

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", _tag);
            w.WriteNumber("version", Version);
            w.WriteStartArray("values");
            foreach (var key in keys)
            {
                var v = values[key];
                w.WriteStartObject();
                WriteText(w, "key", "keyUtf16", key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int: w.WriteNumber("int", v.Int); break;
                    case PreferenceKind.Float:
                        w.WritePropertyName("float");
                        if (float.IsFinite(v.Float)) w.WriteRawValue(v.Float.ToString("R", CultureInfo.InvariantCulture));
                        else w.WriteStringValue(NonFiniteText(v.Float));
                        break;
                    default: WriteText(w, "string", "stringUtf16", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <param name="newer">the content is a file of this format from a newer version, which this one cannot read</param>
    internal bool TryRead(byte[] bytes, Dictionary<string, PreferenceValue> into, out string error, out bool newer)
    {
        error = null;
        newer = false;
        try
        {
            var json = new ReadOnlyMemory<byte>(bytes);
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..]; // a UTF-8 BOM
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
                || format.GetString() != _tag)
            { error = "not a preferences file"; return false; }
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v < 1)
            { error = "no version"; return false; }
            if (v > Version)
            {
                newer = true;
                error = $"written by a newer version of the program (format {v}; this one reads {Version})";
                return false;
            }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Array)
            { error = "no values"; return false; }
            foreach (var entry in values.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !TryReadText(entry, "key", "keyUtf16", out string key)
                    || !TryReadValue(entry, out var value))
                { error = "a damaged entry"; into.Clear(); return false; }
                // the game never writes a key twice: two values for one key are damage, not a choice to make
                if (!into.TryAdd(key, value)) { error = "a key twice"; into.Clear(); return false; }
            }
            return true;
        }
        catch (Exception e) // JsonException, invalid escapes (InvalidOperationException), anything else
        {
            error = e is JsonException ? "not valid JSON" : e.Message;
            into.Clear();
            return false;
        }
    }

    static void WriteText(Utf8JsonWriter w, string name, string unitsName, string text)
    {
        if (IsValidUtf16(text)) { w.WriteString(name, text); return; }
        w.WriteStartArray(unitsName);
        foreach (char c in text) w.WriteNumberValue((int)c);
        w.WriteEndArray();
    }

    static string NonFiniteText(float f)
    {
        if (float.IsPositiveInfinity(f)) return "Infinity";
        if (float.IsNegativeInfinity(f)) return "-Infinity";
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits == BitConverter.SingleToInt32Bits(float.NaN)
            ? "NaN"
            : "NaN(0x" + bits.ToString("X8", CultureInfo.InvariantCulture) + ")";
    }

    static bool TryParseNonFinite(string s, out float f)
    {
        f = 0f;
        switch (s)
        {
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            case "NaN": f = float.NaN; return true;
        }
        if (s.Length == 15 && s.StartsWith("NaN(0x", StringComparison.Ordinal) && s[14] == ')'
            && int.TryParse(s.AsSpan(6, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int bits))
        {
            f = BitConverter.Int32BitsToSingle(bits);
            return float.IsNaN(f);
        }
        return false;
    }

    static bool IsValidUtf16(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    static bool TryReadText(JsonElement entry, string name, string unitsName, out string text)
    {
        text = null;
        if (entry.TryGetProperty(name, out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return false;
            text = s.GetString(); // throws InvalidOperationException on invalid escapes: caught above
            return true;
        }
        if (!entry.TryGetProperty(unitsName, out var units) || units.ValueKind != JsonValueKind.Array) return false;
        var chars = new char[units.GetArrayLength()];
        int i = 0;
        foreach (var u in units.EnumerateArray())
        {
            if (u.ValueKind != JsonValueKind.Number || !u.TryGetInt32(out int c) || c < 0 || c > char.MaxValue) return false;
            chars[i++] = (char)c;
        }
        text = new string(chars);
        return true;
    }

    static bool TryReadValue(JsonElement entry, out PreferenceValue value)
    {
        value = default;
        int found = 0;
        if (entry.TryGetProperty("int", out var i))
        {
            found++;
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int n)) return false;
            value = PreferenceValue.OfInt(n);
        }
        if (entry.TryGetProperty("float", out var f))
        {
            found++;
            float x;
            if (f.ValueKind == JsonValueKind.Number)
            {
                if (!float.TryParse(f.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out x)) return false;
            }
            else if (f.ValueKind != JsonValueKind.String || !TryParseNonFinite(f.GetString(), out x)) return false;
            value = PreferenceValue.OfFloat(x);
        }
        if (entry.TryGetProperty("string", out _) || entry.TryGetProperty("stringUtf16", out _))
        {
            found++;
            if (!TryReadText(entry, "string", "stringUtf16", out string s)) return false;
            value = PreferenceValue.OfString(s);
        }
        return found == 1;
    }
}
