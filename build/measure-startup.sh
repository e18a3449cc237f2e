#!/usr/bin/env bash
# Times the game's start-up: from launch until it has drawn its first frames of the main menu and
# quit (--screenshot with --after 0), for the published linux-x64 build (native code) beside `dotnet run` and the
# framework-dependent build. Reports the median of RUNS runs each, after one untimed warm-up run.
#
#   build/measure-startup.sh [RUNS]        (needs a display; on a machine without one:
#   xvfb-run -a -s "-screen 0 1280x1024x24" build/measure-startup.sh)
set -euo pipefail

runs=${1:-7}
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT
# A cache folder of its own: the warm-up run of each way fills it, as a player's first start does.
export XDG_CACHE_HOME="$work/cache"

echo "==> building"
dotnet build "$root/src/Ludo.Desktop" -c Release >/dev/null
"$root/build/publish.sh" linux-x64 "$work/published" >/dev/null

# Milliseconds from launch to exit of one run of the command in "$@".
time_one() {
    local start end
    start=$(date +%s%N)
    "$@" --screenshot "$work/shot.png" --after 0 --settings "$work/settings.json" >/dev/null 2>&1
    end=$(date +%s%N)
    echo $(((end - start) / 1000000))
}

measure() {
    local name=$1
    shift
    time_one "$@" >/dev/null
    local times=()
    for ((i = 0; i < runs; i++)); do
        times+=("$(time_one "$@")")
    done
    local sorted
    sorted=$(printf '%s\n' "${times[@]}" | sort -n | tr '\n' ' ')
    local median
    median=$(printf '%s\n' "${times[@]}" | sort -n | sed -n "$(((runs + 1) / 2))p")
    printf '%-40s median %5d ms   (runs: %s)\n' "$name" "$median" "$sorted"
}

echo "==> $runs runs each"
measure "dotnet run (Release)" dotnet run --project "$root/src/Ludo.Desktop" -c Release --
measure "framework-dependent build (bin/Release)" "$root/src/Ludo.Desktop/bin/Release/net10.0/Ludo"
measure "published linux-x64, native (build/publish.sh)" "$work/published/Ludo"
