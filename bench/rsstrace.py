#!/usr/bin/env python3
"""Where the resident size rises: runs the game, reads its resident size every few milliseconds and
keeps its log lines beside, stamped on the same clock, then lists each rise with what the game was
doing when it came.

    bench/rsstrace.py OUT_FOLDER SECONDS -- dotnet GAME.dll --autoplay --log debug ...   (DISPLAY set)
    bench/rsstrace.py --report OUT_FOLDER                 (the table of a run again)

Writes OUT_FOLDER/rss.csv (ms, resident MB, of it anonymous MB, file MB, peak MB) and
OUT_FOLDER/log.txt (ms, line), prints the rises of 2 MB or more within 250 ms, each with the log
lines of its moment, and, when gnuplot is installed, draws OUT_FOLDER/rss.png.
"""
import os
import subprocess
import sys
import threading
import time

STEP = 0.005
RISE_MB = 2.0
WINDOW_MS = 250


def status(pid):
    v = {}
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            k, _, rest = line.partition(":")
            if k in ("VmRSS", "RssAnon", "RssFile", "VmHWM"):
                v[k] = int(rest.split()[0]) / 1024
    return v


def run(out, seconds, cmd):
    os.makedirs(out, exist_ok=True)
    t0 = time.monotonic()
    proc = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, bufsize=1)
    lines = []

    def read():
        for line in proc.stdout:
            lines.append((1000 * (time.monotonic() - t0), line.rstrip("\n")))

    reader = threading.Thread(target=read, daemon=True)
    reader.start()
    rows = []
    try:
        while time.monotonic() - t0 < seconds and proc.poll() is None:
            try:
                v = status(proc.pid)
            except (FileNotFoundError, ProcessLookupError):
                break
            if "VmRSS" in v:
                rows.append((1000 * (time.monotonic() - t0), v["VmRSS"], v.get("RssAnon", 0), v.get("RssFile", 0), v["VmHWM"]))
            time.sleep(STEP)
    finally:
        proc.terminate()
        try:
            proc.wait(5)
        except subprocess.TimeoutExpired:
            proc.kill()
        reader.join(2)
    with open(os.path.join(out, "rss.csv"), "w") as f:
        f.write("ms,rss_mb,anon_mb,file_mb,hwm_mb\n")
        for r in rows:
            f.write("%.1f,%.2f,%.2f,%.2f,%.2f\n" % r)
    with open(os.path.join(out, "log.txt"), "w") as f:
        for t, l in lines:
            f.write("%.1f\t%s\n" % (t, l))


def report(out):
    rows = [tuple(map(float, l.split(","))) for l in open(os.path.join(out, "rss.csv")).readlines()[1:]]
    log = []
    for l in open(os.path.join(out, "log.txt")):
        t, _, text = l.rstrip("\n").partition("\t")
        log.append((float(t), text))
    if not rows:
        print("no samples")
        return
    gaps = sorted(b[0] - a[0] for a, b in zip(rows, rows[1:]))
    print(f"{len(rows)} samples over {rows[-1][0] / 1000:.1f} s, interval median {gaps[len(gaps) // 2]:.1f} ms; "
          f"peak {rows[-1][4]:.1f} MB, resident at the end {rows[-1][1]:.1f} MB")
    # a rise: from a low point, the resident size climbs RISE_MB or more within WINDOW_MS
    i = 0
    while i < len(rows):
        j = i
        best = i
        while j + 1 < len(rows) and rows[j + 1][0] - rows[i][0] <= WINDOW_MS:
            j += 1
            if rows[j][1] > rows[best][1]:
                best = j
        rise = rows[best][1] - rows[i][1]
        if rise >= RISE_MB:
            # carry on while it keeps climbing
            while best + 1 < len(rows) and rows[best + 1][1] >= rows[best][1]:
                best += 1
            a, b = rows[i], rows[best]
            # then how far it falls back within a second: a spike, or the new line
            after = [r[1] for r in rows if b[0] < r[0] <= b[0] + 1000]
            low = min(after) if after else b[1]
            print(f"\n{a[0] / 1000:8.2f}-{b[0] / 1000:.2f} s  {a[1]:6.1f} -> {b[1]:6.1f} MB  (+{b[1] - a[1]:.1f}: anon "
                  f"+{b[2] - a[2]:.1f}, file +{b[3] - a[3]:.1f}), a second later {low:.1f}, peak {b[4]:.1f}")
            for t, text in log:
                if a[0] - 60 <= t <= b[0] + 20:
                    print(f"    {t / 1000:8.3f}  {text[:150]}")
            i = best + 1
        else:
            i += 1
    if subprocess.run(["which", "gnuplot"], capture_output=True).returncode == 0:
        plot = f"""
set terminal pngcairo size 1400,500 font ",10"
set output '{out}/rss.png'
set datafile separator ','
set key top left
set xlabel 'seconds'
set ylabel 'MB'
set grid
plot '{out}/rss.csv' every ::1 using ($1/1000):2 with lines title 'resident', \\
     '' every ::1 using ($1/1000):3 with lines title 'anonymous', \\
     '' every ::1 using ($1/1000):5 with lines title 'peak'
"""
        subprocess.run(["gnuplot"], input=plot, text=True)


if __name__ == "__main__":
    if sys.argv[1] == "--report":
        report(sys.argv[2])
    else:
        sep = sys.argv.index("--")
        run(sys.argv[1], float(sys.argv[2]), sys.argv[sep + 1:])
        report(sys.argv[1])
