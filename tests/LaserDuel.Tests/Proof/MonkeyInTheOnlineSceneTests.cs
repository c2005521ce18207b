using LaserDuel.Game.Scenes;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Proof;

/// <summary>
/// The monkey in the online screen. Each time it finds the way out the screen closes its sockets,
/// and the network library takes a few frames' time to stop its threads, so this scene alone takes
/// longer than all the others together: it runs beside them, not after them.
/// </summary>
public sealed class MonkeyInTheOnlineSceneTests(ITestOutputHelper output)
{
    [Fact]
    public void Random_input_in_the_online_scene_never_throws_and_the_way_back_to_the_menu_stays_open() =>
        MonkeyTests.Play(SceneList.OnlineIndex, output);
}
