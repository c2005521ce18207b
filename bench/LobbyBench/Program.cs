/*
 * Runs three measurements in turn, introductions, relay load and relay latency, repeating each for
 * the chosen rounds and printing medians across them. The framing is learned first because each
 * measurement is handed the same instance. An exception in one, such as a timeout in
 * Introductions, ends the run before the later figures print.
 */
using System.Diagnostics;
using System.Globalization;
using LaserDuel.LobbyBench;

// What one lobby process carries on this machine, over loopback: introductions a second, relayed
// matches per core of the relay's thread, and what the relay adds to a round trip. Prints figures;
// fails nothing. Usage: LobbyBench [rounds] (default 5).
int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 5;
// Keeps the first three fields of /proc/loadavg, so it needs Linux; the var pattern serves only to
// name the array.
string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[..3] is var l ? string.Join(" / ", l) : "";
Console.WriteLine($"lobby bench, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {Load()} before; medians of {rounds} rounds");
var framing = Framing.Learn();

var intro = new List<double>();
for (int i = 0; i < rounds; i++) intro.Add(Introductions.Run(framing, rooms: 2000, window: 256));
Console.WriteLine($"introductions: {Median(intro):0} a second (register, join, both told, NAT introduction sent), 2000 rooms a round, 256 in flight; rounds {string.Join(", ", intro.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))}");

foreach (var (matches, threads) in new[] { (250, 1), (1000, 1), (3000, 4) })
{
    var perCore = new List<double>();
    var loss = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        // The two medians are taken separately, so the printed pair may come from different
        // rounds.
        var (pc, lost) = RelayLoad.Run(framing, matches, seconds: 4, threads);
        perCore.Add(pc);
        loss.Add(lost);
    }
    Console.WriteLine($"relay, {threads} thread{(threads == 1 ? "" : "s")}: {matches} matches at once (2 x 60 datagrams of 64 B a second each): {Median(perCore):0} matches per core the relay's threads use, {Median(loss):0.00} % not carried");
}

foreach (int busy in new[] { 0, 250 })
{
    var results = new List<RelayLatency.Result>();
    for (int i = 0; i < rounds; i++) results.Add(RelayLatency.Run(framing, samples: 2000, busyMatches: busy));
    // The added cost is the median of each round's own difference, so it need not equal the
    // printed medians subtracted: direct 10, 20, 30 and relay 40, 25, 60 give 30, not 20.
    Console.WriteLine($"relay latency{(busy > 0 ? $", with {busy} matches relayed beside" : ", relay idle")}: round trip direct p50 {Median(results.Select(x => x.DirectP50)):0} us / p99 {Median(results.Select(x => x.DirectP99)):0} us; "
        + $"through the relay p50 {Median(results.Select(x => x.RelayP50)):0} us / p99 {Median(results.Select(x => x.RelayP99)):0} us; "
        + $"added per round trip p50 {Median(results.Select(x => x.RelayP50 - x.DirectP50)):0} us / p99 {Median(results.Select(x => x.RelayP99 - x.DirectP99)):0} us");
}
Console.WriteLine($"load average {Load()} after");
return 0;

static double Median(IEnumerable<double> values)
{
    var v = values.OrderBy(x => x).ToArray();
    // An even count averages the middle two, so 1, 2, 4, 9 gives 3.
    return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}
