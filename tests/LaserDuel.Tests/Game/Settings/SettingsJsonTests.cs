/*
 * Checks that settings survive being written as JSON and read back, and that bad input gives
 * defaults instead of an exception. Parse has two grades of failure: a file that is not a settings
 * file at all is refused whole, while a single bad value is reported and skipped and the rest is
 * still read. The tests read the outcome from the returned settings together with the problem text
 * and the refused flag.
 */
using System.Text;
using CsCheck;
using LaserDuel.Engine.Input;
using LaserDuel.Game.Settings;

namespace LaserDuel.Tests.Game.Settings;

public sealed class SettingsJsonTests
{
    static GameSettings Parse(string json, out string problem, out bool refused) =>
        SettingsJson.Parse(Encoding.UTF8.GetBytes(json), out problem, out refused);

    [Fact]
    public void EverySettingSurvivesAWriteAndARead()
    {
        // Values such as a volume of 35 and Toggle differ from the defaults of 100 and Hold, so a
        // setting lost on the way would show.
        var s = new GameSettings
        {
            MusicVolume = 35, EffectsVolume = 0, FullScreen = true, Window = new WindowPlace(-40, 25, 1600, 900),
            ReduceMotion = true, Crouch = CrouchMode.Toggle, LargeText = true, Lobby = "lobby.example.net:47291",
        };
        s.Bindings.SetKey(ControlSide.Single, FighterAction.Shoot, 0, Key.K);
        s.Bindings.SetKey(ControlSide.Right, FighterAction.Jump, 1, Key.NumPad8);
        // A null empties the slot, and that emptiness has to be written as well, or the default
        // button would return on reading.
        s.Bindings.SetPad(ControlSide.Left, FighterAction.Crouch, 0, null);
        var back = SettingsJson.Parse(SettingsJson.Serialize(s), out string problem, out bool refused);
        Assert.Null(problem);
        Assert.False(refused);
        // Comparing the written forms covers whatever Serialize puts out; the checks below read
        // some settings directly, in case one is missing from both.
        Assert.Equal(SettingsJson.Serialize(s), SettingsJson.Serialize(back));
        Assert.Equal([Key.K, Key.J], back.Bindings.Keys(ControlSide.Single, FighterAction.Shoot));
        Assert.Equal(new WindowPlace(-40, 25, 1600, 900), back.Window);
        Assert.Equal(CrouchMode.Toggle, back.Crouch);
        Assert.Equal("lobby.example.net:47291", back.Lobby);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"format\":\"laserduel-settings\"", "not valid JSON")]
    [InlineData("[1,2,3]", "not a settings file")]
    [InlineData("{\"format\":\"laserduel-prefs\",\"musicVolume\":5}", "not a settings file")]
    [InlineData("{\"format\":\"laserduel-settings\",\"bindings\":{\"single\":{\"shoot\":{\"keys\":[[[[[[[[[[1]]]]]]]]]]}}}}", "not valid JSON")]
    public void AFileThatIsNotOursGivesTheDefaults(string json, string problem)
    {
        // The last case has balanced brackets but is nested so deeply that it is reported like
        // broken text. The laserduel-prefs case shows that the format name decides, however good
        // the other values are.
        var s = Parse(json, out string said, out bool refused);
        Assert.True(refused);
        Assert.Equal(problem, said);
        Assert.Equal(SettingsJson.Serialize(new GameSettings()), SettingsJson.Serialize(s));
    }

    [Fact]
    public void AHugeFileIsRefusedUnread()
    {
        // One byte over the limit, and all zeros. These bytes are not JSON either, so the "larger
        // than" message shows that the size is checked first.
        var huge = new byte[SettingsJson.MaxBytes + 1];
        SettingsJson.Parse(huge, out string problem, out bool refused);
        Assert.True(refused);
        Assert.StartsWith("larger than", problem);
    }

    /// <summary>Each value on its own is refused and keeps its default, while the good one beside it is read.</summary>
    [Theory]
    [InlineData("\"musicVolume\": 101")]
    [InlineData("\"musicVolume\": -1")]
    [InlineData("\"musicVolume\": 50.5")]
    [InlineData("\"musicVolume\": \"50\"")]
    [InlineData("\"fullScreen\": 1")]
    [InlineData("\"crouch\": \"Toggle\"")]
    [InlineData("\"window\": {\"x\": 0, \"y\": 0, \"width\": 100, \"height\": 700}")]
    [InlineData("\"window\": {\"x\": 0, \"y\": 0, \"width\": 800}")]
    [InlineData("\"window\": [0, 0, 800, 600]")]
    [InlineData("\"bindings\": {\"single\": {\"shoot\": {\"keys\": [\"5\"]}}}")]
    [InlineData("\"bindings\": {\"single\": {\"shoot\": {\"keys\": [\"A, B\"]}}}")]
    [InlineData("\"bindings\": {\"single\": {\"shoot\": {\"keys\": [\"Escape\"]}}}")]
    [InlineData("\"bindings\": {\"single\": {\"shoot\": {\"keys\": [\"space\"]}}}")]
    [InlineData("\"bindings\": {\"single\": {\"shoot\": {\"keys\": [\"K\", \"L\", \"M\"]}}}")]
    [InlineData("\"bindings\": {\"single\": {\"shoot\": {\"pad\": [\"Start\"]}}}")]
    [InlineData("\"bindings\": {\"single\": {\"shoot\": {\"pad\": [\"A\", \"A\"]}}}")]
    [InlineData("\"bindings\": {\"single\": \"Space\"}")]
    [InlineData("\"lobby\": \"lobby.example.net\"")]
    [InlineData("\"lobby\": 47291")]
    public void ABadValueKeepsItsDefaultAndTheRestIsRead(string bad)
    {
        // The bad value stands between the format and a good value, so the reader has to get past
        // it, even when it is a whole object, to reach effectsVolume.
        var s = Parse("{\"format\":\"laserduel-settings\"," + bad + ",\"effectsVolume\": 40}", out string problem, out bool refused);
        Assert.False(refused);
        // A faulty window or key list counts as one value, however many parts it has.
        Assert.Equal("one value was not understood and kept its default", problem);
        Assert.Equal(40, s.EffectsVolume);
        Assert.Equal(100, s.MusicVolume);
        Assert.False(s.FullScreen);
        Assert.Null(s.Window);
        Assert.Equal(CrouchMode.Hold, s.Crouch);
        // A bad list is dropped whole: for K, L, M, one key too many, not even the first two
        // replace the defaults.
        Assert.Equal([Key.Space, Key.J], s.Bindings.Keys(ControlSide.Single, FighterAction.Shoot));
        Assert.Equal(2, s.Bindings.Pads(ControlSide.Single, FighterAction.Shoot).Length);
    }

    [Fact]
    public void UnknownNamesAreIgnoredQuietly()
    {
        // An unknown version number and an unknown name are not problems, so a file holding more
        // than this reader knows still loads.
        var s = Parse("{\"format\":\"laserduel-settings\",\"version\":7,\"colourBlind\":true,\"musicVolume\":10}", out string problem, out _);
        Assert.Null(problem);
        Assert.Equal(10, s.MusicVolume);
    }

    [Fact]
    public void NoContentEverThrows()
    {
        var start = Encoding.UTF8.GetBytes("{\"format\":\"laserduel-settings\",");
        // Random tails of 0 to 300 bytes are tried twice: after a valid beginning, so that reading
        // gets past the format name, and bare. There is nothing to assert, because an exception
        // fails the sample.
        Gen.Byte.Array[0, 300].Sample(tail =>
        {
            SettingsJson.Parse([.. start, .. tail], out _, out _);
            SettingsJson.Parse(tail, out _, out _);
        });
    }
}
