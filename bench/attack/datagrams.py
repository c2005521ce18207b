#!/usr/bin/env python3
"""Throws hostile datagrams at a hosting game on loopback and checks it still hosts a real joiner.

First a sacrificial host and a joiner meet through a small forwarder that keeps a copy of every
datagram they exchange; those become the near-valid ones: sent again as they were from strangers'
sockets, with bits flipped, cut short, grown, or with their first byte changed. With them go random
datagrams of every length up to the largest UDP carries. The attacked host's standard output must
stay silent, it must keep running and hosting, and afterwards a real joiner must start a match with
it. Its resident memory is sampled all the while.

usage: bench/attack/datagrams.py [--dll PATH] [--count N] [--senders N]
Loopback only: every socket is bound to 127.0.0.1.
"""
import argparse, os, random, re, select, socket, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
LOOP = "127.0.0.1"

class Game:
    """One run of the game with its two streams drained, so a full pipe can never be the fault."""
    def __init__(self, dll, args, home):
        env = dict(os.environ, DOTNET_NOLOGO="1")
        env.pop("DISPLAY", None)
        for var in ("XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME"): env[var] = os.path.join(home, var.lower())
        self.p = subprocess.Popen(["dotnet", dll, "--headless", "--prefs", os.path.join(home, f"p{id(self)}.json")] + args,
                                  env=env, stdin=subprocess.DEVNULL, stdout=subprocess.PIPE, stderr=subprocess.PIPE)
        self.out, self.err, self.lock = [], [], threading.Lock()
        for stream, into in ((self.p.stdout, self.out), (self.p.stderr, self.err)):
            threading.Thread(target=self._drain, args=(stream, into), daemon=True).start()

    def _drain(self, stream, into):
        for line in stream:
            with self.lock: into.append(line.decode(errors="replace").rstrip("\n"))

    def wait_for(self, pattern, timeout):
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            with self.lock:
                for line in self.err:
                    m = re.search(pattern, line)
                    if m: return m
            if self.p.poll() is not None: return None
            time.sleep(0.05)
        return None

    def rss_kb(self):
        try:
            for line in open(f"/proc/{self.p.pid}/status"):
                if line.startswith("VmRSS:"): return int(line.split()[1])
        except OSError: return 0
        return 0

    def stop(self):
        if self.p.poll() is None:
            self.p.terminate()
            try: self.p.wait(10)
            except subprocess.TimeoutExpired: self.p.kill(); self.p.wait()

def host(dll, home, extra=()):
    g = Game(dll, ["--host", "0", "--autoplay", "--log", "info"] + list(extra), home)
    m = g.wait_for(r"hosting on port (\d+)", 30)
    if not m: g.stop(); sys.exit("the host did not say its port:\n" + "\n".join(g.err[-10:]))
    return g, int(m.group(1))

def capture(dll, home, seconds=6.0):
    """The datagrams of a real meeting, both ways, through a forwarder on loopback."""
    g, port = host(dll, home)
    front = socket.socket(socket.AF_INET, socket.SOCK_DGRAM); front.bind((LOOP, 0))
    back = socket.socket(socket.AF_INET, socket.SOCK_DGRAM); back.bind((LOOP, 0))
    joiner = Game(dll, ["--join", f"{LOOP}:{front.getsockname()[1]}", "--autoplay", "--log", "info"], home)
    seen, peer, end = [], None, time.monotonic() + seconds
    while time.monotonic() < end:
        ready, _, _ = select.select([front, back], [], [], 0.1)
        for s in ready:
            data, addr = s.recvfrom(65535)
            seen.append(data)
            if s is front: peer = addr; back.sendto(data, (LOOP, port))
            elif peer: front.sendto(data, peer)
    met = g.wait_for(r'scene 13 "Versus" loaded', 0.1) is not None
    joiner.stop(); g.stop(); front.close(); back.close()
    return seen, met

