#!/usr/bin/env bash
# Builds Release, measures the game against its floors and prints two tables: what the player
# sees (memory, start-up, frame intervals, CPU), then what a frame of the game's code costs.
# RUNS=N repeats each measurement N times (default 5) and reports the medians.
# PLAYER_ONLY=1 measures only what the player sees (and the test suite); SKIP_MICRO=1 leaves out the
# BenchmarkDotNet run; SKIP_SUITE=1 leaves out the test suite's wall time on a fresh clone; SOAK=30
# adds half an hour of the game touring itself in a window (bench/soak.py) and the plot of it.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
runs=${RUNS:-5}
out=$(mktemp -d "${TMPDIR:-/tmp}/laserduel-bench.XXXXXX")
# readable by all, as a checkout is: the suite's run as a user without a home reads the clone in it
chmod 755 "$out"
load_before=$(cut -d' ' -f1-3 /proc/loadavg)

echo "building Release..."
dotnet build -c Release -v q -nologo bench/LaserDuel.Bench >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
dotnet build -c Release -v q -nologo bench/BareLoop >>"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
game="$root/src/Desktop/bin/Release/net10.0/LaserDuel.dll"
host="$root/bench/LaserDuel.Bench/bin/Release/net10.0/LaserDuel.Bench.dll"
bare="$root/bench/BareLoop/bin/Release/net10.0/BareLoop.dll"
# the release build a player runs: published, compiled ahead of time; the floor built the same way
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)
dotnet publish -c Release -r "$rid" --self-contained false -v q -nologo src/Desktop -o "$out/release/game" >>"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
dotnet publish -c Release -r "$rid" --self-contained false -v q -nologo bench/BareLoop -o "$out/release/bare" >>"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
rgame="$out/release/game/LaserDuel.dll"
rbare="$out/release/bare/BareLoop.dll"

if [ -z "${DISPLAY:-}" ]; then
    n=95
    while [ -e "/tmp/.X${n}-lock" ]; do n=$((n + 1)); done
    Xvfb ":${n}" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    trap 'kill "$xvfb" 2>/dev/null || true' EXIT
    for _ in $(seq 100); do
        [ -S "/tmp/.X11-unix/X${n}" ] && break
        sleep 0.1
    done
    export DISPLAY=":${n}"
fi
export LIBGL_ALWAYS_SOFTWARE=1

# every run starts from no saved progress, so every match plays the same
prefs="$out/prefs.json"
fresh() { rm -f "$prefs" "$prefs".*; }

# keep NAME LINE-PREFIX FILE: appends this run's mean, p50, p99 and B/frame to NAME.{mean,p50,p99,bytes}
keep() {
    local f
    f=$(sed -n "s|^$2: mean \([0-9.]*\) us, p50 \([0-9.]*\) us, p99 \([0-9.]*\) us, \([0-9.]*\) B/frame|\1 \2 \3 \4|p" "$3")
    [ -n "$f" ] || { echo "no '$2' figures in $3" >&2; cat "$3" >&2; exit 1; }
    set -- "$1" $f
    echo "$2" >>"$out/$1.mean"; echo "$3" >>"$out/$1.p50"; echo "$4" >>"$out/$1.p99"; echo "$5" >>"$out/$1.bytes"
}
# keep_gc NAME FILE: collections per 10,000 frames, "gen0/gen1/gen2"
keep_gc() {
    awk '/^bench: /{f=$2} /^gc: /{gsub(",",""); printf "%.1f %.1f %.1f\n", $3*1e4/f, $5*1e4/f, $7*1e4/f}' "$2" >>"$out/$1.gc"
}
median() {
    sort -g "$out/$1" | awk '{a[NR]=$1} END {if (NR == 0) print "n/a"; else if (NR % 2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2}'
}
gc_median() { # per column
    for c in 1 2 3; do awk -v c=$c '{print $c}' "$out/$1.gc" >"$out/$1.gc$c"; done
    echo "$(median "$1.gc1")/$(median "$1.gc2")/$(median "$1.gc3")"
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.2fx", a/b; else print "-"}'; }
sum() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a+b}'; }

# autoplay goes on past the match's end: which scenes a run went through
loads() {
    grep -h -o 'scene [0-9]* "[^"]*" loaded' "$1" | sed 's/scene [0-9]* "\(.*\)" loaded/\1/' | sort | uniq -c | sort -rn |
        awk '{n = $1; $1 = ""; printf "%s%s x%d", sep, substr($0, 2), n; sep = ", "}'
}


