#!/usr/bin/env bash
# Measures the game's window against a bare Raylib-cs program (bench/BareWindow: one cached
# full-window picture and 16 moving circles at 60 frames a second, the same window flags), both
# under one virtual display at the same size: CPU (cores, from /proc over a measured stretch after a
# warm-up), frame rate and launch to first frame, in interleaved rounds, printing min and median
# of each and the game's ratio to the bare program.
#
#   bench/window-bench.sh [ROUNDS] [WIDTHxHEIGHT]      (default 5 rounds, 489x870)
#   STATES="" bench/window-bench.sh ...               (the launch alone)
#
# Launch to the first frame is measured apart, in short interleaved runs (LAUNCH_ROUNDS, default
# three a round): the bare program; the game as a returning player starts it ("warm": its picture
# cache and its settings file kept from the run before) and as a new player does ("cold": neither);
# and the player's Linux download, which the script makes with build/publish.sh linux-x64 into
# out/bench-download, started warm and cold. PUBLISHED names other folders made that way instead
# (several, apart by spaces, to set builds side by side); PUBLISHED="" leaves the download out.
# The game's cache folders are the script's own (XDG_CACHE_HOME), one for each kind, never the
# user's; a cold run empties only the game's part of its folder (the pictures and the JIT's
# start-up profile), so the GL driver's shader cache, which the bare program finds filled in the
# user's, stays filled.
#
# The states are measured on the framework-dependent build, or on the program GAME names (a
# published build's Ludo, say: GAME=out/ludo-linux-x64/Ludo).
#
# States (STATES="menu panel roll autoplay motion" by default, any of them in any order):
#   menu      the menu with nothing moving;
#   panel     the match scene waiting for the player, its mode panel up;
#   roll      a match waiting for the person's roll (--start-match: the panel's match is started,
#             the computers play up to the person's turn, and nobody rolls);
#   autoplay  a match playing itself at the normal pace (--autoplay), drawing the frames that change;
#   motion    a match in motion at the full frame rate: it plays itself at twice the pace
#             (--autoplay --speed 2) and every frame is drawn in full (--redraw-every-frame), the
#             tokens walking, the dice rolling and the turn passing in about half of them.
# Needs xvfb, xauth and bc.
# The figures depend on the machine's load: say what else was running when quoting them.
set -euo pipefail
# What GAME and PUBLISHED name is where the caller stands, not the repository.
[[ -z "${GAME:-}" ]] || GAME=$(realpath -m -- "$GAME")
if [[ -n "${PUBLISHED:-}" ]]; then
    read -ra folders <<<"$PUBLISHED"
    PUBLISHED=$(for folder in "${folders[@]}"; do realpath -m -- "$folder"; done | paste -sd ' ')
fi
cd "$(dirname "${BASH_SOURCE[0]}")/.."
rounds=${1:-5}
size=${2:-489x870}
warm=${WARM_SECONDS:-4}
measure=${MEASURE_SECONDS:-6}
states=${STATES-menu panel roll autoplay motion}

if [[ -z "${DISPLAY:-}" || "${WINDOW_BENCH_INSIDE:-}" != 1 ]]; then
    dotnet build bench/BareWindow -c Release -v q -nologo >/dev/null
    dotnet build src/Ludo.Desktop -c Release -v q -nologo >/dev/null
    if [[ -z "${PUBLISHED+set}" ]]; then
        # What a player starts is the download, so the launch rows show it unless told otherwise.
        build/publish.sh linux-x64 out/bench-download >/dev/null ||
            { echo "could not publish the Linux download (see above); PUBLISHED=\"\" measures without it" >&2; exit 2; }
        export PUBLISHED=$PWD/out/bench-download
    fi
    WINDOW_BENCH_INSIDE=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$rounds" "$size"
fi

