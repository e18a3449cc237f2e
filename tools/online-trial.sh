#!/usr/bin/env bash
# A trial of online play with real programs: one node of the game server (the program that
# dotnet run --project src/Ludo.Server runs, from a copy of its Release build, with its embedded
# defaults but for free ports and a settings file of the trial's) and real game windows (from a copy
# of theirs), each on a virtual display of its own (Xvfb), all on 127.0.0.1. Not run by CI:
# it takes several minutes. Four trials run side by side:
#   1. Ann creates a room and copies its code; Bob types it and joins; Ann starts; both windows
#      play the match to the winner panel (--autoplay);
#   2. Cy, Dee and Eve ask for a quick match of 4; once the wait is over Cy starts, the computer
#      taking the fourth seat; all three play to the winner panel;
#   3. Fay creates a room, Gus pastes its code and joins; in the middle of the match Gus's program
#      is killed (SIGKILL) and started again with its settings file: it takes its seat back and
#      both play to the winner panel;
#   4. Hal and Ivy in a room whose match has begun when the node is stopped (SIGTERM): both are told
#      "The server is shutting down." before the connections close.
# Every window is photographed at the moments that matter; every process's log stays beside the
# pictures, and the end of the run reads them all.
#   tools/online-trial.sh [OUT_DIR]      (default /tmp/ludo-online-trial)
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
out="${1:-/tmp/ludo-online-trial}"
rm -rf "$out"
mkdir -p "$out"
for tool in Xvfb xdotool xclip import; do
    command -v "$tool" >/dev/null || { echo "online-trial: $tool is missing (apt-get install xvfb xdotool xclip imagemagick)" >&2; exit 2; }
done

# The programs run from copies of their builds, so that a build in this tree during the trial leaves them be.
dotnet build src/Ludo.Desktop -c Release -v quiet -nologo >"$out/build.log"
dotnet build src/Ludo.Server -c Release -v quiet -nologo >>"$out/build.log"
mkdir -p "$out/bin"
cp -r src/Ludo.Desktop/bin/Release/net10.0 "$out/bin/game"
cp -r src/Ludo.Server/bin/Release/net10.0 "$out/bin/node"
ludo="$out/bin/game/Ludo"

# Every program started is noted in a file, not in a variable: the trials run in subshells of their
# own, whose variables the end of the run never sees, and their windows and displays outlived it.
note() { echo "$1" >>"$out/pids"; }
cleanup() {
    local pid
    while read -r pid; do
        kill "$pid" 2>/dev/null || true
    done <"$out/pids" 2>/dev/null || true
}
trap cleanup EXIT