# ---- what the player sees ---------------------------------------------------------------------
# The game runs as on a player's machine: with a sound device (OpenAL's null device, which mixes in
# real time and plays into nothing) and with its cache of made pictures and sounds in a folder of
# this run's own. Game and floor run one after the other in each round, so both see the same load.
export ALSOFT_DRIVERS=null
# Mesa keeps the shaders it compiled in a cache of its own, under XDG_CACHE_HOME unless told: one
# folder here for every run, the game's and the floor's, filled by the first one, as on a machine
# where a window has drawn before. A first start empties only the game's own cache; one row empties
# the driver's too, for the game and the floor alike.
export MESA_SHADER_CACHE_DIR="$out/shaders"
cache="$out/cache"
warm=(env XDG_CACHE_HOME="$cache")
# a first start: an empty cache of its own each time
cold() { rm -rf "$out/cold"; env XDG_CACHE_HOME="$out/cold" "$@"; }
# the very first window on the machine: the driver's shader cache empty too
unshaded() { rm -rf "$out/cold" "$out/noshaders"; env XDG_CACHE_HOME="$out/cold" MESA_SHADER_CACHE_DIR="$out/noshaders" "$@"; }

# watch SECONDS NAME CMD...: runs CMD for SECONDS, then appends its VmRSS and VmHWM (MB) to NAME.rss and
# NAME.hwm and the share of one core it used over the last half of the time to NAME.cpu
watch() {
    local secs=$1 name=$2 pid t0 t1 c0 c1 half
    shift 2
    "$@" >"$out/$name.log" 2>&1 &
    pid=$!
    half=$(awk -v s="$secs" 'BEGIN {print s / 2}')
    sleep "$half"
    c0=$(awk '{print $14 + $15}' "/proc/$pid/stat"); t0=$(date +%s.%N)
    sleep "$half"
    c1=$(awk '{print $14 + $15}' "/proc/$pid/stat"); t1=$(date +%s.%N)
    awk '/^VmRSS/ {printf "%.0f\n", $2 / 1024}' "/proc/$pid/status" >>"$out/$name.rss"
    awk '/^VmHWM/ {printf "%.0f\n", $2 / 1024}' "/proc/$pid/status" >>"$out/$name.hwm"
    awk -v c="$((c1 - c0))" -v hz="$(getconf CLK_TCK)" -v t="$t0" -v u="$t1" 'BEGIN {printf "%.0f\n", 100 * c / hz / (u - t)}' >>"$out/$name.cpu"
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
}
# peak_at PATTERN NAME CMD...: runs CMD until its log has a line matching PATTERN (or 120 s have passed),
# waits a second more for that scene to settle, and appends its VmHWM (MB) to NAME.hwm
peak_at() {
    local pattern=$1 name=$2 pid
    shift 2
    "$@" >"$out/$name.log" 2>&1 &
    pid=$!
    for _ in $(seq 1200); do
        grep -q -E "$pattern" "$out/$name.log" && break
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
    done
    sleep 1
    awk '/^VmHWM/ {printf "%.0f\n", $2 / 1024}' "/proc/$pid/status" >>"$out/$name.hwm"
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
}
# the "first frame ... after N ms" line of a run
first_ms() { sed -n "s/^info: first frame $1 after \([0-9]*\) ms/\1/p" "$2"; }
# intervals NAME FILE: p50, p99 and max of the frame intervals, and the opening's frames, max and slow ones
intervals() {
    sed -n 's/^intervals: [0-9]* frames, p50 \([0-9.]*\) ms, p99 \([0-9.]*\) ms, max \([0-9.]*\) ms.*/\1 \2 \3/p' "$2" |
        awk -v o="$out/$1" '{print $1 >>(o ".p50"); print $2 >>(o ".p99"); print $3 >>(o ".max")}'
    sed -n 's/^opening: \([0-9]*\) frames in 3 s, max \([0-9.]*\) ms, \([0-9]*\) over.*/\1 \2 \3/p' "$2" |
        awk -v o="$out/$1" '{print $1 / 3 >>(o ".ofps"); print $2 >>(o ".omax"); print $3 >>(o ".oslow")}'
}

