using System.Text;
using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Storage;

/// <summary>
/// Stores an array of strings under one preference key as one string value, in a layout that binds
/// byte for byte (values written by one build read back in another):
/// <c>HEADER|BODY</c>, where HEADER is standard base64 (RFC 4648, "=" padding, no line breaks) of
/// n + 1 bytes, byte 0 the kind code 3 and bytes 1..n the lengths of the n strings in UTF-16 code
/// units (0 to 255 each), and BODY the n strings concatenated. Examples: no entries "Aw==|";
/// "A","BC" "AwEC|ABC"; "","x" "AwAB|x"; "a|b" "AwM=|a|b".
/// </summary>
/// <remarks>
/// Neither operation throws, whatever the stored value. The reader turns every damaged value it
/// detects into an empty array with one error line: no "|" or a "|" before position 4, a header that
/// is not valid base64 or decodes to no bytes (both treated as "Corrupt preference file for KEY"),
/// a kind code other than 3 ("KEY is not a string array"), lengths running past the end of the value
/// ("Corrupt preference file for KEY"). A key holding an integer or a float reads as "" and so as
/// corrupt. Characters after the last entry are ignored. Base64 decoding is .NET's, which also skips
/// white space inside the header.
/// </remarks>
public static class StringArrayPrefs
{
    const byte KindStringArray = 3;
    const int MaxEntryLength = 255;
    /// <summary>One byte encodes as 4 base64 characters, so a valid separator never stands before 4.</summary>
    const int MinHeaderLength = 4;

    /// <summary>
    /// Encodes <paramref name="values"/> and writes it under <paramref name="key"/>. False when refused
    /// (a null entry or an entry longer than 255 code units: an error line, the key's previous value
    /// kept) or when the store did not take the value (also for a null array or key: no line).
    /// </summary>
    public static bool StoreStringArray(PreferenceStore prefs, Log log, string key, string[] values)
    {
        if (prefs == null || key == null || values == null) return false;
        var header = new byte[values.Length + 1];
        header[0] = KindStringArray;
        int bodyLength = 0;
        for (int i = 0; i < values.Length; i++)
        {
            string s = values[i];
            if (s == null)
            {
                log?.Error("Can't save null entries in the string array when setting " + key);
                return false;
            }
            if (s.Length > MaxEntryLength)
            {
                log?.Error("Strings cannot be longer than 255 characters when setting " + key);
                return false;
            }
            header[i + 1] = (byte)s.Length;
            bodyLength += s.Length;
        }

        string head = Convert.ToBase64String(header);
        var sb = new StringBuilder(head.Length + 1 + bodyLength);
        sb.Append(head).Append('|');
        foreach (string s in values) sb.Append(s);
        return prefs.SetString(key, sb.ToString());
    }

    /// <summary>
    /// Reads the array under <paramref name="key"/>: an empty array when the key is absent (no line)
    /// or its value is damaged (one error line, the first time this log meets it); never throws.
    /// </summary>
    public static string[] LoadStringArray(PreferenceStore prefs, Log log, string key)
    {
        if (prefs == null || key == null || !prefs.HasKey(key)) return [];
        string stored = prefs.GetString(key, "") ?? "";

        int sep = stored.IndexOf('|');
        if (sep < MinHeaderLength) return Corrupt(log, key);

        // At most 3 bytes per 4 characters; white space (skipped by the decoder) only makes it fewer.
        var header = new byte[sep / 4 * 3 + 3];
        if (!Convert.TryFromBase64Chars(stored.AsSpan(0, sep), header, out int byteCount) || byteCount == 0)
            return Corrupt(log, key);

        if (header[0] != KindStringArray)
        {
            log?.ErrorOnce(key + " is not a string array");
            return [];
        }

        int n = byteCount - 1;
        var result = new string[n];
        int pos = sep + 1;
        for (int i = 0; i < n; i++)
        {
            int length = header[i + 1];
            if (pos + length > stored.Length) return Corrupt(log, key);
            result[i] = stored.Substring(pos, length);
            pos += length;
        }
        return result;
    }

    static string[] Corrupt(Log log, string key)
    {
        log?.ErrorOnce("Corrupt preference file for " + key);
        return [];
    }
}
