#!/usr/bin/env python3
"""Attacks the game's files and places from outside and counts what it survives.

Hostile progress files and places, kills at random moments, hostile settings files, cache damage
and hostile command lines, each run against the built program. A case is handled when the run ends
by itself within its time (nothing stalled), with a clean exit (0, or 1/2 with one clear line for a
refused command line), no fatal line, every planted file outside the game's own left byte for byte,
and no progress lost: the best progress put in is still readable afterwards, in the save, its backup
or a file kept aside.

usage: bench/attack/storage.py [--dll PATH] [--kills N] [--jobs N]
Needs root on Linux for the cases that mount, mark files immutable or run as another account;
without it those are skipped and counted as such. Uses DISPLAY for the cache cases when set.
"""
import argparse, concurrent.futures as cf, json, os, random, shutil, signal, stat, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
STRANGER = 54321
IS_ROOT = os.geteuid() == 0
PLAY = ["--headless", "--autoplay", "--scene", "3", "--fixed-dt", "0.016666668"]  # exactly 1/60 as a float: replays are kept
VICTIM_TEXT = b"a file of the player's that no run of the game may touch\n"
# what a save beside the root folder or a device would make; an earlier run's are removed first, and any made are removed after
OUTSIDE = ["/.lock", "/.bak", "/dev/null.lock", "/dev/full.lock", "/dev/zero.lock", "/dev/null.bak"]

def progress(money=0, level=1, version=1, boost=True, extra=None):
    values = [{"key": "Money", "int": money}, {"key": "MaxDifficulty", "int": level}]
    if boost:
        values += [{"key": "hp", "int": 400}, {"key": "sh", "int": 3}, {"key": "regen", "int": 2}, {"key": "ex", "int": 6},
                   {"key": "exdmg", "int": 3}, {"key": "firetime", "float": 0.3}, {"key": "reloadtime", "float": 1.0}]
    values += extra or []
    doc = {"format": "laserduel-prefs", "values": values}
    if version is not None: doc["version"] = version
    return json.dumps(doc, indent=1).encode()

def read_progress(path):
    """(money, level) of a save file, or None when it is not one this build reads."""
    try:
        with open(path, "rb") as f: doc = json.loads(f.read().decode("utf-8-sig"))
        if doc.get("format") != "laserduel-prefs" or doc.get("version") != 1: return None
        v = {e["key"]: e.get("int") for e in doc["values"] if "key" in e}
        return (v.get("Money") or 0, v.get("MaxDifficulty") or 1)
    except Exception:
        return None

def best_kept(folder, name):
    """The most money of any readable copy of the save: main, backup, kept aside."""
    best = None
    for entry in os.listdir(folder) if os.path.isdir(folder) else []:
        if entry == name or entry.startswith(name + ".bak") or entry.startswith(name + ".corrupt-"):
            p = os.path.join(folder, entry)
            if os.path.islink(p) or not os.path.isfile(p): continue
            got = read_progress(p)
            if got and (best is None or got[0] > best): best = got[0]
    return best

class Runner:
    def __init__(self, dll, work):
        self.dll, self.work = dll, work
        self.results = []  # (kind, name, ok, detail)

    def env(self, home):
        e = dict(os.environ)
        e.update(XDG_DATA_HOME=os.path.join(home, "data"), XDG_CONFIG_HOME=os.path.join(home, "config"),
                 XDG_CACHE_HOME=os.path.join(home, "cache"), HOME=home, DOTNET_CLI_HOME=home, DOTNET_NOLOGO="1")
        return e

    def run(self, args, home, timeout=90, stranger=False, display=False):
        cmd = ["dotnet", self.dll] + args
        if stranger:
            cmd = ["setpriv", f"--reuid={STRANGER}", f"--regid={STRANGER}", "--clear-groups"] + cmd
        env = self.env(home)
        if not display: env.pop("DISPLAY", None)
        started = time.monotonic()
        try:
            p = subprocess.run(cmd, env=env, cwd=home, capture_output=True, timeout=timeout, stdin=subprocess.DEVNULL)
            return p.returncode, p.stdout.decode(errors="replace"), p.stderr.decode(errors="replace"), time.monotonic() - started
        except subprocess.TimeoutExpired as t:
            return None, "", (t.stderr or b"").decode(errors="replace"), timeout

    def record(self, kind, name, ok, detail=""):
        self.results.append((kind, name, ok, detail))
        print(f"{'ok  ' if ok else 'FAIL'} {kind:9} {name}{'' if ok else ': ' + detail}", flush=True)

    def home(self, name):
        h = tempfile.mkdtemp(prefix=name.replace("/", "_")[:40] + "-", dir=self.work)
        os.chmod(h, 0o777)
        return h

