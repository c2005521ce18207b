using BenchmarkDotNet.Running;
using LaserDuel.Bench;

// "frames ...": whole frames through the game's headless loop; "net ...": the network session; anything else is BenchmarkDotNet's
if (args.Length > 0 && args[0] == "frames") return HeadlessFrames.Run(args[1..]);
// "shots ...", "pointer ...": the host's step as shots in flight or a mouse are added
if (args.Length > 0 && args[0] == "shots") return Shots.Run(args[1..]);
if (args.Length > 0 && args[0] == "pointer") return Pointer.Run(args[1..]);
if (args.Length > 0 && args[0] == "net") return NetBench.Run(args[1..]);
// "paint NAME ...": one picture painted on one thread, and its pixels written for comparison
if (args.Length > 0 && args[0] == "paint") return PaintBench.Run(args[1..]);
// "lastframe inline|writer": the frame that ends a match, its writes on that frame's thread or handed over
if (args.Length > 0 && args[0] == "lastframe") return LastFrame.Run(args[1..]);
// "replays progress|kinds ...": what bench/replaycheck.sh reads and writes
if (args.Length > 0 && args[0] == "replays") return ReplayKinds.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(HotPaths).Assembly).Run(args);
return 0;
