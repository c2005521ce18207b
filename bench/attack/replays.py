#!/usr/bin/env python3
"""Plays hostile replays through `--headless --replay` and counts how each run ends.

The recorded replays of the tests are mutated three ways: raw damage (flipped, cut, grown, spliced
bytes) that the file's check value must catch; fields changed and the check value made right again
(seed, robot, difficulty, keys, inputs, frame counts, checkpoints, outcome), so the file reads and the
match itself must tell it apart; and out-of-range fields with a right check value. A run is handled
when it ends by itself within its time with the code its kind allows (2 and one line for a refused
file; 0 "as recorded" or 1 "it differs" for one that plays), no stack trace and no fatal line.

usage: bench/attack/replays.py [--dll PATH] [--count N] [--jobs N] [--timeout S] [--seed N]
"""
import argparse, concurrent.futures as cf, os, random, shutil, struct, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
RECORDED = os.path.join(ROOT, "tests/LaserDuel.Tests/Game/Replays/Recorded")
MAX_FRAMES = 60 * 60 * 60

def fnv(data):
    h = 2166136261
    for b in data: h = ((h ^ b) * 16777619) & 0xFFFFFFFF
    return h

# the header of a format 2 file up to the frame count, field by field: (name, struct code)
HEAD = [("magic", "4s"), ("format", "H"), ("rules", "H"), ("mode", "B"), ("seed", "Q"), ("robot", "B"), ("difficulty", "B")] + \
       [(f"i{n}", "i") for n in range(7)] + [(f"f{n}", "f") for n in range(4)] + \
       [("mirror", "i"), ("autopilot", "B"), ("outcome", "B"), ("checksum", "Q"), ("frames", "I")]

def parse(data):
    r, at = {}, 0
    for name, code in HEAD:
        (r[name],), at = struct.unpack_from("<" + code, data, at), at + struct.calcsize("<" + code)
    (n,), at = struct.unpack_from("<I", data, at), at + 4
    r["runs"] = [struct.unpack_from("<BH", data, at + 3 * i) for i in range(n)]
    at += 3 * n
    (n,), at = struct.unpack_from("<I", data, at), at + 4
    r["checkpoints"] = list(struct.unpack_from(f"<{n}Q", data, at))
    return r

def build(r, fix_frames=True):
    if fix_frames: r["frames"] = sum(l for _, l in r["runs"])
    out = b"".join(struct.pack("<" + code, r[name]) for name, code in HEAD)
    out += struct.pack("<I", len(r["runs"])) + b"".join(struct.pack("<BH", i, l) for i, l in r["runs"])
    out += struct.pack("<I", len(r["checkpoints"])) + b"".join(struct.pack("<Q", c) for c in r["checkpoints"])
    return out + struct.pack("<I", fnv(out))

def packed_inputs(originals):
    seen = set()
    for o in originals: seen.update(i for i, _ in o["runs"])
    return sorted(seen)

def raw_damage(rng, data):
    b = bytearray(data)
    how = rng.choice(["flip", "cut", "grow", "splice", "zero", "byte"])
    if how == "flip":
        for _ in range(rng.randint(1, 4)): b[rng.randrange(len(b))] ^= 1 << rng.randrange(8)
    elif how == "cut": b = b[:rng.randrange(len(b))]
    elif how == "grow": b += os.urandom(rng.randint(1, 64))
    elif how == "splice": at = rng.randrange(len(b)); b[at:at] = os.urandom(rng.randint(1, 16))
    elif how == "zero": at = rng.randrange(len(b)); b[at:at + rng.randint(1, 16)] = bytes(min(16, len(b) - at))
    else: at = rng.randrange(len(b)); b[at] = (b[at] + rng.randint(1, 255)) % 256
    return "raw " + how, bytes(b), {2}