free_udp() { python3 -c 'import socket; s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
free_tcp() { python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }
say() { echo "[$(date +%T)] $*"; }

# wait_for FILE PATTERN SECONDS: until the log has the line (a fixed string), or give up.
wait_for() {
    local deadline=$((SECONDS + $3))
    while ((SECONDS < deadline)); do
        if grep -qF -- "$2" "$1" 2>/dev/null; then return 0; fi
        sleep 0.3
    done
    echo "  NOT SEEN in $(basename "$1") within $3 s: $2"
    return 1
}

# The node: its own ports, a settings file for the options the trial shortens, a line of figures every 10 s.
port=$(free_udp)
cat >"$out/node.json" <<JSON
{ "Ludo": { "QuickMatchWaitSeconds": 15, "ReportSeconds": 10 } }
JSON
dotnet "$out/bin/node/Ludo.Server.dll" --settings "$out/node.json" --port "$port" --bind 127.0.0.1 \
    --silo-port "$(free_tcp)" >"$out/node.log" 2>&1 &
node=$!
note $node
wait_for "$out/node.log" "listening for players on 127.0.0.1:$port" 90
say "the node listens on 127.0.0.1:$port (pid $node)"

# One virtual display a window, 450x800, so that each is photographed alone and has its own clipboard;
# each trial takes its displays from a range of its own, as the trials run side by side.
next_display=200
declare -A display_of pid_of
new_display() {
    while [[ -e "/tmp/.X11-unix/X$next_display" || -e "/tmp/.X$next_display-lock" ]]; do next_display=$((next_display + 1)); done
    Xvfb ":$next_display" -screen 0 450x800x24 -nolisten tcp >/dev/null 2>&1 &
    note $!
    for _ in $(seq 50); do [[ -e "/tmp/.X11-unix/X$next_display" ]] && break; sleep 0.1; done
    echo "$next_display"
    next_display=$((next_display + 1))
}

# window NAME [ARGS...]: a game window in the online lobby of the node, playing by itself once its match begins.
window() {
    local name=$1
    shift
    [[ -n "${display_of[$name]:-}" ]] || display_of[$name]=$(new_display)
    DISPLAY=":${display_of[$name]}" "$ludo" --settings "$out/$name.settings.json" --log "$out/$name.log" --window-size 450x800 \
        --name "$name" --online "127.0.0.1:$port" --autoplay --speed 3 "$@" >>"$out/$name.console" 2>&1 &
    pid_of[$name]=$!
    note $!
    wait_for "$out/$name.log" "the first frame is on the screen" 60 >/dev/null || true
    sleep 1
}

# The card's places in the 450x800 window (the game's 1080x1920 units, centred, y up).
at() { python3 -c "print(round(225 + $1 * 450 / 1080), round(400 - $2 * 450 / 1080))"; }
click() { local xy; xy=$(at "$2" "$3"); DISPLAY=":${display_of[$1]}" xdotool mousemove ${xy% *} ${xy#* } click 1; sleep 0.5; }
create_room() { click "$1" 0 340; }
quick_match_of_4() { click "$1" 200 -220; }
start() { click "$1" 0 -440; }
code_of() {
    click "$1" 330 440
    DISPLAY=":${display_of[$1]}" xclip -o -selection clipboard | tee -a "$out/codes.txt"
    echo >>"$out/codes.txt"
}
type_code() { click "$1" -115 110; DISPLAY=":${display_of[$1]}" xdotool type --delay 80 "$2"; sleep 0.5; DISPLAY=":${display_of[$1]}" xdotool key Return; }
paste_code() {
    printf '%s' "$2" | DISPLAY=":${display_of[$1]}" xclip -i -selection clipboard
    click "$1" -115 110
    DISPLAY=":${display_of[$1]}" xdotool key ctrl+v
    sleep 0.5
    DISPLAY=":${display_of[$1]}" xdotool key Return
}
shot() { import -display ":${display_of[$1]}" -window root "$out/$2.png"; echo "  picture: $out/$2.png"; }

trial_code() {
    next_display=210
    say "trial 1: Ann creates a room, Bob types its code"
    window Ann
    window Bob
    create_room Ann
    wait_for "$out/Ann.log" "in a room with a code" 20
    local code
    code=$(code_of Ann)
    echo "  the code copied from Ann's lobby has ${#code} characters"
    shot Ann 1-ann-lobby
    type_code Bob "$code"
    wait_for "$out/Ann.log" "Bob joined" 20 && shot Ann 1-ann-lobby-with-bob
    start Ann
    wait_for "$out/Ann.log" "the match begins: 2 players" 20
    wait_for "$out/Bob.log" "the match begins: 2 players" 20
    sleep 20 && shot Ann 1-ann-match && shot Bob 1-bob-match
    wait_for "$out/Ann.log" "the match is over:" 1200 && sleep 0.5 && shot Ann 1-ann-winner
    wait_for "$out/Bob.log" "the match is over:" 60 && sleep 0.5 && shot Bob 1-bob-winner
    say "trial 1 done"
}

trial_quick() {
    next_display=220
    say "trial 2: Cy, Dee and Eve ask for a quick match of 4"
    window Cy
    window Dee
    window Eve
    quick_match_of_4 Cy
    quick_match_of_4 Dee
    quick_match_of_4 Eve
    wait_for "$out/Cy.log" "Eve joined" 30 && shot Cy 2-cy-waiting && shot Eve 2-eve-waiting
    wait_for "$out/node.log" "opened as a quick match of 4" 5 >/dev/null || true
    sleep 16
    shot Cy 2-cy-may-start
    start Cy
    wait_for "$out/Cy.log" "the match begins: 4 players" 20
    sleep 20 && shot Dee 2-dee-match
    wait_for "$out/Cy.log" "the match is over:" 1500 && sleep 0.5 && shot Cy 2-cy-winner
    wait_for "$out/Dee.log" "the match is over:" 60 && sleep 0.5 && shot Dee 2-dee-winner
    wait_for "$out/Eve.log" "the match is over:" 60 && sleep 0.5 && shot Eve 2-eve-winner
    say "trial 2 done"
}

trial_restart() {
    next_display=230
    say "trial 3: Fay creates a room, Gus pastes its code; Gus's program is killed and started again"
    window Fay
    window Gus
    create_room Fay
    wait_for "$out/Fay.log" "in a room with a code" 20
    paste_code Gus "$(code_of Fay)"
    wait_for "$out/Fay.log" "Gus joined" 20
    start Fay
    wait_for "$out/Gus.log" "the match begins: 2 players" 20
    sleep 30
    shot Gus 3-gus-before
    cp "$out/Gus.settings.json" "$out/Gus-at-kill.settings.json"
    kill -KILL "${pid_of[Gus]}"
    say "trial 3: Gus killed"
    sleep 3
    shot Fay 3-fay-while-gus-is-away
    mv "$out/Gus.log" "$out/Gus-killed.log"
    window Gus
    wait_for "$out/Gus.log" "laid the board out from the host's position" 30 && sleep 3 && shot Gus 3-gus-back-in-his-seat
    wait_for "$out/Fay.log" "the match is over:" 1200 && sleep 0.5 && shot Fay 3-fay-winner
    wait_for "$out/Gus.log" "the match is over:" 60 && sleep 0.5 && shot Gus 3-gus-winner
    say "trial 3 done"
}

trial_code >"$out/trial-1.txt" 2>&1 &
t1=$!
trial_quick >"$out/trial-2.txt" 2>&1 &
t2=$!
trial_restart >"$out/trial-3.txt" 2>&1 &
t3=$!
wait "$t1" "$t2" "$t3" || true
cat "$out/trial-1.txt" "$out/trial-2.txt" "$out/trial-3.txt"

next_display=240
say "trial 4: Hal and Ivy in a match when the node stops"
window Hal
window Ivy
create_room Hal
wait_for "$out/Hal.log" "in a room with a code" 20
type_code Ivy "$(code_of Hal)"
wait_for "$out/Hal.log" "Ivy joined" 20
start Hal
wait_for "$out/Ivy.log" "the match begins: 2 players" 20
sleep 8
kill -TERM "$node"
wait_for "$out/Hal.log" "The server is shutting down." 20 && sleep 1 && shot Hal 4-hal-told-the-server-stops
wait_for "$out/Ivy.log" "The server is shutting down." 20 && shot Ivy 4-ivy-told-the-server-stops
wait "$node" || true
say "trial 4 done: the node exited"

echo
echo "== the winners each window saw"
grep -H "the match is over:" "$out"/*.log || true
echo "== what the node said (rooms, refusals, returns, the figures, the stop)"
grep -E "opened as|joined as|is back as|sent .* position|lost the connection|given up|refused|computer plays|rooms [0-9]+, players|stopping:" "$out/node.log" | sed 's/^/  /' | head -80
echo "== the returning window"
grep -hE "taking back|reached the host|back in the seat|laid the board out|  host: |  this device: " "$out"/Gus.log | sed 's/^/  /' | head -20
echo "== no code or secret in any log (the codes copied, and what the killed program had kept)"
secrets=$(python3 -c 'import json, sys; print("\n".join(v for k, v in json.load(open(sys.argv[1]))["strings"].items() if k.startswith(("room ", "rejoin "))))' "$out/Gus-at-kill.settings.json" 2>/dev/null || true)
found=0
for secret in $(cat "$out/codes.txt") $secrets; do
    if grep -l -- "$secret" "$out"/*.log; then found=1; fi
done
((found == 0)) && echo "  none of $(wc -w <<<"$(cat "$out/codes.txt") $secrets") codes and secrets is in a log"
echo "== errors in the logs (first lines)"
grep -HiE "\[error\]|exception|fail:" "$out"/*.log | grep -viE "refused|dropped|shutting down|lost the connection|Could not reach" | head -20 || true
