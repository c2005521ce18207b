using LaserDuel.Engine.Net;

namespace LaserDuel.Game.Online;

/// <summary>What this game says it is when it links to another: two games play only when both agree.</summary>
public static class OnlineVersion
{
    public static PeerVersion Current { get; } = new(NetProtocol.Version, "0.14");
}