def field_change(rng, r, inputs):
    """A change that keeps every field in range: the file reads and the match must tell."""
    how = rng.choice(["seed", "robot", "difficulty", "key", "input", "drop run", "longer run", "shorter run", "checkpoint",
                      "checksum", "outcome", "autopilot", "cut frames", "hour long", "drop checkpoints"])
    versus = r["mode"] == 1
    if how == "seed": r["seed"] = rng.randrange(1 << 64)
    elif how == "robot": r["robot"] = rng.randrange(5)
    elif how == "difficulty": r["difficulty"] = rng.randrange(4)
    elif how == "key":
        n = rng.randrange(11)
        if n < 7: r[f"i{n}"] = rng.choice([0, 1, -1, 999_999, -999_999, rng.randint(-1000, 1000)])
        else: r[f"f{n - 7}"] = rng.choice([0.0, 1e-30, -1.0, 999_999.0, rng.uniform(-50, 50)])
    elif how == "input":
        i = rng.randrange(len(r["runs"])); r["runs"][i] = (rng.choice(inputs), r["runs"][i][1])
    elif how == "drop run" and len(r["runs"]) > 1: del r["runs"][rng.randrange(len(r["runs"]))]
    elif how == "longer run":
        i = rng.randrange(len(r["runs"])); r["runs"][i] = (r["runs"][i][0], min(65535, r["runs"][i][1] + rng.randint(1, 5000)))
    elif how == "shorter run":
        i = rng.randrange(len(r["runs"])); r["runs"][i] = (r["runs"][i][0], max(1, r["runs"][i][1] - rng.randint(1, 500)))
    elif how == "checkpoint" and r["checkpoints"]: r["checkpoints"][rng.randrange(len(r["checkpoints"]))] ^= 1 << rng.randrange(64)
    elif how == "checksum": r["checksum"] ^= 1 << rng.randrange(64)
    elif how == "outcome": r["outcome"] = rng.choice([0, 4, 5] if versus else [0, 1, 2, 3])
    elif how == "autopilot": r["autopilot"] = rng.randrange(4)
    elif how == "cut frames":
        keep = rng.randint(1, sum(l for _, l in r["runs"]))
        runs, left = [], keep
        for i, l in r["runs"]:
            if left <= 0: break
            runs.append((i, min(l, left))); left -= l
        r["runs"] = runs
        r["checkpoints"] = r["checkpoints"][:keep // 60]
    elif how == "hour long":
        # the longest a file may say: the match must end or be told apart without spinning
        r["runs"] = r["runs"] + [(rng.choice(inputs), 65535)] * ((MAX_FRAMES - sum(l for _, l in r["runs"])) // 65535)
    elif how == "drop checkpoints": r["checkpoints"] = []
    # a changed check of the end, or frames the match cannot reach, can never play as recorded
    # a shorter match keeps only the checkpoints of the frames it has
    r["checkpoints"] = r["checkpoints"][:sum(l for _, l in r["runs"]) // 60]
    return "field " + how, build(r), {1} if how in ("checksum", "checkpoint", "hour long") and (how != "checkpoint" or r["checkpoints"]) else {0, 1}

def out_of_range(rng, r):
    how = rng.choice(["format", "rules 0", "rules far", "mode", "robot", "difficulty", "autopilot", "outcome", "key", "nan key",
                      "frames 0", "frames over", "frames mismatch", "empty run", "unknown input", "checkpoints over"])
    fix, codes = True, {2}
    if how == "format": r["format"] = rng.choice([0, 3, 65535])
    elif how == "rules 0": r["rules"] = 0
    elif how == "rules far": r["rules"] = rng.randint(1000, 65535)  # other rules: listed, refused to play
    elif how == "mode": r["mode"] = rng.randint(2, 255)
    elif how == "robot": r["robot"] = rng.randint(5, 255)
    elif how == "difficulty": r["difficulty"] = rng.randint(4, 255)
    elif how == "autopilot": r["autopilot"] = rng.randint(4, 255)
    elif how == "outcome": r["outcome"] = rng.randint(6, 255)
    elif how == "key": r[f"i{rng.randrange(7)}"] = rng.choice([2**31 - 1, -2**31, 1_000_001])
    elif how == "nan key": r[f"f{rng.randrange(4)}"] = rng.choice([float("nan"), float("inf"), -float("inf"), 1e30])
    elif how == "frames 0": r["runs"] = []; r["checkpoints"] = []
    elif how == "frames over": r["runs"] = [(r["runs"][0][0], 65535)] * (MAX_FRAMES // 65535 + 1); r["checkpoints"] = []
    elif how == "frames mismatch": fix = False; r["frames"] = sum(l for _, l in r["runs"]) + rng.choice([-1, 1, 1000])
    elif how == "empty run": r["runs"].insert(rng.randrange(len(r["runs"]) + 1), (r["runs"][0][0], 0))
    elif how == "unknown input": i = rng.randrange(len(r["runs"])); r["runs"][i] = (0xFF, r["runs"][i][1])
    elif how == "checkpoints over": r["checkpoints"] += [0] * (sum(l for _, l in r["runs"]) // 60 + 1 - len(r["checkpoints"]))
    if how == "rules far": codes = {2}
    return "range " + how, build(r, fix_frames=fix), codes

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--dll", default=os.path.join(ROOT, "src/Desktop/bin/Debug/net10.0/LaserDuel.dll"))
    ap.add_argument("--count", type=int, default=3000)
    ap.add_argument("--jobs", type=int, default=6)
    ap.add_argument("--timeout", type=float, default=60)
    ap.add_argument("--seed", type=int, default=1)
    a = ap.parse_args()
    rng = random.Random(a.seed)
    originals = {n: open(os.path.join(RECORDED, n), "rb").read() for n in sorted(os.listdir(RECORDED)) if n.endswith(".replay")}
    parsed = {n: parse(d) for n, d in originals.items()}
    inputs = packed_inputs(parsed.values())
    work = tempfile.mkdtemp(prefix="laserduel-replays-")
    cases = []
    for k in range(a.count):
        name = rng.choice(sorted(originals))
        kind = rng.random()
        r = {key: (list(v) if isinstance(v, list) else v) for key, v in parsed[name].items()}
        if kind < 0.3: label, data, codes = raw_damage(rng, originals[name])
        elif kind < 0.8: label, data, codes = field_change(rng, r, inputs)
        else: label, data, codes = out_of_range(rng, r)
        path = os.path.join(work, f"{k:05}.replay")
        open(path, "wb").write(data)
        cases.append((k, name, label, path, codes))
    env = dict(os.environ, DOTNET_NOLOGO="1")
    env.pop("DISPLAY", None)
    for var in ("XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME"): env[var] = os.path.join(work, var.lower())

    def one(case):
        k, name, label, path, codes = case
        started = time.monotonic()
        try:
            p = subprocess.run(["dotnet", a.dll, "--headless", "--replay", path, "--prefs", os.path.join(work, "p.json"), "--log", "warning"],
                               env=env, capture_output=True, timeout=a.timeout, stdin=subprocess.DEVNULL)
        except subprocess.TimeoutExpired:
            return case, None, "hung", a.timeout
        took = time.monotonic() - started
        out, err = p.stdout.decode(errors="replace"), p.stderr.decode(errors="replace")
        problems = []
        if p.returncode not in codes: problems.append(f"exit {p.returncode}, expected {sorted(codes)}")
        if "Unhandled" in err or "fatal" in err: problems.append("fault: " + err.strip().splitlines()[-1][:160])
        if p.returncode == 2 and len([l for l in err.splitlines() if l.strip()]) != 1: problems.append("the refusal is not one line")
        if p.returncode == 0 and "as recorded" not in out: problems.append("exit 0 without 'as recorded'")
        if p.returncode == 1 and "differs" not in out and "stopped" not in out: problems.append("exit 1 without saying it differs")
        return case, p.returncode, "; ".join(problems), took

    started = time.monotonic()
    with cf.ThreadPoolExecutor(a.jobs) as pool: results = list(pool.map(one, cases))
    shutil.rmtree(work, ignore_errors=True)
    took = sorted(t for *_, t in results)
    codes = {}
    for _, code, _, _ in results: codes[code] = codes.get(code, 0) + 1
    failed = [(c, code, why) for c, code, why, _ in results if why]
    print(f"{len(results)} hostile replays in {time.monotonic() - started:.0f} s, load {open('/proc/loadavg').read().split()[:3]}")
    print(f"  exit codes: " + ", ".join(f"{'hung' if k is None else k}: {v}" for k, v in sorted(codes.items(), key=lambda x: (x[0] is None, x[0] or 0))))
    print(f"  run time: median {took[len(took) // 2]:.2f} s, slowest {took[-1]:.2f} s")
    kinds = {}
    for (k, name, label, path, _), code, why, _ in results:
        tried, ok = kinds.get(label, (0, 0)); kinds[label] = (tried + 1, ok + (0 if why else 1))
    for label, (tried, ok) in sorted(kinds.items()): print(f"  {label:24} {tried:5} tried, {ok:5} handled")
    print(f"  {len(results) - len(failed)} of {len(results)} handled")
    for (k, name, label, _, _), code, why in failed[:40]: print(f"  FAILED {k:05} {name} {label}: {why}")
    return 1 if failed else 0

if __name__ == "__main__":
    sys.exit(main())
