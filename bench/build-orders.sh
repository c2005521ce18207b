#!/usr/bin/env bash
# The plain Release build (compiled ahead for this machine as it builds) and the publishes share
# one source tree: each must start whatever was built before it. In a fresh clone of what is
# committed: a build, then a self-contained publish, then a framework-dependent one, each started;
# then the same in the reverse order; a Debug build is left compiled as it runs; a composite
# publish beside the Release build leaves it starting.
# Needs a display (DISPLAY) or starts its own under Xvfb. Prints one line a start and exits 1 on the first that fails.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=$(mktemp -d "${TMPDIR:-/tmp}/laserduel-builds.XXXXXX")
trap 'rm -rf "$out"' EXIT
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)
if [ -z "${DISPLAY:-}" ]; then
    n=95
    while [ -e "/tmp/.X${n}-lock" ]; do n=$((n + 1)); done
    Xvfb ":${n}" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$out"' EXIT
    for _ in $(seq 100); do [ -S "/tmp/.X11-unix/X${n}" ] && break; sleep 0.1; done
    export DISPLAY=":${n}"
fi
export LIBGL_ALWAYS_SOFTWARE=1 ALSOFT_DRIVERS=null XDG_CACHE_HOME="$out/cache" XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config"

started() { # WHAT CMD...: the program draws its first frame and quits with 0
    local what=$1; shift
    if "$@" --frames 10 --prefs "$out/prefs.json" >"$out/run.log" 2>&1 && grep -q "^info: first frame whole" "$out/run.log"; then
        echo "ok: $what"
    else
        echo "FAILED: $what"; cat "$out/run.log"; exit 1
    fi
}
build() { dotnet build -c "$1" -v q -nologo src/Desktop >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }; }
publish() { # SELF_CONTAINED FOLDER
    dotnet publish -c Release -r "$rid" --self-contained "$1" -v q -nologo src/Desktop -o "$2" >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
}
plain="src/Desktop/bin/Release/net10.0/LaserDuel.dll"
ahead() { cmp -s "$plain" src/Desktop/obj/Release/net10.0/plain-r2r/LaserDuel.dll || { echo "FAILED: the Release build was not compiled ahead"; exit 1; }; }

for order in build-first publish-first; do
    rm -rf "$out/clone"; git clone -q "$root" "$out/clone"; cd "$out/clone"
    if [ $order = build-first ]; then
        build Release; ahead
        started "$order: Release build" dotnet "$plain"
        publish true "$out/sc"; started "$order: self-contained publish" "$out/sc/LaserDuel"
        publish false "$out/fd"; started "$order: framework-dependent publish" dotnet "$out/fd/LaserDuel.dll"
        started "$order: Release build, after both publishes" dotnet "$plain"
    else
        publish true "$out/sc"; publish false "$out/fd"
        build Release; ahead
        started "$order: Release build" dotnet "$plain"
        started "$order: self-contained publish" "$out/sc/LaserDuel"
        started "$order: framework-dependent publish" dotnet "$out/fd/LaserDuel.dll"
        build Debug
        if [ -e src/Desktop/obj/Debug/net10.0/plain-r2r ]; then echo "FAILED: the Debug build was compiled ahead"; exit 1; fi
        started "$order: Debug build" dotnet src/Desktop/bin/Debug/net10.0/LaserDuel.dll
        # a composite image (what a single-file publish makes) in the same tree as the build
        dotnet publish -c Release -r "$rid" --self-contained true -p:PublishReadyToRunComposite=true -v q -nologo src/Desktop -o "$out/composite" >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
        build Release; ahead
        started "$order: Release build, after a composite publish" dotnet "$plain"
        publish false "$out/fd2"; started "$order: framework-dependent publish, after a composite publish" dotnet "$out/fd2/LaserDuel.dll"
    fi
    cd "$root"
done