bare=bench/BareWindow/bin/Release/net10.0/BareWindow
game=src/Ludo.Desktop/bin/Release/net10.0/Ludo
state_game=${GAME:-$game}
[[ -x "$state_game" ]] || { echo "GAME=$state_game is not a program" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# cpu_of PID: user+system seconds so far.
cpu_of() { awk -v hz="$(getconf CLK_TCK)" '{ printf "%.3f", ($14 + $15) / hz }' "/proc/$1/stat"; }

# run_bare SECONDS: prints "cores fps first_ms".
run_bare() {
    local total=$1 out="$work/bare.out"
    "$bare" "$size" "$total" >"$out" 2>/dev/null &
    local pid=$!
    sleep "$warm"; local a; a=$(cpu_of $pid)
    sleep "$measure"; local b; b=$(cpu_of $pid)
    wait $pid || true
    local frames seconds first
    read -r frames seconds < <(awk '/^frames/ { print $2, $4 }' "$out")
    first=$(awk '/^first frame/ { print $3 }' "$out")
    echo "$(echo "($b - $a) / $measure" | bc -l) $(echo "$frames / $seconds" | bc -l) $first"
}

# run_game SECONDS ARGS...: prints "cores fps drawn_fps first_ms".
run_game() {
    local total=$1; shift
    local log="$work/game.log"
    rm -f "$log" "$work/settings.json"
    XDG_CACHE_HOME="$work/cache" "$state_game" --settings "$work/settings.json" --log "$log" --window-size "$size" --screenshot "$work/shot.png" --after "$total" "$@" >/dev/null 2>&1 &
    local pid=$!
    sleep "$warm"; local a; a=$(cpu_of $pid)
    sleep "$measure"; local b; b=$(cpu_of $pid)
    wait $pid || true
    local frames drawn seconds first
    read -r frames drawn seconds < <(sed -n 's/.*after \([0-9]*\) frames (\([0-9]*\) drawn) in \([0-9.]*\) s.*/\1 \2 \3/p' "$log")
    first=$(sed -n 's/.*first frame is on the screen \([0-9]*\) ms.*/\1/p' "$log")
    echo "$(echo "($b - $a) / $measure" | bc -l) $(echo "$frames / $seconds" | bc -l) $(echo "$drawn / $seconds" | bc -l) $first"
}

total=$((warm + measure + 1))
declare -A series
for ((r = 1; r <= rounds; r++)); do
    for state in $states; do
        case $state in
            menu) args=() ;;
            panel) args=(--scene 1) ;;
            roll) args=(--scene 1 --start-match) ;;
            autoplay) args=(--scene 1 --autoplay) ;;
            motion) args=(--scene 1 --autoplay --speed 2 --redraw-every-frame) ;;
            *) echo "unknown state $state" >&2; exit 2 ;;
        esac
        read -r bc bf bfirst < <(run_bare "$total")
        read -r gc gf gd gfirst < <(run_game "$total" "${args[@]}")
        series[$state.bare_cpu]+="$bc "; series[$state.game_cpu]+="$gc "
        series[$state.bare_fps]+="$bf "; series[$state.game_fps]+="$gf "; series[$state.game_drawn]+="$gd "
        series[$state.cpu_ratio]+="$(echo "$gc / $bc" | bc -l) "
        printf 'round %d %-8s bare %.2f cores %.0f fps | game %.3f cores %.0f loop fps %.1f drawn fps\n' "$r" "$state" "$bc" "$bf" "$gc" "$gf" "$gd" >&2
    done
done

# launch_game PROGRAM KIND: prints ms from launch to the game's first frame (a screenshot right
# after the first frames, then it quits). Each kind has its settings file and its cache folder (the
# pictures, the JIT's start-up profile, the GL driver's shaders) to itself.
launch_game() {
    local log="$work/launch.log"
    rm -f "$log"
    XDG_CACHE_HOME="$work/cache-$2" "$1" --settings "$work/$2.json" --log "$log" --window-size "$size" --screenshot "$work/launch.png" --after 0 >/dev/null 2>&1 || true
    sed -n 's/.*first frame is on the screen \([0-9]*\) ms.*/\1/p' "$log"
}

