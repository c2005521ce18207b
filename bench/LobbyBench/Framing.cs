using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace LaserDuel.LobbyBench;

/// <summary>
/// The transport's framing of a message that needs no connection, learned once from the transport
/// itself (a header, the message, a CRC32C), so thousands of plain sockets can speak to the lobby
/// as games do without a transport thread each.
/// </summary>
sealed class Framing
{
    readonly byte[] _header;

    Framing(byte[] header) => _header = header;

    public static Framing Learn()
    {
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 2000 };
        raw.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var net = new LiteNetManager(new EventBasedLiteNetListener(), new Crc32cLayer()) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        net.Start();
        byte[] probe = "LOBBY-BENCH-PROBE"u8.ToArray();
        net.SendUnconnectedMessage(probe, (IPEndPoint)raw.LocalEndPoint);
        var buf = new byte[256];
        int n = raw.Receive(buf);
        net.Stop();
        int at = buf.AsSpan(0, n).IndexOf(probe);
        if (at < 0 || n != at + probe.Length + 4) throw new InvalidOperationException("unexpected framing");
        var framing = new Framing(buf[..at]);
        if (!framing.Frame(probe).AsSpan().SequenceEqual(buf.AsSpan(0, n))) throw new InvalidOperationException("unexpected check sum");
        return framing;
    }

    public byte[] Frame(ReadOnlySpan<byte> message)
    {
        var d = new byte[_header.Length + message.Length + 4];
        _header.CopyTo(d, 0);
        message.CopyTo(d.AsSpan(_header.Length));
        uint crc = CRC32C.Compute(d, 0, d.Length - 4);
        BitConverter.TryWriteBytes(d.AsSpan(d.Length - 4), crc);
        return d;
    }

    /// <summary>The message inside a datagram of ours, or empty.</summary>
    public ReadOnlySpan<byte> Unframe(ReadOnlySpan<byte> datagram) =>
        datagram.Length >= _header.Length + 4 && datagram.StartsWith(_header) ? datagram[_header.Length..^4] : default;
}
