using LaserDuel.Engine.Core;
using LaserDuel.Lobby;

// The lobby for online versus: room codes, introductions and the relay. Runs until stopped.
var options = LobbyOptions.Parse(args, out string error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LobbyOptions.Usage);
    return 2;
}
var log = new Log { MinimumLevel = options.Log };
using var stop = new ManualResetEventSlim();
// a stop asked by the system or by Ctrl+C ends the loop, and the lobby closes its sockets
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
LobbyServer lobby;
try { lobby = new LobbyServer(options, log); }
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"lobby: cannot listen on port {options.Port}: {e.Message}");
    return 1;
}
using (lobby)
{
    long said = Environment.TickCount64;
    while (!stop.Wait(250))
    {
        lobby.Sweep();
        if (Environment.TickCount64 - said < 60_000) continue;
        said = Environment.TickCount64;
        log.Info($"lobby: {lobby.Rooms} room(s), {lobby.Introductions} introduction(s) so far; relay: {lobby.Relay.Rooms} room(s), {lobby.Relay.ForwardedBytes} bytes carried, {lobby.Relay.Dropped} dropped");
    }
}
log.Info("lobby: stopped");
return 0;