def sh(*cmd):
    subprocess.run(cmd, check=True, capture_output=True)

def victim(home):
    p = os.path.join(home, "victim.txt")
    with open(p, "wb") as f: f.write(VICTIM_TEXT)
    return p

def victim_ok(p):
    return not os.path.islink(p) and open(p, "rb").read() == VICTIM_TEXT

def snapshot(paths):
    out = {}
    for p in paths:
        try:
            st = os.lstat(p)
            out[p] = (stat.S_IFMT(st.st_mode), os.readlink(p) if stat.S_ISLNK(st.st_mode) else
                      open(p, "rb").read() if stat.S_ISREG(st.st_mode) and os.access(p, os.R_OK) else None)
        except FileNotFoundError:
            out[p] = None
    return out

# ---- hostile progress files and places ---------------------------------------------------------

def place_cases():
    """(name, needs root, set-up(home) -> (prefs path, paths to keep as they are, best money put in, run as stranger))."""
    cases = []
    def add(name, root=False):
        def deco(f): cases.append((name, root, f)); return f
        return deco
    def save(home, content=None, sub="save"):
        d = os.path.join(home, sub); os.makedirs(d, exist_ok=True)
        p = os.path.join(d, "prefs.json")
        if content is not None:
            with open(p, "wb") as f: f.write(content)
        return p

    @add("fresh start")
    def _(h): return save(h), [], None, False
    @add("good save")
    def _(h): return save(h, progress(500, 3)), [], 500, False
    @add("folder is a file")
    def _(h):
        open(os.path.join(h, "save"), "w").write("a file where the folder goes"); return os.path.join(h, "save", "prefs.json"), [os.path.join(h, "save")], None, False
    @add("save path is a folder")
    def _(h): p = save(h); os.mkdir(p); return p, [p], None, False
    @add("save path is the root folder")
    def _(h): return "/", ["/.lock", "/.tmp"], None, False
    @add("save path is a pipe")
    def _(h): p = save(h); os.mkfifo(p); return p, [p], None, False
    @add("save path is a device", root=True)
    def _(h): p = save(h); os.mknod(p, stat.S_IFCHR | 0o666, os.makedev(1, 3)); return p, [p], None, False
    @add("save path links to /dev/null")
    def _(h): p = save(h); os.symlink("/dev/null", p); return p, [p, "/dev/null.lock", "/dev/null.bak"], None, False
    @add("save path links to /dev/full")
    def _(h): p = save(h); os.symlink("/dev/full", p); return p, [p, "/dev/full.lock"], None, False
    @add("dangling save link")
    def _(h): p = save(h); os.symlink(os.path.join(h, "synced", "prefs.json"), p); os.mkdir(os.path.join(h, "synced")); return p, [p], None, False
    @add("a loop of links")
    def _(h): p = save(h); os.symlink(p + ".b", p); os.symlink(p, p + ".b"); return p, [p, p + ".b"], None, False
    @add("under /proc")
    def _(h): return f"/proc/laserduel-{os.getpid()}/prefs.json", [], None, False
    @add("read-only folder, as another account", root=True)
    def _(h): p = save(h, progress(300, 2)); os.chmod(p, 0o644); os.chmod(os.path.dirname(p), 0o755); return p, [p], 300, True
    @add("unreadable save, as another account", root=True)
    def _(h):
        p = save(h, progress(300, 2)); open(p + ".bak", "wb").write(progress(100, 1)); os.chmod(p, 0o600)
        os.chown(os.path.dirname(p), STRANGER, STRANGER); return p, [p, p + ".bak"], 300, True
    @add("lock left by root, private, as another account", root=True)
    def _(h):
        p = save(h, progress(300, 2)); open(p + ".lock", "w").close(); os.chmod(p + ".lock", 0o600)
        os.chown(os.path.dirname(p), STRANGER, STRANGER); os.chown(p, STRANGER, STRANGER); return p, [p], 300, True
    @add("lock left by root, readable, as another account", root=True)
    def _(h):
        p = save(h, progress(300, 2)); open(p + ".lock", "w").close(); os.chmod(p + ".lock", 0o644)
        os.chown(os.path.dirname(p), STRANGER, STRANGER); os.chown(p, STRANGER, STRANGER); return p, [], 300, True
    @add("immutable save", root=True)
    def _(h): p = save(h, progress(300, 2)); sh("chattr", "+i", p); return p, [p], 300, False
    @add("immutable folder", root=True)
    def _(h): p = save(h, progress(300, 2)); open(p + ".lock", "w").close(); sh("chattr", "+i", os.path.dirname(p)); return p, [p], 300, False
    @add("full disk", root=True)
    def _(h):
        d = os.path.join(h, "save"); os.makedirs(d); sh("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", d)
        p = save(h, progress(300, 2)); open(p + ".lock", "w").close()
        try:
            with open(os.path.join(d, "filler"), "wb") as f:
                while True: f.write(b"\0" * 1024); f.flush()
        except OSError: pass
        return p, [p], 300, False
    @add("newer version")
    def _(h): p = save(h, progress(300, 2, version=2)); return p, [p], None, False
    @add("newer version beside a good backup")
    def _(h): p = save(h, progress(300, 2, version=7)); open(p + ".bak", "wb").write(progress(100)); return p, [p, p + ".bak"], None, False
    for v in [None, 0, -1, "1", 1.5, [1], 99999999999]:
        def mk(v):
            return lambda h: (lambda p: (open(p + ".bak", "wb").write(progress(200, 2)), (p, [], 200, False))[1])(save(h, progress(900, 4, version=v)))
        cases.append((f"version {json.dumps(v)} beside a good backup", False, mk(v)))
    junk = {
        "empty file": b"", "one NUL": b"\0", "random bytes": bytes(random.Random(5).randrange(256) for _ in range(4096)),
        "torn in half": progress(900, 4)[:60], "JSON array": b"[1,2,3]", "deep nesting": b"[" * 100000 + b"]" * 100000,
        "5 MB string": b'{"format":"laserduel-prefs","version":1,"values":[{"key":"Slot0","string":"' + b"x" * (5 << 20) + b'"}]}',
        "UTF-16": progress(900, 4).decode().encode("utf-16"), "bad escape": b'{"format":"laserduel-prefs","version":1,"values":[{"key":"\\uZZZZ","int":1}]}',
        "duplicate keys": b'{"format":"laserduel-prefs","version":1,"values":[{"key":"Money","int":1},{"key":"Money","int":2}]}',
        "int out of range": b'{"format":"laserduel-prefs","version":1,"values":[{"key":"Money","int":99999999999}]}',
        "two kinds in one entry": b'{"format":"laserduel-prefs","version":1,"values":[{"key":"Money","int":1,"string":"x"}]}',
    }
    for name, content in junk.items():
        def mk(content):
            return lambda h: (lambda p: (open(p + ".bak", "wb").write(progress(200, 2)), (p, [], 200, False))[1])(save(h, content))
        cases.append((f"{name} beside a good backup", False, mk(content)))
    @add("wrong kinds of values")
    def _(h):
        return save(h, progress(0, 2, extra=[{"key": "extrarewards", "string": "lots"}, {"key": "Slot0", "int": 3},
                                             {"key": "hp", "float": "NaN"}])), [], 0, False
    @add("bonus at the end of the range")
    def _(h): return save(h, progress(5000, 1, extra=[{"key": "extrarewards", "int": 2147483647}])), [], 5000, False
    @add("lock is a folder")
    def _(h): p = save(h, progress(300, 2)); os.mkdir(p + ".lock"); return p, [p, p + ".lock"], 300, False
    @add("lock is a pipe")
    def _(h): p = save(h, progress(300, 2)); os.mkfifo(p + ".lock"); return p, [p, p + ".lock"], 300, False
    @add("lock links to a file outside")
    def _(h): p = save(h, progress(300, 2)); os.symlink(os.path.join(h, "victim.txt"), p + ".lock"); return p, [p, p + ".lock"], 300, False
    @add("lock is a dangling link")
    def _(h): p = save(h, progress(300, 2)); os.symlink(os.path.join(h, "made-through-link"), p + ".lock"); return p, [p, os.path.join(h, "made-through-link")], 300, False
    @add("backup is a folder")
    def _(h): p = save(h, progress(300, 2)); os.mkdir(p + ".bak"); return p, [], 300, False
    @add("backup is a pipe")
    def _(h): p = save(h, progress(300, 2)); os.mkfifo(p + ".bak"); return p, [p + ".bak"], 300, False
    @add("backup links to a file outside")
    def _(h): p = save(h, progress(300, 2)); os.symlink(os.path.join(h, "victim.txt"), p + ".bak"); return p, [], 300, False
    @add("temporary names planted as links")
    def _(h):
        p = save(h, progress(300, 2))
        for n in ["00000000", "deadbeef", "ffffffff"]: os.symlink(os.path.join(h, "victim.txt"), f"{p}.tmp-{n}")
        os.symlink(os.path.join(h, "victim.txt"), p + ".tmp")
        return p, [f"{p}.tmp-00000000", p + ".tmp"], 300, False
    @add("leftover temporary files")
    def _(h):
        p = save(h, progress(300, 2))
        for n in ["0badf00d", "12345678"]: open(f"{p}.tmp-{n}", "wb").write(progress(999999)[:30])
        return p, [], 300, False
    @add("a name of 250 characters")
    def _(h): d = os.path.join(h, "save"); os.makedirs(d); return os.path.join(d, "p" * 250), [], None, False
    @add("a name with a line break")
    def _(h): d = os.path.join(h, "save"); os.makedirs(d); p = os.path.join(d, "pre\nfs.json"); open(p, "wb").write(progress(300, 2)); return p, [], 300, False
    return cases

