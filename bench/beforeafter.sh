#!/usr/bin/env bash
# The cost of a match frame and of an 8-frame rollback in two builds of the game, alternating runs so
# both meet the same load. BEFORE is a clone at the older commit, AFTER this worktree; both built
# Release beforehand (dotnet build -c Release bench/LaserDuel.Bench); BenchmarkDotNet runs in process,
# so nothing is rebuilt between rounds. ROUNDS=3 by default.
set -u
BEFORE=${1:?usage: bench/beforeafter.sh BEFORE_CLONE [AFTER_TREE]}
AFTER=${2:-$(cd "$(dirname "$0")/.." && pwd)}
ROUNDS=${ROUNDS:-3}
OUT=$(mktemp -d /tmp/laserduel-beforeafter.XXXX)
echo "raw output in $OUT"
run() { # tree label round
  local dll=$1/bench/LaserDuel.Bench/bin/Release/net10.0/LaserDuel.Bench.dll
  (cd "$OUT" && uptime > "$OUT/$2.$3.txt" && dotnet "$dll" --inProcess --filter '*Rollback.Resimulate8*' '*Rollback.Step8*' '*HotPaths.ArenaFrame*' \
     --warmupCount 5 --iterationCount 15 --launchCount 1 --exporters json --artifacts "$OUT/$2.$3" >> "$OUT/$2.$3.txt" 2>&1)
  uptime >> "$OUT/$2.$3.txt"
}
for r in $(seq 1 "$ROUNDS"); do
  run "$BEFORE" before "$r"
  run "$AFTER" after "$r"
done
# each run's median (ns) from its JSON report, then the median over the rounds
python3 - "$OUT" <<'PY'
import glob, json, statistics, sys
out = sys.argv[1]
rows = {}
for side in ("before", "after"):
    for f in sorted(glob.glob(f"{out}/{side}.*/results/*.json")):
        for b in json.load(open(f))["Benchmarks"]:
            rows.setdefault((b["Method"], side), []).append(b["Statistics"]["Median"])
for m in ("ArenaFrame", "Step8", "Resimulate8"):
    b, a = rows.get((m, "before"), []), rows.get((m, "after"), [])
    if not b or not a: continue
    mb, ma = statistics.median(b), statistics.median(a)
    print(f"{m:12} before {mb/1000:8.2f} us  after {ma/1000:8.2f} us  after/before {ma/mb:.2f}x  "
          f"(per round, us: before {[round(x/1000, 2) for x in b]}, after {[round(x/1000, 2) for x in a]})")
PY