launch_bare() { "$bare" "$size" 0.3 2>/dev/null | awk '/^first frame/ { print $3 }'; }

# The launch kinds: the framework-dependent build warm and cold, then each published build warm and cold.
kinds=(warm cold)
declare -A program label
program[warm]=$game; label[warm]=warm
program[cold]=$game; label[cold]=cold
read -ra published <<<"${PUBLISHED:-}"
for ((i = 0; i < ${#published[@]}; i++)); do
    folder=${published[$i]}
    if [[ ! -x "$folder/Ludo" ]]; then
        echo "PUBLISHED names $folder, which holds no build: make one with build/publish.sh linux-x64 $folder" >&2
        exit 2
    fi
    name=published
    [[ "$folder" != "$PWD/out/bench-download" ]] || name=download
    ((${#published[@]} == 1)) || name="$name $(basename "$folder")"
    kinds+=("p$i" "p$i-cold")
    program[p$i]=$folder/Ludo; label[p$i]="$name, warm"
    program[p$i-cold]=$folder/Ludo; label[p$i-cold]="$name, cold"
done
# Fills each kind's caches and settings (the GL driver's shader cache too, which the cold runs keep).
for kind in "${kinds[@]}"; do
    { launch_game "${program[$kind]}" "$kind"; launch_game "${program[$kind]}" "$kind"; } >/dev/null
done
for ((r = 1; r <= ${LAUNCH_ROUNDS:-$((rounds * 3))}; r++)); do
    b=$(launch_bare)
    series[launch.bare]+="$b "
    line="launch round $r: bare $b ms"
    for kind in "${kinds[@]}"; do
        # A cold start is a new player's: no pictures kept and no settings file.
        [[ "$kind" != *cold ]] || rm -rf "$work/cache-$kind/ludo" "$work/$kind.json"
        ms=$(launch_game "${program[$kind]}" "$kind")
        series[launch.$kind]+="$ms "
        series[launch.$kind.ratio]+="$(echo "$ms / $b" | bc -l) "
        line+=" | ${label[$kind]} $ms ms"
    done
    echo "$line" >&2
done

# stats "v1 v2 ...": prints "min median".
stats() { tr ' ' '\n' <<<"$1" | grep -v '^$' | sort -g | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.3f %.3f\n", v[1], m }'; }

echo
echo "window $size, $rounds interleaved rounds, CPU over ${measure} s after ${warm} s; load average $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
[[ -z "$states" ]] || echo "states measured on $state_game"
printf '%-34s %-18s %-18s %-18s\n' "state" "game min / median" "bare min / median" "ratio min / median"
for state in $states; do
    read -r gmin gmed < <(stats "${series[$state.game_cpu]}")
    read -r bmin bmed < <(stats "${series[$state.bare_cpu]}")
    read -r rmin rmed < <(stats "${series[$state.cpu_ratio]}")
    printf '%-34s %-18s %-18s %-18s\n' "$state: CPU (cores)" "$gmin / $gmed" "$bmin / $bmed" "$rmin / $rmed"
    read -r gmin gmed < <(stats "${series[$state.game_drawn]}")
    read -r bmin bmed < <(stats "${series[$state.bare_fps]}")
    printf '%-34s %-18s %-18s\n' "$state: frames drawn a second" "$gmin / $gmed" "$bmin / $bmed"
done
for kind in "${kinds[@]}"; do
    [[ -n "${series[launch.$kind]:-}" ]] || continue
    read -r gmin gmed < <(stats "${series[launch.$kind]}")
    read -r bmin bmed < <(stats "${series[launch.bare]}")
    read -r rmin rmed < <(stats "${series[launch.$kind.ratio]}")
    printf '%-34s %-18s %-18s %-18s\n' "launch to first frame, ${label[$kind]} (ms)" "$gmin / $gmed" "$bmin / $bmed" "$rmin / $rmed"
done
