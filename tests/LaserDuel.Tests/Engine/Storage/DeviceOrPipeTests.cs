using System.Net.Sockets;
using System.Runtime.InteropServices;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Game.Progress;

namespace LaserDuel.Tests.Engine.Storage;

/// <summary>
/// A preferences path that names a pipe or a socket (as --prefs /dev/null would name a device): the
/// store must not hang reading it, rename it aside or replace it with its own file.
/// </summary>
public sealed class DeviceOrPipeTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
    [DllImport("libc", SetLastError = true)]
    static extern int mknod([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong dev);

    /// <summary>Makes a pipe, a device (as /dev/null; root only) or a socket at the path; the socket stays bound until disposed.</summary>
    public static IDisposable Make(string kind, string path)
    {
        if (kind == "pipe")
        {
            Assert.Equal(0, mkfifo(path, 0b110_110_110));
            return null;
        }
        if (kind == "device")
        {
            Assert.Equal(0, mknod(path, 0x2000 /* S_IFCHR */ | 0b110_110_110, (1UL << 8) | 3));
            return null;
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, default);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        return socket;
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("socket")]
    public async Task A_pipe_or_socket_is_left_alone_and_the_values_stay_in_memory(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = _dir.File("prefs.json");
        using var made = Make(kind, path);
        var log = new Log { Capture = true, Output = null };

        // a guard against a read that blocks on the pipe, not a measure of speed
        var open = Task.Run(() => ProgressFile.Open(path, log));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(30))) == open, "opening the store blocked");
        var store = await open;
        Assert.Equal(0, store.Count);
        Assert.Contains("not a regular file", Assert.Single(log.Lines));

        store.SetInt("Money", 5);
        store.Save();
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("Money"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("could not be saved", log.Lines[1]);

        // still the pipe or socket: nothing moved aside, nothing written over it or beside it
        Assert.Equal([path], Directory.GetFileSystemEntries(_dir.Path));
        Assert.Equal(0, new FileInfo(path).Length);
    }
}