echo "filling the cache once (a first start)..."
"${warm[@]}" dotnet "$rgame" --frames 600 --prefs "$prefs" >"$out/fill.log" 2>&1
# what the floor draws: the menu's sprites (text glyphs included) over a screen-sized picture
fresh; "${warm[@]}" dotnet "$rgame" --scene 1 --frames 120 --bench --prefs "$prefs" >"$out/menu-sprites.log" 2>&1
menu_sprites=$(sed -n 's/^drawn: \([0-9.]*\) sprites.*/\1/p' "$out/menu-sprites.log" | awk '{printf "%d", $1 + 0.5}')
script_frames=2100

echo "what the player sees ($runs rounds)..."
for i in $(seq "$runs"); do
    fresh; watch 10 menu "${warm[@]}" dotnet "$rgame" --scene 1 --prefs "$prefs"
    fresh; watch 10 menu-silent env ALSOFT_DRIVERS=none XDG_CACHE_HOME="$cache" dotnet "$rgame" --scene 1 --prefs "$prefs"
    watch 10 bare-menu dotnet "$rbare" --fill --sprites "$menu_sprites"
    watch 10 bare-plain dotnet "$rbare" --sprites "$menu_sprites"
    fresh; watch 10 arena "${warm[@]}" dotnet "$rgame" --autoplay --scene 4 --prefs "$prefs"
    watch 10 bare-arena dotnet "$rbare" --fill --sprites "$menu_sprites"

    # a match played to its result screen, and a minute of the game playing itself from the intro
    fresh; peak_at '^info: scene (7|8|14) ' result "${warm[@]}" dotnet "$rgame" --autoplay --scene 4 --prefs "$prefs"
    watch 10 bare-result dotnet "$rbare" --fill --sprites "$menu_sprites"
    fresh; watch 60 minute "${warm[@]}" dotnet "$rgame" --autoplay --prefs "$prefs"
    watch 10 bare-minute dotnet "$rbare" --fill --sprites "$menu_sprites"

    fresh; "${warm[@]}" dotnet "$rgame" --frames 30 --prefs "$prefs" >"$out/wstart-$i.log" 2>&1
    first_ms whole "$out/wstart-$i.log" >>"$out/wstart"
    fresh; cold dotnet "$rgame" --frames 30 --prefs "$prefs" >"$out/cstart-$i.log" 2>&1
    first_ms whole "$out/cstart-$i.log" >>"$out/cstart"
    dotnet "$rbare" --fill --sprites "$menu_sprites" --frames 30 >"$out/bstart2-$i.log" 2>&1
    first_ms drawn "$out/bstart2-$i.log" >>"$out/bstart2"
    fresh; "${warm[@]}" taskset -c 0,1 dotnet "$rgame" --frames 30 --prefs "$prefs" >"$out/wstart2c-$i.log" 2>&1
    first_ms whole "$out/wstart2c-$i.log" >>"$out/wstart2c"
    fresh; cold taskset -c 0,1 dotnet "$rgame" --frames 30 --prefs "$prefs" >"$out/cstart2c-$i.log" 2>&1
    first_ms whole "$out/cstart2c-$i.log" >>"$out/cstart2c"
    taskset -c 0,1 dotnet "$rbare" --fill --sprites "$menu_sprites" --frames 30 >"$out/bstart2c-$i.log" 2>&1
    first_ms drawn "$out/bstart2c-$i.log" >>"$out/bstart2c"
    fresh; unshaded dotnet "$rgame" --frames 30 --prefs "$prefs" >"$out/ustart-$i.log" 2>&1
    first_ms whole "$out/ustart-$i.log" >>"$out/ustart"
    unshaded dotnet "$rbare" --fill --sprites "$menu_sprites" --frames 30 >"$out/bustart-$i.log" 2>&1
    first_ms drawn "$out/bustart-$i.log" >>"$out/bustart"

    # the same start from a plain Release build (what `dotnet run -c Release` starts: compiled ahead as
    # it is built, the floor's alike), with the cache and without it, on all cores and on two
    fresh; "${warm[@]}" dotnet "$game" --frames 30 --prefs "$prefs" >"$out/jstart-$i.log" 2>&1
    first_ms whole "$out/jstart-$i.log" >>"$out/jstart"
    dotnet "$bare" --fill --sprites "$menu_sprites" --frames 30 >"$out/jbstart-$i.log" 2>&1
    first_ms drawn "$out/jbstart-$i.log" >>"$out/jbstart"
    fresh; cold dotnet "$game" --frames 30 --prefs "$prefs" >"$out/jcstart-$i.log" 2>&1
    first_ms whole "$out/jcstart-$i.log" >>"$out/jcstart"
    fresh; cold taskset -c 0,1 dotnet "$game" --frames 30 --prefs "$prefs" >"$out/jcstart2c-$i.log" 2>&1
    first_ms whole "$out/jcstart2c-$i.log" >>"$out/jcstart2c"
    taskset -c 0,1 dotnet "$bare" --fill --sprites "$menu_sprites" --frames 30 >"$out/jbstart2c-$i.log" 2>&1
    first_ms drawn "$out/jbstart2c-$i.log" >>"$out/jbstart2c"

    # intro, menu, opponent screen, arena and a result screen, the game playing itself
    fresh; "${warm[@]}" dotnet "$rgame" --autoplay --frames "$script_frames" --bench --prefs "$prefs" >"$out/script-$i.log" 2>&1
    intervals script "$out/script-$i.log"
    dotnet "$rbare" --fill --sprites "$menu_sprites" --frames "$script_frames" --bench >"$out/bscript-$i.log" 2>&1
    intervals bscript "$out/bscript-$i.log"
    fresh; "${warm[@]}" taskset -c 0,1 dotnet "$rgame" --autoplay --frames 600 --bench --prefs "$prefs" >"$out/script2c-$i.log" 2>&1
    intervals script2c "$out/script2c-$i.log"
    taskset -c 0,1 dotnet "$rbare" --fill --sprites "$menu_sprites" --frames 600 --bench >"$out/bscript2c-$i.log" 2>&1
    intervals bscript2c "$out/bscript2c-$i.log"
