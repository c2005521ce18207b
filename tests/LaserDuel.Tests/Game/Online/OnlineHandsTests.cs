using LaserDuel.Game.Duel;
using LaserDuel.Game.Online;

namespace LaserDuel.Tests.Game.Online;

public class OnlineHandsTests
{
    /// <summary>
    /// Host frames as "buttons/move/taken": the buttons' levels that frame (S shoot, J jump, C crouch),
    /// an autopilot move made before it, and whether the session took a match frame. The match must see
    /// every press exactly once, in the first frame it takes after the press.
    /// </summary>
    public static TheoryData<string, string, string> Frames => new()
    {
        // a tap on a host frame the session stalled on
        { "a tap while stalled", "S/-/no -/-/yes -/-/yes", "S -" },
        // a tap on a frame left out for time sync, then a held crouch
        { "a tap on a skipped frame", "J/-/no C/-/no C/-/yes C/-/yes", "JC C" },
        { "an autopilot press while stalled", "-/shoot/no -/-/no -/-/yes -/-/yes", "S -" },
        // a second press right after the first waits for the level to go down
        { "two presses in a row", "-/shoot/yes -/shoot/yes -/-/yes", "S - S" },
        { "a press every frame, all taken", "S/-/yes S/-/yes -/-/yes", "S S -" },
        { "an autopilot crouch holds until it stands", "-/crouch/no -/-/yes -/standup/yes", "C -" },
    };

    [Theory, MemberData(nameof(Frames))]
    public void Every_press_reaches_the_first_match_frame_taken_after_it(string what, string frames, string expected)
    {
        var hands = new OnlineHands();
        var taken = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('/');
            var move = parts[1] switch
            {
                "shoot" => AiMove.Shoot, "jump" => AiMove.Jump, "crouch" => AiMove.Crouch, "standup" => AiMove.StandUp, _ => (AiMove?)null,
            };
            if (move is { } m) hands.Move(m);
            var offered = hands.Offer(Levels(parts[0]));
            if (parts[2] != "yes") continue;
            hands.Taken();
            taken.Add(Text(offered));
        }
        Assert.True(expected == string.Join(' ', taken), $"{what}: {string.Join(' ', taken)}");
    }

    static SideInput Levels(string s) =>
        (s.Contains('S') ? SideInput.Shoot : 0) | (s.Contains('J') ? SideInput.Jump : 0) | (s.Contains('C') ? SideInput.Crouch : 0);

    static string Text(SideInput i)
    {
        string t = ((i & SideInput.Shoot) != 0 ? "S" : "") + ((i & SideInput.Jump) != 0 ? "J" : "") + ((i & SideInput.Crouch) != 0 ? "C" : "");
        return t == "" ? "-" : t;
    }
}