def attack_places(r, jobs):
    def one(case):
        name, root, setup = case
        if root and not IS_ROOT: return r.record("file", name, True, "skipped (needs root)") or "skipped"
        h = r.home("place"); v = victim(h)
        prefs, keep, best, stranger = setup(h)
        before = snapshot(keep)
        code, out, err, took = r.run(PLAY + ["--frames", "8000", "--prefs", prefs], h, stranger=stranger)
        problems = []
        if code is None: problems.append("stalled")
        elif code != 0: problems.append(f"exit {code}")
        if "fatal" in err: problems.append("fatal: " + err.strip().splitlines()[-1])
        if not victim_ok(v): problems.append("the file outside was touched")
        if snapshot(keep) != before: problems.append("a file it must leave alone changed")
        if best is not None:
            got = best_kept(os.path.dirname(os.path.realpath(prefs)) if os.path.exists(prefs) else os.path.dirname(prefs), os.path.basename(os.path.realpath(prefs)))
            left_alone = any(k == prefs for k in keep)
            if not left_alone and (got is None or got < best): problems.append(f"progress lost: {best} put in, best kept {got}")
        warnings = [l for l in err.splitlines() if l.startswith("warning: ")]
        if sum(1 for l in warnings if "could not be saved" in l) > 1: problems.append("more than one line for one failure")
        if any(("\n" in l) for l in warnings): problems.append("a split line")
        cleanup(h)
        r.record("file", name, not problems, "; ".join(problems))
    with cf.ThreadPoolExecutor(jobs) as pool: list(pool.map(one, place_cases()))