done
player_load=$(cut -d' ' -f1-3 /proc/loadavg)
mb() { echo "$(median "$1.rss") / $(median "$1.hwm")"; }
echo
echo "LaserDuel, what the player sees, $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load average $load_before before, $player_load after"
echo "medians of $runs rounds; release builds (published, ReadyToRun) of both; floor: BareLoop --fill --sprites $menu_sprites (a screen-sized picture and the menu's sprite count); raw output in $out"
echo
{
    echo "what|game|floor|ratio|target"
    echo "memory, main menu: steady / peak MB|$(mb menu)|$(mb bare-menu)|$(ratio "$(median menu.rss)" "$(median bare-menu.rss)")|<= 1.5x"
    echo "same, against a bare window with no picture behind its sprites|$(mb menu)|$(mb bare-plain)|$(ratio "$(median menu.rss)" "$(median bare-plain.rss)")|<= 1.5x"
    echo "memory, main menu, no sound device|$(mb menu-silent)|$(mb bare-menu)|$(ratio "$(median menu-silent.rss)" "$(median bare-menu.rss)")|"
    echo "memory, arena (a match playing itself)|$(mb arena)|$(mb bare-arena)|$(ratio "$(median arena.rss)" "$(median bare-arena.rss)")|<= 1.5x"
    echo "same, against a bare window with no picture behind its sprites|$(mb arena)|$(mb bare-plain)|$(ratio "$(median arena.rss)" "$(median bare-plain.rss)")|<= 1.5x"
    echo "peak memory, a match played to its result screen MB|$(median result.hwm)|$(median bare-result.hwm)|$(ratio "$(median result.hwm)" "$(median bare-result.hwm)")|<= 1.3x"
    echo "peak memory, 60 s of autoplay (intro, menu, matches) MB|$(median minute.hwm)|$(median bare-minute.hwm)|$(ratio "$(median minute.hwm)" "$(median bare-minute.hwm)")|<= 1.3x"
    echo "start to the first whole frame ms, cache present|$(median wstart)|$(median bstart2)|$(ratio "$(median wstart)" "$(median bstart2)")|<= 1.3x"
    echo "same, first start (no cache)|$(median cstart)|$(median bstart2)|$(ratio "$(median cstart)" "$(median bstart2)")|<= 1.3x"
    echo "same, first start with the driver's shader cache empty too (and the floor's)|$(median ustart)|$(median bustart)|$(ratio "$(median ustart)" "$(median bustart)")|"
    echo "same, pinned to 2 cores, cache present|$(median wstart2c)|$(median bstart2c)|$(ratio "$(median wstart2c)" "$(median bstart2c)")|<= 1.3x"
    echo "same, pinned to 2 cores, first start|$(median cstart2c)|$(median bstart2c)|$(ratio "$(median cstart2c)" "$(median bstart2c)")|<= 1.5x"
    echo "same, a plain Release build (dotnet run -c Release), cache present|$(median jstart)|$(median jbstart)|$(ratio "$(median jstart)" "$(median jbstart)")|<= 1.15x"
    echo "same, a plain build, first start (no cache)|$(median jcstart)|$(median jbstart)|$(ratio "$(median jcstart)" "$(median jbstart)")|<= 1.3x"
    echo "same, a plain build, first start, pinned to 2 cores|$(median jcstart2c)|$(median jbstart2c)|$(ratio "$(median jcstart2c)" "$(median jbstart2c)")|<= 1.5x"
    echo "frame intervals after the first second (the match's last frame among them), $script_frames frames: p50 / p99 / max ms|$(median script.p50) / $(median script.p99) / $(median script.max)|$(median bscript.p50) / $(median bscript.p99) / $(median bscript.max)|$(ratio "$(median script.max)" "$(median bscript.max)") (max)|<= 1.1x of the floor's max"
    echo "first 3 s on 2 cores: fps / max ms / frames over 33 ms|$(median script2c.ofps) / $(median script2c.omax) / $(median script2c.oslow)|$(median bscript2c.ofps) / $(median bscript2c.omax) / $(median bscript2c.oslow)||60 fps, none over 33 ms"
    echo "whole-process CPU, idle main menu, % of a core|$(median menu.cpu)|$(median bare-menu.cpu)|$(ratio "$(median menu.cpu)" "$(median bare-menu.cpu)")|<= 1.2x"
    echo "same, no sound device|$(median menu-silent.cpu)|$(median bare-menu.cpu)|$(ratio "$(median menu-silent.cpu)" "$(median bare-menu.cpu)")|"
} | column -t -s '|' -o ' | '
echo "scenes of the scripted run: $(loads "$out/script-1.log")"