def hostile(rng, seen):
    kind = rng.random()
    if kind < 0.3 or not seen:
        n = rng.choice([0, 1, 2, 3, 4, 8, 16, 64, 500, 1024, 1400, 4000, 65000, rng.randint(0, 1500)])
        return "random", os.urandom(n)
    b = bytearray(rng.choice(seen))
    if kind < 0.45: return "as seen", bytes(b)
    if kind < 0.65:
        for _ in range(rng.randint(1, 3)):
            if b: b[rng.randrange(len(b))] ^= 1 << rng.randrange(8)
        return "bits flipped", bytes(b)
    if kind < 0.75: return "cut", bytes(b[:rng.randrange(len(b) + 1)])
    if kind < 0.85: return "grown", bytes(b) + os.urandom(rng.choice([1, 10, 1000, 60000]))
    if b: b[0] = rng.randrange(256)
    return "first byte", bytes(b)

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--dll", default=os.path.join(ROOT, "src/Desktop/bin/Debug/net10.0/LaserDuel.dll"))
    ap.add_argument("--count", type=int, default=500_000)
    ap.add_argument("--senders", type=int, default=64)
    ap.add_argument("--seed", type=int, default=1)
    a = ap.parse_args()
    rng = random.Random(a.seed)
    home = tempfile.mkdtemp(prefix="laserduel-datagrams-")
    seen, met = capture(a.dll, home)
    print(f"captured {len(seen)} datagrams of a real meeting (the two met: {met})")

    g, port = host(a.dll, home)
    time.sleep(1.0)  # its scene settles before the first sample
    before = g.rss_kb()
    peak, samples, stop = [before], [], threading.Event()
    def sample():
        while not stop.is_set():
            kb = g.rss_kb(); samples.append(kb); peak[0] = max(peak[0], kb); time.sleep(0.1)
    threading.Thread(target=sample, daemon=True).start()
    senders = []
    for _ in range(a.senders):
        s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind((LOOP, 0)); s.setblocking(False); senders.append(s)
    kinds, sent, dropped, started = {}, 0, 0, time.monotonic()
    for i in range(a.count):
        kind, data = hostile(rng, seen)
        kinds[kind] = kinds.get(kind, 0) + 1
        try: senders[i % len(senders)].sendto(data, (LOOP, port)); sent += 1
        except (BlockingIOError, OSError): dropped += 1; time.sleep(0.0005)
        if i % 20000 == 0 and g.p.poll() is not None: break
    took = time.monotonic() - started
    time.sleep(3.0)  # what is queued is read
    alive = g.p.poll() is None
    after_attack = g.rss_kb()
    for s in senders: s.close()

    joiner = Game(a.dll, ["--join", f"{LOOP}:{port}", "--autoplay", "--log", "info"], home)
    joined = g.wait_for(r'scene 13 "Versus" loaded', 40) is not None and joiner.wait_for(r'scene 13 "Versus" loaded', 10) is not None
    time.sleep(2.0)
    stop.set()
    after = g.rss_kb()
    still = g.p.poll() is None
    joiner.stop(); g.stop()
    warnings = [l for l in g.err if l.startswith(("warning", "error"))]
    print(f"{sent} hostile datagrams in {took:.1f} s ({sent / max(took, 1e-9):,.0f}/s; {dropped} not sent, socket full), "
          f"from {a.senders} sockets, load {open('/proc/loadavg').read().split()[:3]}")
    print("  kinds: " + ", ".join(f"{k} {v}" for k, v in sorted(kinds.items())))
    print(f"  host alive after the attack: {alive}; lines on its standard output: {len(g.out)}; its warnings and errors: {len(warnings)}")
    copies = sum(1 for l in g.err if "network: connected to" in l) - (1 if joined else 0)
    print(f"  a real joiner then started a match: {joined}; host still running: {still}; copies of a hello that took the place first: {copies}")
    print(f"  resident memory: {before / 1024:.0f} MB before, {peak[0] / 1024:.0f} MB peak, {after_attack / 1024:.0f} MB after the attack, {after / 1024:.0f} MB after the match began")
    for l in g.out[:5]: print("  stdout: " + l[:160])
    for l in warnings[:8]: print("  log: " + l[:160])
    if not joined:
        for l in g.err[-15:]: print("  host: " + l[:160])
        for l in joiner.err[-10:]: print("  joiner: " + l[:160])
    ok = alive and still and joined and not g.out and peak[0] < before + 64 * 1024
    print("  handled" if ok else "  FAILED")
    return 0 if ok else 1

if __name__ == "__main__":
    sys.exit(main())
