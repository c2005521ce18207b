#!/usr/bin/env python3
"""An evening in one window: the game plays itself and a hand on the keyboard takes it round the
shop, the workshop, a versus match and the ladder (with the replay of each ladder match watched from
its result screen), over and over, while the resident size is read every second.

    bench/soak.py GAME.dll OUT_FOLDER [MINUTES]     (DISPLAY set, a window manager on it)

Writes OUT_FOLDER/soak.csv (seconds, resident MB, peak MB, matches so far, scene) and
OUT_FOLDER/matches.csv (the resident size as each match starts), prints the figures and, when
gnuplot is installed, draws OUT_FOLDER/soak.png.
"""
import os
import re
import subprocess
import sys
import threading
import time

game, out = sys.argv[1], sys.argv[2]
minutes = float(sys.argv[3]) if len(sys.argv) > 3 else 30.0
os.makedirs(out, exist_ok=True)
prefs = os.path.join(out, "prefs.json")
for f in os.listdir(out):
    if f.startswith("prefs.json"):
        os.remove(os.path.join(out, f))
env = dict(os.environ, XDG_DATA_HOME=os.path.join(out, "data"), XDG_CONFIG_HOME=os.path.join(out, "config"))
log = open(os.path.join(out, "game.log"), "w")
proc = subprocess.Popen(["dotnet", game, "--autoplay", "--scene", "1", "--prefs", prefs, "--seed", "1", "--log", "debug"],
                        stderr=subprocess.PIPE, stdout=subprocess.DEVNULL, env=env, text=True, bufsize=1)
start = time.monotonic()
state = {"scene": 1, "matches": 0, "lines": []}
lock = threading.Condition()


def read_log():
    for line in proc.stderr:
        log.write(line)
        log.flush()
        with lock:
            state["lines"].append(line.rstrip("\n"))
            lock.notify_all()


threading.Thread(target=read_log, daemon=True).start()


def status(field):
    try:
        with open(f"/proc/{proc.pid}/status") as f:
            for line in f:
                if line.startswith(field):
                    return int(line.split()[1]) / 1024
    except FileNotFoundError:
        return 0.0
    return 0.0


samples, at_match = [], []


def sample():
    while proc.poll() is None:
        with lock:
            scene, matches = state["scene"], state["matches"]
        samples.append((time.monotonic() - start, status("VmRSS"), status("VmHWM"), matches, scene))
        time.sleep(1)


threading.Thread(target=sample, daemon=True).start()

LOADED = re.compile(r'^info: scene (\d+) "[^"]*" loaded$')
OPEN = re.compile(r'^debug: scene (\d+) open$')
seen = 0


def next_event(guard=180):
    """Waits for the next scene load or opening (its fade from black over): ("loaded" or "open", index)."""
    global seen
    until = time.monotonic() + guard
    with lock:
        while True:
            while seen < len(state["lines"]):
                line = state["lines"][seen]
                seen += 1
                if m := LOADED.match(line):
                    index = int(m.group(1))
                    state["scene"] = index
                    if index in (4, 13):
                        state["matches"] += 1
                        at_match.append((state["matches"], index, status("VmRSS"), time.monotonic() - start))
                    return "loaded", index
                if m := OPEN.match(line):
                    return "open", int(m.group(1))
            if proc.poll() is not None or time.monotonic() > until:
                raise SystemExit(f"the game stopped moving (last scene {state['scene']}); see {out}/game.log")
            lock.wait(0.2)


def window():
    for _ in range(100):
        r = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(proc.pid)], capture_output=True, text=True)
        if r.stdout.strip():
            return r.stdout.split()[0]
        time.sleep(0.1)
    raise SystemExit("no window")


win = None


def press(key):
    global win
    win = win or window()
    subprocess.run(["xdotool", "windowfocus", win], check=False)
    subprocess.run(["xdotool", "keydown", key], check=True)
    time.sleep(0.08)
    subprocess.run(["xdotool", "keyup", key], check=True)


end = start + minutes * 60
tour = ["shop", "workshop", "versus", "ladder"]
step = 0
where = None
ladder_matches = 0
replaying = False
# Screens take keys once open (out of their fade from black). The main menu presses Play by itself
# a second after that, the opponent screen Fight, a result screen its way on after two.
while time.monotonic() < end:
    kind, index = next_event()
    if kind == "loaded":
        if index == 4:
            if not replaying:
                ladder_matches += 1
        continue
    if index == 1:
        where = tour[step % len(tour)]
        step += 1
        ladder_matches = 0
        if where in ("shop", "workshop"):
            press("s" if where == "shop" else "w")
        elif where == "versus":
            press("v")
            time.sleep(0.2)
            press("k")
    elif index in (9, 10):
        time.sleep(3)
        press("Escape")
    elif index in (7, 8, 14):
        # a match's result: its replay once, then the ladder goes on from here
        if replaying:
            replaying = False
        else:
            replaying = True
            press("v")
    elif index == 3 and ladder_matches >= 1:
        press("Escape")

proc.terminate()
proc.wait()
time.sleep(1.5)

with open(os.path.join(out, "soak.csv"), "w") as f:
    f.write("seconds,rss_mb,peak_mb,matches,scene\n")
    for s in samples:
        f.write(f"{s[0]:.1f},{s[1]:.1f},{s[2]:.1f},{s[3]},{s[4]}\n")
with open(os.path.join(out, "matches.csv"), "w") as f:
    f.write("match,scene,rss_mb,seconds\n")
    for m in at_match:
        f.write(f"{m[0]},{m[1]},{m[2]:.1f},{m[3]:.1f}\n")

peak = max(s[2] for s in samples)
rss = {m[0]: m[2] for m in at_match}
print(f"soak: {minutes:g} min, {len(at_match)} matches (arena, versus and replays), peak {peak:.0f} MB, "
      f"resident at the end {samples[-1][1]:.0f} MB")
for n in (3, 10, 20, 30, len(at_match)):
    if n in rss:
        print(f"resident as match {n} starts: {rss[n]:.0f} MB")
if 3 in rss and 30 in rss:
    print(f"match 30 against match 3: {rss[30] / rss[3]:.3f}x")

if subprocess.run(["which", "gnuplot"], capture_output=True).returncode == 0:
    plot = f"""
set terminal pngcairo size 1100,420 font ",10"
set output '{out}/soak.png'
set datafile separator ','
set key top left
set xlabel 'minutes'
set ylabel 'MB'
set yrange [0:*]
set grid
plot '{out}/soak.csv' every ::1 using ($1/60):2 with lines lw 2 title 'resident size', \\
     '' every ::1 using ($1/60):3 with lines dt 2 title 'peak so far', \\
     '{out}/matches.csv' every ::1 using ($4/60):3 with points pt 7 ps 0.6 title 'a match starts'
"""
    subprocess.run(["gnuplot"], input=plot, text=True, check=False)
    print(f"plot: {out}/soak.png")