# the test suite a developer runs, from a fresh clone of what is committed (its build included)
if [ -z "${SKIP_SUITE:-}" ]; then
    echo "the test suite on a fresh clone..."
    git clone -q "$root" "$out/clone"
    suite_load=$(cut -d' ' -f1-3 /proc/loadavg)
    t0=$(date +%s)
    suite_status=0
    # as CI runs it: on a display of its own, with a window manager
    (cd "$out/clone" && env -u DISPLAY XDG_DATA_HOME="$out/suite/data" XDG_CONFIG_HOME="$out/suite/config" XDG_CACHE_HOME="$out/suite/cache" \
        ./.ci/run >"$out/suite.log" 2>&1) || suite_status=$?
    echo ".ci/run (dotnet test LaserDuel.sln) on a fresh clone: $(( $(date +%s) - t0 )) s wall ($(nproc) cores, load average $suite_load before), $(grep -E '^(Passed|Failed)!' "$out/suite.log" | tail -n 1)$([ "$suite_status" = 0 ] || echo ", FAILED")"
fi

# an evening in one window (SOAK=MINUTES): resident size over the tour, and its plot
if [ -n "${SOAK:-}" ]; then
    echo "soak, $SOAK minutes..."
    for i in 1 2 3; do watch 10 bare-soak dotnet "$rbare" --fill --sprites "$menu_sprites"; done
    "${warm[@]}" python3 "$root/bench/soak.py" "$rgame" "$out/soak" "$SOAK"
    echo "the floor: steady / peak MB $(mb bare-soak)"
fi
[ -n "${PLAYER_ONLY:-}" ] && exit 0
# the rows below measure the game's own code, as before: silent
unset ALSOFT_DRIVERS

echo "headless frames ($runs runs each)..."
for i in $(seq "$runs"); do
    fresh
    dotnet "$game" --headless --autoplay --scene 4 --fixed-dt 0.0166667 --frames 200000 --bench --prefs "$prefs" >"$out/program-$i.txt" 2>&1
    keep program update "$out/program-$i.txt"; keep_gc program "$out/program-$i.txt"
    dotnet "$host" frames arena 200000 >"$out/arena-$i.txt" 2>&1
    keep arena update "$out/arena-$i.txt"; keep_gc arena "$out/arena-$i.txt"
    dotnet "$host" frames empty 200000 >"$out/empty-$i.txt" 2>&1
    keep empty update "$out/empty-$i.txt"; keep_gc empty "$out/empty-$i.txt"