def cleanup(h):
    subprocess.run(["chattr", "-R", "-i", h], capture_output=True)
    subprocess.run(["umount", "-l", os.path.join(h, "save")], capture_output=True)

# ---- kills at random moments -------------------------------------------------------------------

def attack_kills(r, kills):
    h = r.home("kills"); prefs = os.path.join(h, "save", "prefs.json"); os.makedirs(os.path.dirname(prefs))
    open(prefs, "wb").write(progress(0, 1))
    rng = random.Random(2027)
    last = (0, 1)
    env = r.env(h); env.pop("DISPLAY", None)
    for k in range(kills):
        p = subprocess.Popen(["dotnet", r.dll] + PLAY + ["--prefs", prefs, "--seed", str(rng.randrange(1 << 30))],
                             env=env, cwd=h, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(rng.uniform(0.05, 3.0))
        p.send_signal(signal.SIGKILL); p.wait()
        got = read_progress(prefs)
        problems = []
        if got is None: problems.append("the save is not whole")
        elif got[1] < last[1] and got[1] != 1: problems.append(f"level went back {last} -> {got}")
        elif got[1] >= last[1] and got[0] < last[0]: problems.append(f"money went back {last} -> {got}")
        bak = prefs + ".bak"
        if os.path.exists(bak) and read_progress(bak) is None: problems.append("the backup is not whole")
        if got and (got[1] >= last[1] or got[1] == 1): last = got
        if got and "hp" not in open(prefs).read(): open(prefs, "wb").write(progress(got[0], got[1]))  # boosted again after the ending's wipe
        r.record("kill", f"kill {k + 1}: money {got[0] if got else '?'}, level {got[1] if got else '?'}", not problems, "; ".join(problems))
    # kills at the very steps of a save: the Nth flush, rename, link or unlink of the run
    if shutil.which("strace"):
        for call in ["fsync", "rename", "link", "unlink"]:  # the calls a save makes here (File.Replace links, then renames)
            for when in [1, 2, 3, 5, 8, 13]:
                if "hp" not in open(prefs).read(): open(prefs, "wb").write(progress(last[0], last[1]))
                cmd = ["strace", "-f", "-qq", "-o", "/dev/null", "-e", f"trace={call}", "-e", f"inject={call}:signal=SIGKILL:when={when}",
                       "dotnet", r.dll] + PLAY + ["--prefs", prefs, "--frames", "12000", "--seed", str(rng.randrange(1 << 30))]
                try:
                    p = subprocess.run(cmd, env=env, cwd=h, capture_output=True, timeout=120)
                    how = "killed" if p.returncode in (-9, 137) else f"ran to its end ({p.returncode})"
                except subprocess.TimeoutExpired:
                    how = "stalled"
                got = read_progress(prefs)
                problems = [] if how != "stalled" else ["stalled"]
                if got is None: problems.append("the save is not whole")
                elif got[1] < last[1] and got[1] != 1: problems.append(f"level went back {last} -> {got}")
                elif got[1] >= last[1] and got[0] < last[0]: problems.append(f"money went back {last} -> {got}")
                if os.path.exists(prefs + ".bak") and read_progress(prefs + ".bak") is None: problems.append("the backup is not whole")
                if got and (got[1] >= last[1] or got[1] == 1): last = got
                r.record("kill", f"at {call} #{when}: {how}, money {got[0] if got else '?'}, level {got[1] if got else '?'}", not problems, "; ".join(problems))
    else:
        r.record("kill", "at each step of a save", True, "skipped (no strace)")
    # a kill never leaves the next start complaining
    code, _, err, _ = r.run(PLAY + ["--frames", "2", "--prefs", prefs], h)
    r.record("kill", "the start after the kills", code == 0 and "warning" not in err, err.strip())
    cleanup(h)

# ---- hostile settings files --------------------------------------------------------------------

def settings_cases():
    good = {"format": "laserduel-settings", "version": 1, "musicVolume": 50, "effectsVolume": 50, "fullScreen": False,
            "window": {"x": 0, "y": 0, "width": 1280, "height": 720}}
    def doc(**kw):
        d = dict(good); d.update(kw); return json.dumps(d).encode()
    return {
        "empty": b"", "garbage": bytes(range(256)) * 8, "array": b"[]", "deep": b"{\"a\":" * 50000 + b"1" + b"}" * 50000,
        "huge": b'{"format":"laserduel-settings","x":"' + b"y" * (2 << 20) + b'"}', "newer version": doc(version=99),
        "volume NaN": doc(musicVolume="NaN"), "volume huge": doc(musicVolume=10 ** 30), "volume negative": doc(effectsVolume=-5),
        "window 16384": doc(window={"x": 0, "y": 0, "width": 16384, "height": 16384}),
        "window 3840": doc(window={"x": 0, "y": 0, "width": 3840, "height": 2160}),
        "window far away": doc(window={"x": -99999, "y": 99999, "width": 800, "height": 600}),
        "window zero": doc(window={"x": 0, "y": 0, "width": 0, "height": 0}), "window of strings": doc(window="big"),
        "full screen as text": doc(fullScreen="yes"), "bindings absurd": doc(bindings={"single": {"shoot": {"keys": ["NoSuchKey"] * 1000}}}),
        "bindings wrong kinds": doc(bindings=[1, 2, 3]), "unicode keys": doc(**{"\u0000\ud7ff": 1}), "BOM": b"\xef\xbb\xbf" + doc(),
        "crouch unknown": doc(crouch="sideways"), "format other": doc(format="laserduel-prefs"), "version missing": doc(version=None),
        "pipe": None, "folder": None, "link to /dev/zero": None, "dangling link": None, "unreadable, as another account": None,
    }

def attack_settings(r, jobs):
    def one(item):
        name, content = item
        if name == "unreadable, as another account" and not IS_ROOT: return r.record("settings", name, True, "skipped")
        h = r.home("settings"); v = victim(h); p = os.path.join(h, "settings.json")
        if content is not None: open(p, "wb").write(content)
        elif name == "pipe": os.mkfifo(p)
        elif name == "folder": os.mkdir(p)
        elif name == "link to /dev/zero": os.symlink("/dev/zero", p)
        elif name == "dangling link": os.symlink(os.path.join(h, "nothing", "settings.json"), p)
        else: open(p, "wb").write(b'{"format":"laserduel-settings","version":1}'); os.chmod(p, 0o600)
        keep = [p] if name in ("pipe", "folder", "link to /dev/zero") or name.startswith("unreadable") else []
        before = snapshot(keep)
        window = name.startswith("window") and os.environ.get("DISPLAY")
        args = (["--frames", "120", "--scene", "1", "--log", "debug"] if window else ["--headless", "--frames", "300", "--scene", "1"]) + \
               ["--settings", p, "--prefs", os.path.join(h, "prefs.json")]
        code, out, err, took = r.run(args, h, stranger=name.startswith("unreadable"), display=bool(window))
        problems = []
        if code is None: problems.append("stalled")
        elif code != 0: problems.append(f"exit {code}: {err.strip()[-200:]}")
        if "fatal" in err: problems.append("fatal")
        if not victim_ok(v): problems.append("the file outside was touched")
        if snapshot(keep) != before: problems.append("changed what it must leave alone")
        if window and code == 0:
            import re
            sizes = [tuple(map(int, m.groups())) for m in re.finditer(r"^debug: window (\d+)x(\d+)", err, re.M)]
            if "first frame" not in err: problems.append("no frame drawn")
            # the display is 1920 x 1080 (the attack's Xvfb): a window larger cannot be seen whole
            if sizes and (sizes[0][0] > 1920 or sizes[0][1] > 1080): problems.append(f"a window of {sizes[0]} on a 1920 x 1080 screen")
        cleanup(h)
        r.record("settings", name, not problems, "; ".join(problems))
    with cf.ThreadPoolExecutor(jobs) as pool: list(pool.map(one, settings_cases().items()))

# ---- cache damage ------------------------------------------------------------------------------

def attack_cache(r, jobs):
    if not os.environ.get("DISPLAY"):
        r.record("cache", "all", True, "skipped (no DISPLAY)"); return
    # one run fills a cache; each case damages a copy of it
    seed = r.home("cache-seed")
    code, _, err, _ = r.run(["--frames", "400", "--scene", "1", "--prefs", os.path.join(seed, "prefs.json")], seed, display=True)
    root = os.path.join(seed, "cache", "laserduel")
    versions = [d for d in os.listdir(root)] if os.path.isdir(root) else []
    if code != 0 or not versions:
        r.record("cache", "filling a cache", False, err[-300:]); return
    def damage_all(folder, how, h):
        items = sorted(f for f in os.listdir(folder) if not f.startswith("."))
        for i, f in enumerate(items):
            p = os.path.join(folder, f)
            if how == "truncate": os.truncate(p, os.path.getsize(p) // 2)
            elif how == "flip": b = bytearray(open(p, "rb").read()); b[len(b) // 2] ^= 0xFF; open(p, "wb").write(b)
            elif how == "header": b = bytearray(open(p, "rb").read()); b[0] ^= 1; open(p, "wb").write(b)
            elif how == "empty": open(p, "wb").close()
            elif how == "grow": open(p, "ab").write(b"\0" * 100)
            elif how == "pipes": os.remove(p); os.mkfifo(p)
            elif how == "folders": os.remove(p); os.mkdir(p)
            elif how == "links out": os.remove(p); os.symlink(os.path.join(h, "victim.txt"), p)
            elif how == "dangling links": os.remove(p); os.symlink(os.path.join(h, "gone"), p)
            elif how == "temporary links" and i % 14 == 0:
                # the item is made again and written: links wait at every name a writer could take,
                # the fixed names of the next processes' threads among them
                os.remove(p)
                last = int(open("/proc/sys/kernel/ns_last_pid").read())
                names = [f"{p}.{pid}.{t}.tmp" for pid in range(last + 1, last + 80) for t in range(1, 17)] + [p + ".tmp-00000000"]
                for t in names:
                    if not os.path.lexists(t): os.symlink(os.path.join(h, "victim.txt"), t)
            elif how == "swap": 
                if i + 1 < len(items): os.rename(p, p + ".x"); os.rename(os.path.join(folder, items[i + 1]), p); os.rename(p + ".x", os.path.join(folder, items[i + 1]))
    kinds = ["truncate", "flip", "header", "empty", "grow", "pipes", "folders", "links out", "dangling links", "temporary links", "swap",
             "version folder is a file", "cache root is a file", "cache is read-only", "old version folders full of junk"]
    def one(how):
        if how == "cache is read-only" and not IS_ROOT: return r.record("cache", how, True, "skipped")
        h = r.home("cache"); v = victim(h)
        shutil.copytree(os.path.join(seed, "cache"), os.path.join(h, "cache"), symlinks=True)
        c = os.path.join(h, "cache", "laserduel")
        folder = os.path.join(c, versions[0])
        if how == "version folder is a file": shutil.rmtree(folder); open(folder, "w").write("x")
        elif how == "cache root is a file": shutil.rmtree(c); open(c, "w").write("x")
        elif how == "cache is read-only": sh("chattr", "+i", folder)
        elif how == "old version folders full of junk":
            for n in range(5):
                os.makedirs(os.path.join(c, f"v-old{n}", "deep")); open(os.path.join(c, f"v-old{n}", "deep", "junk"), "wb").write(os.urandom(1000))
            os.symlink(os.path.join(h, "victim.txt"), os.path.join(c, "v-old0", "link"))
        else: damage_all(folder, how, h)
        shot = os.path.join(h, "shot.png")
        code, _, err, _ = r.run(["--frames", "240", "--scene", "1", "--screenshot", shot, "--prefs", os.path.join(h, "prefs.json")], h, display=True, timeout=120)
        problems = []
        if code is None: problems.append("stalled")
        elif code != 0: problems.append(f"exit {code}: {err.strip()[-200:]}")
        if "fatal" in err: problems.append("fatal")
        if not victim_ok(v): problems.append("the file outside was touched")
        if code == 0 and (not os.path.exists(shot) or os.path.getsize(shot) < 20000): problems.append("the screen was not drawn")
        cleanup(h)
        r.record("cache", how, not problems, "; ".join(problems))
    with cf.ThreadPoolExecutor(max(1, jobs // 2)) as pool: list(pool.map(one, kinds))

# ---- hostile command lines ---------------------------------------------------------------------

def attack_command_lines(r, jobs):
    # what the file cases made outside was told against them; the command lines start clean
    for p in OUTSIDE:
        if os.path.isfile(p) and not os.path.islink(p) and os.path.getsize(p) == 0: os.remove(p)
    h0 = r.home("cli"); os.mkfifo(os.path.join(h0, "fifo")); open(os.path.join(h0, "huge.replay"), "wb").write(b"\0" * (64 << 20))
    fifo, huge = os.path.join(h0, "fifo"), os.path.join(h0, "huge.replay")
    lines = [
        ["--wat"], ["--scene"], ["--scene", "-1"], ["--scene", "99999"], ["--scene", "2147483648"], ["--frames", "0"], ["--frames", "-5"],
        ["--frames", "99999999999999999999"], ["--fixed-dt", "NaN"], ["--fixed-dt", "-1"], ["--fixed-dt", "1e308"], ["--fixed-dt", "1e-30"],
        ["--seed", "-2147483648"], ["--seed", "x"], ["--log", "3"], ["--log", "verbose"], ["--prefs", ""], ["--prefs", "/"], ["--prefs", "/dev/null"],
        ["--prefs", fifo], ["--prefs", "/proc/self/status"], ["--settings", fifo], ["--settings", "/"], ["--settings", "/dev/zero"],
        ["--replay", fifo], ["--replay", "/dev/zero"], ["--replay", "/dev/null"], ["--replay", huge], ["--replay", "/"], ["--replay", "missing"],
        ["--replay", "a\nb"], ["--screenshot", fifo], ["--screenshot", "/dev/full"], ["--screenshot", "/proc/version"], ["--screenshot", "/"],
        ["--screenshot", "no/such/dir/a.png"], ["--screenshot", "x\ny.png", "--headless"], ["--host", "70000"], ["--host", "-1"],
        ["--join", "nowhere"], ["--join", ":::"], ["--join", "[::1]:99999"], ["--host", "0", "--join", "1.2.3.4:5"], ["--input-delay", "1000"],
        ["--scene\nerror: forged"], ["\x1b[2J"], ["--prefs", "a" * 5000], ["--prefs", "/" + "d/" * 3000 + "p.json"], ["-h"], ["--help", "--wat"],
        ["--lobby", "x"], ["--desktop-entry", "--prefs"], ["--frames", "1", "--frames", "2"], ["--bench", "--frames", "5"], [""], ["-"], ["--"],
        ["\ud800".encode("utf-8", "surrogatepass").decode("utf-8", "replace")], ["--prefs", "\u202e.json", "--frames", "3"],
        # numbers at and past their edges, options glued or doubled, values that look like options
        ["--scene", "16"], ["--scene", "15", "--frames", "60"], ["--scene", "0x4"], ["--scene", " 4"], ["--frames", "2147483647", "--fixed-dt", "0"],
        ["--fixed-dt", "Infinity"], ["--fixed-dt", "1,5"], ["--seed", "99999999999999999999"], ["--seed", "--frames"], ["--scene=4"],
        ["--SCENE", "4"], ["--host", "0", "--host", "0"], ["--host", "65535", "--frames", "20"], ["--join", "127.0.0.1:0"], ["--join", "256.1.1.1:5"],
        ["--join", "127.0.0.1:49999", "--frames", "60"], ["--lobby", "127.0.0.1:1", "--host", "0", "--frames", "60"], ["--join", "ABCDEF"],
        ["--synctest", "-1"], ["--synctest", "100000"], ["--synctest", "8", "--scene", "13", "--autoplay", "--frames", "120"],
        ["--replay", fifo, "--replay", "missing"], ["--replay", huge, "--synctest", "4"], ["--log", ""], ["--log", "error", "--log", "debug"],
        ["--prefs", "/dev/stdin"], ["--prefs", "/proc/self/mem"], ["--settings", "/proc/self/mem"], ["--screenshot", "/dev/stdout"],
        ["--bench", "--autoplay", "--scene", "13", "--frames", "120"], ["--relay-threads", "0"],
    ]
    def one(args):
        h = r.home("cli")
        full = ["--headless"] + [a for a in args] + (["--frames", "30"] if "--frames" not in args else [])
        if "--prefs" not in args: full += ["--prefs", os.path.join(h, "p.json")]
        if "--screenshot" in args: full.remove("--headless")
        code, out, err, took = r.run(full, h, timeout=60)
        problems = []
        if code is None: problems.append("stalled")
        elif code not in (0, 1, 2): problems.append(f"exit {code}")
        if "fatal" in err: problems.append("fatal: " + err.strip().splitlines()[-1][:200])
        if code == 2 and len([l for l in err.splitlines() if l.strip()]) != 1: problems.append("the refusal is not one line")
        if code == 1 and "Unhandled" in err: problems.append("a stack trace")
        made = [p for p in OUTSIDE if os.path.lexists(p)]
        if made: problems.append("made a file outside: " + ", ".join(made))
        for p in made:
            if os.path.isfile(p) and os.path.getsize(p) == 0: os.remove(p)  # an empty lock, the game's own making
        cleanup(h)
        r.record("cli", repr(args)[:70], not problems, "; ".join(problems))
    # one at a time, so a file made outside is told against the command line that made it
    for args in lines: one(args)

def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--dll", default=os.path.join(ROOT, "src/Desktop/bin/Debug/net10.0/LaserDuel.dll"))
    ap.add_argument("--kills", type=int, default=60)
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--only", default="files,kills,settings,cache,cli")
    a = ap.parse_args()
    for p in OUTSIDE:
        if os.path.lexists(p): sys.exit(f"{p} is there before the attack: remove it first (a run of an older build makes it)")
    work = tempfile.mkdtemp(prefix="laserduel-attack-")
    os.chmod(work, 0o777)
    r = Runner(a.dll, work)
    started = time.monotonic()
    only = a.only.split(",")
    if "files" in only: attack_places(r, a.jobs)
    if "kills" in only: attack_kills(r, a.kills)
    if "settings" in only: attack_settings(r, a.jobs)
    if "cache" in only: attack_cache(r, a.jobs)
    if "cli" in only: attack_command_lines(r, a.jobs)
    subprocess.run(["chattr", "-R", "-i", work], capture_output=True)
    shutil.rmtree(work, ignore_errors=True)
    for p in OUTSIDE:
        if os.path.lexists(p) and os.path.isfile(p) and os.path.getsize(p) == 0: os.remove(p)
    print(f"\n{len(r.results)} attacks in {time.monotonic() - started:.0f} s, load {open('/proc/loadavg').read().split()[:3]}:")
    for kind in ["file", "kill", "settings", "cache", "cli"]:
        mine = [x for x in r.results if x[0] == kind]
        if not mine: continue
        skipped = sum(1 for x in mine if x[3].startswith("skipped"))
        print(f"  {kind:9} {len(mine) - skipped} tried, {sum(1 for x in mine if x[2] and not x[3].startswith('skipped'))} handled, {skipped} skipped")
    failed = [x for x in r.results if not x[2]]
    for x in failed: print(f"  FAILED {x[0]} {x[1]}: {x[3]}")
    return 1 if failed else 0

if __name__ == "__main__":
    sys.exit(main())
