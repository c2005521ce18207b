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
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
LobbyServer lobby;
try { lobby = new LobbyServer(options, log); }
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"lobby: cannot listen on port {options.Port}: {e.Message}");
    return 1;
}
using (lobby)
{
    while (!stop.Wait(250)) lobby.Sweep();
}
log.Info("lobby: stopped");
return 0;