done
echo "headless frames paced at 60 fps, as in a window ($runs runs, 20 s a run)..."
for i in $(seq "$runs"); do
    fresh
    dotnet "$game" --headless --autoplay --scene 4 --frames 1200 --bench --prefs "$prefs" >"$out/paced-$i.txt" 2>&1
    keep paced update "$out/paced-$i.txt"
done

echo "windowed frames ($runs runs of three, 20 s a run)..."
for i in $(seq "$runs"); do
    fresh
    dotnet "$game" --autoplay --scene 4 --frames 1200 --bench --prefs "$prefs" >"$out/window-$i.txt" 2>&1
    keep wupdate update "$out/window-$i.txt"; keep wdraw draw "$out/window-$i.txt"
    sed -n 's/^drawn: \([0-9.]*\) sprites, \([0-9.]*\) draw calls per frame/\1 \2/p' "$out/window-$i.txt" >>"$out/drawn"
    # the floor draws as many sprites as the arena did
    sprites=$(awk '{printf "%d", $1 + 0.5}' <(tail -n 1 "$out/drawn"))
    dotnet "$bare" --sprites "$sprites" --frames 1200 --bench >"$out/bare-$i.txt" 2>&1
    keep bupdate update "$out/bare-$i.txt"; keep bdraw draw "$out/bare-$i.txt"
    sed -n 's/^drawn: \([0-9.]*\) sprites, \([0-9.]*\) draw calls per frame/\1 \2/p' "$out/bare-$i.txt" >>"$out/bdrawn"
    # and as many batches: one texture per run of sprites
    calls=$(awk '{printf "%d", $2 + 0.5}' <(tail -n 1 "$out/drawn"))
    dotnet "$bare" --sprites "$sprites" --textures "$calls" --frames 1200 --bench >"$out/barek-$i.txt" 2>&1
    keep kdraw draw "$out/barek-$i.txt"
done
awk '{print $1}' "$out/drawn" >"$out/sprites"; awk '{print $2}' "$out/drawn" >"$out/calls"
awk '{print $2}' "$out/bdrawn" >"$out/bcalls"

echo "start-up ($runs runs each)..."
first() { sed -n 's/^info: first frame drawn after \([0-9]*\) ms/\1/p' "$1"; }
for i in $(seq "$runs"); do
    fresh
    dotnet "$game" --frames 1 --prefs "$prefs" >"$out/start-$i.txt" 2>&1
    first "$out/start-$i.txt" >>"$out/start"
    dotnet "$bare" --frames 1 >"$out/bstart-$i.txt" 2>&1
    first "$out/bstart-$i.txt" >>"$out/bstart"
done

if [ -z "${SKIP_MICRO:-}" ]; then
    echo "micro-benchmarks (BenchmarkDotNet, short job)..."
    # BenchmarkDotNet finds the project from the folder it runs in
    (cd "$root/bench/LaserDuel.Bench" && dotnet "$host" --job short --filter '*' --artifacts "$out/bdn" >"$out/micro.txt" 2>&1)
fi
echo "network session ($runs runs of the rollback, one of the bytes)..."
for i in $(seq "$runs"); do
    dotnet "$host" net rollback 3000 >"$out/rollback-$i.txt" 2>&1
    keep rollback "8-frame rollback (restore, 8 frames again, 1 new)" "$out/rollback-$i.txt"
    keep oneframe "frame with nothing to correct (1 new)" "$out/rollback-$i.txt"
    keep rfloor "floor: 1 restore + 9 plain match frames" "$out/rollback-$i.txt"
done
dotnet "$host" net bytes 20 >"$out/bytes.txt" 2>&1
load_after=$(cut -d' ' -f1-3 /proc/loadavg)

for k in program arena empty paced wupdate wdraw bupdate bdraw kdraw rollback oneframe rfloor; do
    for m in mean p50 p99 bytes; do printf -v "${k}_$m" '%s' "$(median "$k.$m")"; done
done
wtotal=$(sum "$wupdate_mean" "$wdraw_mean"); btotal=$(sum "$bupdate_mean" "$bdraw_mean")
wtotal50=$(sum "$wupdate_p50" "$wdraw_p50"); btotal50=$(sum "$bupdate_p50" "$bdraw_p50")
start=$(median start); bstart=$(median bstart)

