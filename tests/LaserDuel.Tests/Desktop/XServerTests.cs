namespace LaserDuel.Tests.Desktop;

/// <summary>The private displays the window tests run on, and the gate that bounds how many windows draw at once.</summary>
public sealed class XServerTests(PrivateDesktop desktop) : IClassFixture<PrivateDesktop>
{
    [NeedsDisplayFact]
    public void Each_display_is_its_own_at_the_tests_size_with_a_window_manager_where_asked_and_gone_when_ended()
    {
        Assert.Equal(0, desktop.TryTool("wmctrl", "-m").Code);
        Assert.Equal((XServer.Width, XServer.Height), desktop.Size());

        string name;
        using (var bare = new XServer(windowManager: false))
        {
            name = bare.Display;
            Assert.NotEqual(desktop.Display, name);
            Assert.Equal((XServer.Width, XServer.Height), bare.Size());
            Assert.NotEqual(0, bare.TryTool("wmctrl", "-m").Code);
        }
        // ended as a desktop ends it: nothing left behind to make the number look taken
        Assert.False(File.Exists($"/tmp/.X{name[1..]}-lock"));
        Assert.False(File.Exists($"/tmp/.X11-unix/X{name[1..]}"));
    }

    [Fact]
    public void A_full_gate_holds_a_first_window_until_a_seat_is_given_and_lets_a_joining_one_through()
    {
        var gate = new WindowGate(1);
        gate.Take(wait: true);
        gate.Take(wait: false); // a second window of the same test: over by one, at once

        var first = new Thread(() => gate.Take(wait: true));
        first.Start();
        gate.Give();
        // one seat given back leaves the gate still full (two were out)
        Assert.False(first.Join(TimeSpan.FromMilliseconds(200)));
        gate.Give();
        Assert.True(first.Join(TimeSpan.FromSeconds(30)));
    }
}
