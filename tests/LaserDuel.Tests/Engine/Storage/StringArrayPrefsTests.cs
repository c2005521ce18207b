/*
 * Checks how an array of strings is packed into one string setting and unpacked again by
 * StringArrayPrefs. The stored text is a base64 header, a "|" and then the entries' characters
 * joined without separators, so the lengths in the header decide where entries end. Fixed examples
 * run in both directions, damaged values must load as an empty array with one logged line, and
 * refused stores must leave the old value alone. Random arrays and mutated texts then check the
 * same rules more widely.
 */
using CsCheck;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;

namespace LaserDuel.Tests.Engine.Storage;

public sealed class StringArrayPrefsTests
{
    const string Key = "UnlockedUpgrades";
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so the store and the log start
    /// empty every time.
    /// </summary>
    readonly PreferenceStore _prefs = PreferenceStore.InMemory();
    readonly Log _log = new() { Capture = true, Output = null };

    /// <summary>
    /// Entries and their exact stored text, used for storing and for loading. The last row shows
    /// that a "|" inside an entry is not escaped: the first one in the text ends the header.
    /// </summary>
    public static TheoryData<string[], string> Examples => new()
    {
        { [], "Aw==|" },
        { ["A", "BC"], "AwEC|ABC" },
        { ["", "x"], "AwAB|x" },
        { ["a|b"], "AwM=|a|b" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Store_WritesTheExampleByteForByte(string[] entries, string stored)
    {
        Assert.True(StringArrayPrefs.StoreStringArray(_prefs, _log, Key, entries));
        Assert.Equal(stored, _prefs.GetString(Key, null));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void Load_ReadsTheExampleBack(string[] entries, string stored)
    {
        _prefs.SetString(Key, stored);
        Assert.Equal(entries, StringArrayPrefs.LoadStringArray(_prefs, _log, Key));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The limit counts UTF-16 code units, and 255 is the last length accepted. One entry that is
    /// too long refuses the whole array, so "ok" isn't stored either.
    /// </summary>
    [Fact]
    public void Store_255CodeUnitsIsStored_256IsRefusedAndKeepsThePreviousValue()
    {
        var s255 = new string('x', 255);
        Assert.True(StringArrayPrefs.StoreStringArray(_prefs, _log, Key, [s255]));
        Assert.Equal([s255], StringArrayPrefs.LoadStringArray(_prefs, _log, Key));
        string before = _prefs.GetString(Key);

        Assert.False(StringArrayPrefs.StoreStringArray(_prefs, _log, Key, ["ok", new string('y', 256)]));
        Assert.Equal(["Strings cannot be longer than 255 characters when setting " + Key], _log.Lines);
        Assert.Equal(before, _prefs.GetString(Key));
    }

    /// <summary>
    /// Entries are judged in order: the null at index 1 comes before the 300-character text at
    /// index 2, so the message is about null and the second fault isn't logged.
    /// </summary>
    [Fact]
    public void Store_NullEntryIsRefusedEvenAfterAValidOne_AndTheFirstOffenderDecidesTheMessage()
    {
        StringArrayPrefs.StoreStringArray(_prefs, _log, Key, ["keep"]);
        string before = _prefs.GetString(Key);

        Assert.False(StringArrayPrefs.StoreStringArray(_prefs, _log, Key, ["valid", null, new string('z', 300)]));
        Assert.Equal(["Can't save null entries in the string array when setting " + Key], _log.Lines);
        Assert.Equal(before, _prefs.GetString(Key));
    }

    /// <summary>
    /// A missing array or key returns false with no line, unlike a bad entry inside an array, which
    /// is logged.
    /// </summary>
    [Fact]
    public void Store_NullArrayOrKey_IsRefusedSilently()
    {
        Assert.False(StringArrayPrefs.StoreStringArray(_prefs, _log, Key, null));
        Assert.False(StringArrayPrefs.StoreStringArray(_prefs, _log, null, ["a"]));
        Assert.False(_prefs.HasKey(Key));
        Assert.Empty(_log.Lines);
    }

    const string CorruptLine = "Corrupt preference file for " + Key;
    const string NotArrayLine = Key + " is not a string array";

    /// <summary>
    /// Two messages are possible. A value that is well formed but has another kind code is "not a
    /// string array"; one whose separator, base64 or lengths don't hold together is corrupt.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "", CorruptLine },              // no separator (also what an int under the key reads as)
        { "AwECABC", CorruptLine },       // no separator
        { "|AwEC", CorruptLine },         // separator at 0
        { "Aw=|x", CorruptLine },         // separator at 3
        { "BAEC|ABC", NotArrayLine },     // kind code 4
        { "AAEC|ABC", NotArrayLine },     // kind code 0
        { "AwEC|AB", CorruptLine },       // lengths run past the end: not a shortened array
        { "AwMB|ab", CorruptLine },       // first entry fits only with the second's characters missing
        { "!!!!|x", CorruptLine },        // header is not base64 (implementer's choice)
        { "Aw=|=|", CorruptLine },        // separator at 3 even though a later "|" exists
        { "A===|", CorruptLine },         // not base64
        { "    |", CorruptLine },         // base64 of no bytes at all (implementer's choice)
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Load_DamagedValue_IsAnEmptyArrayWithOneLine(string stored, string line)
    {
        _prefs.SetString(Key, stored);
        Assert.Empty(StringArrayPrefs.LoadStringArray(_prefs, _log, Key));
        Assert.Equal([line], _log.Lines);
    }

    /// <summary>
    /// An int under the key can't be read as a string, yet the key exists. Loading must therefore
    /// tell an absent key, which is normal and silent, from one of the wrong type.
    /// </summary>
    [Fact]
    public void Load_AbsentKeyIsEmptyWithoutALine_AndANonStringValueIsCorrupt()
    {
        Assert.Empty(StringArrayPrefs.LoadStringArray(_prefs, _log, Key));
        Assert.Empty(_log.Lines);
        _prefs.SetInt(Key, 3);
        Assert.Empty(StringArrayPrefs.LoadStringArray(_prefs, _log, Key));
        Assert.Equal([CorruptLine], _log.Lines);
    }

    /// <summary>
    /// Forty loads of two damaged keys give two lines. The rows of the damage test reuse one key
    /// and expect a line each, so what has been told must be remembered with the store or log and
    /// not for the whole process.
    /// </summary>
    [Fact]
    public void Load_DamageIsToldOncePerKeyPerRun_HoweverOftenAScreenReadsIt()
    {
        _prefs.SetString(Key, "AwEC|AB");
        _prefs.SetString("Other", "BAEC|ABC");
        for (int i = 0; i < 20; i++)
        {
            Assert.Empty(StringArrayPrefs.LoadStringArray(_prefs, _log, Key));
            Assert.Empty(StringArrayPrefs.LoadStringArray(_prefs, _log, "Other"));
        }
        Assert.Equal([CorruptLine, "Other is not a string array"], _log.Lines);
    }

    [Fact]
    public void Load_IgnoresCharactersAfterTheLastEntry()
    {
        // Lengths 1 and 2 use up "ABC"; the rest is ignored, even though it contains another "|".
        _prefs.SetString(Key, "AwEC|ABCtrailing|junk");
        Assert.Equal(["A", "BC"], StringArrayPrefs.LoadStringArray(_prefs, _log, Key));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Half of the entries are built from characters that the format itself uses, and a sixth come
    /// close to the length limit. None is longer than 255, so storing one never fails for its
    /// length.
    /// </summary>
    static readonly Gen<string> Entry = Gen.Frequency(
        (3, Gen.Char["ab|=/+ \n"].Array[0, 12].Select(a => new string(a))),
        (2, Gen.Char.Array[0, 40].Select(a => new string(a))), // any UTF-16 code unit, lone surrogates too
        (1, Gen.Char.Array[250, 255].Select(a => new string(a))));

    [Fact]
    public void Property_EncodeThenDecode_RoundTripsAnyValidArray()
    {
        Entry.Array[0, 20].Sample(entries =>
        {
            var prefs = PreferenceStore.InMemory();
            var log = new Log { Capture = true, Output = null };
            Assert.True(StringArrayPrefs.StoreStringArray(prefs, log, "k", entries));
            Assert.Equal(entries, StringArrayPrefs.LoadStringArray(prefs, log, "k"));
            Assert.Empty(log.Lines);
        }, iter: 2000);
    }

    [Fact]
    public void Property_RandomAndMutatedStoredValues_NeverThrow()
    {
        var random = Gen.OneOf(
            Gen.Char["Aw=EC|+/xyz0"].Array[0, 30].Select(a => new string(a)),
            Gen.Char.Array[0, 30].Select(a => new string(a)));
        // A valid stored value with some characters replaced, inserted or removed.
        var mutated = Gen.Select(Entry.Array[0, 6], Gen.Int[0, 1000].Array[1, 4], Gen.Char["A=|w/\u00ff\ud800"].Array[4],
            (entries, positions, chars) =>
            {
                var p = PreferenceStore.InMemory();
                // The log may be null here because the generated entries are all valid and give
                // nothing to report.
                StringArrayPrefs.StoreStringArray(p, null, "k", entries);
                var s = p.GetString("k");
                for (int i = 0; i < positions.Length && s.Length > 0; i++)
                {
                    // One number picks both place and change. With 7 and a text of length 5, the
                    // place is 7 % 5 = 2 and 7 % 3 = 1 means insert. The modulo also keeps the
                    // place valid as the text shrinks.
                    int at = positions[i] % s.Length;
                    s = (positions[i] % 3) switch
                    {
                        0 => s.Remove(at, 1).Insert(at, chars[i].ToString()),
                        1 => s.Insert(at, chars[i].ToString()),
                        _ => s.Remove(at, 1),
                    };
                }
                return s;
            });
        Gen.OneOf(random, mutated).Sample(stored =>
        {
            var prefs = PreferenceStore.InMemory();
            var log = new Log { Capture = true, Output = null };
            prefs.SetString("k", stored);
            var result = StringArrayPrefs.LoadStringArray(prefs, log, "k");
            Assert.NotNull(result);
            Assert.All(result, Assert.NotNull);
            Assert.True(log.Lines.Count <= 1);
            // Entries and a logged line exclude each other: damage must not give a partly read
            // array.
            Assert.True(result.Length == 0 || log.Lines.Count == 0);
            // whatever was read is an array that stores and reads back as itself
            if (log.Lines.Count == 0)
            {
                // The result is compared with itself after a new round trip, not with the stored
                // text, which may have ignored characters at its end.
                Assert.True(StringArrayPrefs.StoreStringArray(prefs, log, "k", result));
                Assert.Equal(result, StringArrayPrefs.LoadStringArray(prefs, log, "k"));
                Assert.Empty(log.Lines);
            }
        }, iter: 100_000);
    }
}