echo
echo "LaserDuel bench, $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load average $load_before before, $load_after after"
echo "medians of $runs runs; raw output in $out"
echo
{
    echo "what|ours|floor|ratio|target"
    echo "headless step, arena via the program (200k frames): mean us|$program_mean|$empty_mean|$(ratio "$program_mean" "$empty_mean")|< 25 us"
    echo "headless step, arena via the program: p50 / p99 us|$program_p50 / $program_p99|$empty_p50 / $empty_p99||"
    echo "headless step, arena via the program: B/frame|$program_bytes|$empty_bytes||< 64 B"
    echo "headless step, arena via the program: gc 0/1/2 per 10k frames|$(gc_median program)|$(gc_median empty)||"
    echo "headless step, endless arena match, warm: mean us|$arena_mean|$empty_mean|$(ratio "$arena_mean" "$empty_mean")|< 25 us"
    echo "headless step, endless arena match, warm: p50 / p99 us|$arena_p50 / $arena_p99|$empty_p50 / $empty_p99||"
    echo "headless step, endless arena match, warm: B/frame|$arena_bytes|$empty_bytes||< 64 B"
    echo "headless step, endless arena match, warm: gc 0/1/2 per 10k frames|$(gc_median arena)|$(gc_median empty)||"
    echo "headless step, arena paced at 60 fps, 1200 frames: mean / p50 / p99 us|$paced_mean / $paced_p50 / $paced_p99|||"
    echo "window, 1200 frames: update mean / p50 / p99 us|$wupdate_mean / $wupdate_p50 / $wupdate_p99|$bupdate_mean / $bupdate_p50 / $bupdate_p99||"
    echo "window: draw mean / p50 / p99 us|$wdraw_mean / $wdraw_p50 / $wdraw_p99|$bdraw_mean / $bdraw_p50 / $bdraw_p99|$(ratio "$wdraw_mean" "$bdraw_mean")|"
    echo "window: draw mean / p50 us, floor with as many draw calls|$wdraw_mean / $wdraw_p50|$kdraw_mean / $kdraw_p50|$(ratio "$wdraw_p50" "$kdraw_p50") (p50)|"
    echo "window: update + draw mean us|$wtotal|$btotal|$(ratio "$wtotal" "$btotal")|<= 1.3x"
    echo "window: update + draw p50 us|$wtotal50|$btotal50|$(ratio "$wtotal50" "$btotal50")|<= 1.3x"
    echo "window: B/frame update / draw|$wupdate_bytes / $wdraw_bytes|$bupdate_bytes / $bdraw_bytes||"
    echo "window: sprites / draw calls per frame|$(median sprites) / $(median calls)|$(median sprites) / $(median bcalls)||"
    echo "start-up to first drawn frame ms|$start|$bstart|$(ratio "$start" "$bstart")|<= 1.5x, < 1000 ms"
    echo "network: 8-frame rollback of a versus match, p50 / mean / p99 us|$rollback_p50 / $rollback_mean / $rollback_p99|$rfloor_p50 / $rfloor_mean / $rfloor_p99|$(ratio "$rollback_p50" "$rfloor_p50") (p50)|< 1000 us"
    echo "network: frame with nothing to correct, p50 / mean us|$oneframe_p50 / $oneframe_mean|||"
} | column -t -s '|' -o ' | '
echo "scenes loaded in the first run: headless program: $(loads "$out/program-1.txt"); paced: $(loads "$out/paced-1.txt"); window: $(loads "$out/window-1.txt")"

echo "network bytes: $(grep -E '^(host|joiner):' "$out/bytes.txt" | tr '\n' ';')"

if [ -f "$out/micro.txt" ]; then
    echo
    echo "micro-benchmarks (mean; allocated per call):"
    awk -F'|' '
        function trim(s) { gsub(/^ +| +$/, "", s); return s }
        /^\| Method/ { for (i = 2; i < NF; i++) { h = trim($i); if (h == "Mean") m = i; if (h == "Allocated") a = i }; next }
        /^\|[- |:]+$/ { next }
        /^\| / && m { printf "  %-22s %16s   %s\n", trim($2), trim($m), trim($a) }' "$out/micro.txt"
fi
