#!/usr/bin/env bash
# Do kept replays play as recorded, per kind and per runtime mode? Plays the ladder (scene 4, every
# implant owned and six installed; once from its first level and once from three wins below its
# last) and versus (scene 13) on the autopilot headless for FRAMES frames per seed, collects every
# replay the runs write, then plays each one with --headless --replay
# in the default runtime, without AVX2 and without any hardware intrinsics, and counts per kind
# (robot x difficulty x outcome, versus) and mode: as recorded / differs / other (refused, or failed).
# A versus run leaves for the ladder after its one match, so versus is played VERSUS_RUNS times a seed
# (seeds 100 S + i) for VERSUS_FRAMES frames, enough for that match.
#   bench/replaycheck.sh [SEED...]     (default seeds 1 2 3 4; FRAMES=20000 VERSUS_RUNS=10 VERSUS_FRAMES=4000 JOBS=4)
# REPLAYS=DIR plays the replays already in DIR (a folder an earlier run kept) instead of recording.
# PUBLISH=1 adds a fourth mode: the game published as a player gets it (ReadyToRun, as bench/run.sh).
# Needs a Release build of the game and the bench (dotnet build -c Release bench/LaserDuel.Bench);
# HELPER_CONFIG=Debug takes the bench's helper from a Debug build instead.
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
game=$root/src/Desktop/bin/Release/net10.0/LaserDuel.dll
helper=$root/bench/LaserDuel.Bench/bin/${HELPER_CONFIG:-Release}/net10.0/LaserDuel.Bench.dll
FRAMES=${FRAMES:-20000}
JOBS=${JOBS:-4}
VERSUS_RUNS=${VERSUS_RUNS:-10}
VERSUS_FRAMES=${VERSUS_FRAMES:-4000}
seeds=("$@"); [ ${#seeds[@]} -gt 0 ] || seeds=(1 2 3 4)
out=$(mktemp -d /tmp/laserduel-replaycheck.XXXX)
echo "raw output in $out; load average $(cut -d' ' -f1-3 /proc/loadavg)"
mkdir -p "$out/replays"
export out game helper
modes=(default avx2off intrinsicsoff)
if [ "${PUBLISH:-0}" = 1 ]; then
  rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)
  dotnet publish -c Release -r "$rid" --self-contained false -v q -nologo "$root/src/Desktop" -o "$out/published" >"$out/publish.log" 2>&1 ||
    { cat "$out/publish.log"; exit 1; }
  modes+=(published)
fi

if [ -n "${REPLAYS:-}" ]; then
  cp "$REPLAYS"/*.replay "$out/replays/"
else
  # one autoplay run; every replay is copied out as soon as it is written, before the folder's pruning
  record() { # scene seed frames [levels open]
    local home=$out/run-$1-$2-${4:-0}
    mkdir -p "$home/data/laserduel" "$home/config" "$home/cache"
    [ -n "${4:-}" ] && dotnet "$helper" replays progress "$home/data/laserduel/prefs.json" "$4"
    XDG_DATA_HOME=$home/data XDG_CONFIG_HOME=$home/config XDG_CACHE_HOME=$home/cache \
      dotnet "$game" --headless --autoplay --scene "$1" --seed "$2" --fixed-dt 0.016666668 --frames "$3" 2>&1 >"$home/stdout.txt" |
      while IFS= read -r line; do
        echo "$line" >>"$home/log.txt"
        case "$line" in *"replay written to "*) f=${line##*replay written to }; cp "$f" "$out/replays/s$1-seed$2-${4:-0}-$(basename "$f")";; esac
      done
  }
  export -f record
  for s in "${seeds[@]}"; do
    echo "4 $s $FRAMES 1"; echo "4 $s $FRAMES 17"
    for i in $(seq 1 "$VERSUS_RUNS"); do echo "13 $((100 * s + i)) $VERSUS_FRAMES"; done
  done | xargs -P "$JOBS" -L 1 bash -c 'record "$0" "$@"'
fi
ls "$out/replays" | wc -l | xargs echo "replays kept:"
(cd "$out/replays" && dotnet "$helper" replays kinds *.replay) >"$out/kinds.txt"

# play one replay in one runtime mode: prints "FILE MODE as-recorded|differs|other"
play() { # mode file
  local env=() dll=$game
  case "$1" in avx2off) env=(DOTNET_EnableAVX2=0);; intrinsicsoff) env=(DOTNET_EnableHWIntrinsic=0);; published) dll=$out/published/LaserDuel.dll;; esac
  local home=$out/play-$1
  mkdir -p "$home"
  env "${env[@]}" XDG_DATA_HOME=$home XDG_CONFIG_HOME=$home XDG_CACHE_HOME=$home \
    dotnet "$dll" --headless --replay "$out/replays/$2" >"$home/$2.txt" 2>&1
  # the exit code with the line that goes with it; anything else (a refused file, a run that failed) is "other"
  local rc=$? r=other
  if [ $rc = 0 ] && grep -q ", as recorded$" "$home/$2.txt"; then r=as-recorded
  elif [ $rc = 1 ] && grep -q "it differs" "$home/$2.txt"; then r=differs; fi
  echo "$2 $1 $r"
}
export -f play
for m in "${modes[@]}"; do
  for f in $(ls "$out/replays"); do echo "$m $f"; done
done | xargs -P "$JOBS" -L 1 bash -c 'play $0 $1' >"$out/played.txt"

python3 - "$out" "${modes[@]}" <<'PY'
import collections, sys
out, modes = sys.argv[1], sys.argv[2:]
kind = {}
for line in open(f"{out}/kinds.txt"):
    f, *k = line.split()
    kind[f] = " ".join(x for x in k if x != "-")
count = collections.defaultdict(lambda: collections.Counter())
for line in open(f"{out}/played.txt"):
    f, mode, r = line.split()
    count[kind.get(f, "?")][(mode, r)] += 1
    count["all"][(mode, r)] += 1
print(f"{'kind':34} " + " ".join(f"{m + ' ok/differs/other':>34}" for m in modes))
for k in sorted(count, key=lambda k: (k == "all", k)):
    c = count[k]
    print(f"{k:34} " + " ".join(f"{c[(m, 'as-recorded')]:>20} / {c[(m, 'differs')]} / {c[(m, 'other')]:<6}" for m in modes))
PY
echo "load average $(cut -d' ' -f1-3 /proc/loadavg)"
