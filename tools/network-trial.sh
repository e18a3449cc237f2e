#!/usr/bin/env bash
# A trial of the networked match with real game processes, each in a window of its own under a
# virtual display (Xvfb), on 127.0.0.1 only. Not run by CI: it takes several minutes. Three trials
# run side by side, each on a free port:
#   1. a host and two clients autoplaying; one client is stopped (kill -STOP) for 20 s and comes
#      back into its seat; the other is stopped for 70 s and is told its seat was given up; the host
#      and the first client finish the match with the same winner;
#   2. a host and a client; the host is killed and started again on its port, and the client is
#      told the match is no longer hosted;
#   3. a host with four idle key-holders (tools/idle-peers), an autoplaying client and a seated
#      client that never plays: the players still get in, the clock plays for the idle player and
#      gives its seat up, and the two others finish with the same winner;
#   4. a host that takes a flood of 200,000 junk datagrams on its port, writing its own run log
#      (not --log): the log stays under its cap with a few summary lines, and a real join right
#      after the flood is accepted and logged.
# Every window is photographed at the moments that matter; the logs stay beside the pictures.
#   tools/network-trial.sh [OUT_DIR]      (default /tmp/ludo-network-trial)
#   TRIALS="1 3" tools/network-trial.sh   runs only those trials
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
out="${1:-/tmp/ludo-network-trial}"
rm -rf "$out"
mkdir -p "$out"

dotnet build src/Ludo.Desktop -c Release -v quiet -nologo >"$out/build.log"
ludo="$PWD/src/Ludo.Desktop/bin/Release/net10.0/Ludo"
dotnet build tools/idle-peers/idle-peers.cs -v quiet -nologo >>"$out/build.log" 2>&1 || true

# Every process the trial starts is noted here (the trials run in subshells of their own), and
# ended when the trial ends, however it ends.
started="$out/started.pids"
: >"$started"
note() { echo "$1" >>"$started"; }
cleanup() {
    while read -r pid; do
        kill -CONT "$pid" 2>/dev/null || true
        kill "$pid" 2>/dev/null || true
    done <"$started"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

# One virtual display a window, so that each can be photographed alone; Xvfb picks a display
# number no one else on the machine uses, and says which.
new_display() {
    local file
    file=$(mktemp "$out/display.XXXX")
    Xvfb -displayfd 3 -screen 0 450x800x24 -nolisten tcp 3>"$file" >/dev/null 2>&1 &
    note $!
    for _ in $(seq 100); do [[ -s "$file" ]] && break; sleep 0.1; done
    tr -d '[:space:]' <"$file"
}

declare -A display_of

# start NAME ARGS...: a game window of its own, its settings and log in the trial folder.
declare -A pid_of
start() {
    local name=$1
    shift
    local d
    d=$(new_display)
    display_of[$name]=$d
    # A session of its own: a window stopped with kill -STOP is not hung up when the trial's own
    # process group is left without a parent.
    DISPLAY=":$d" setsid nohup "$ludo" --settings "$out/$name.settings.json" --log "$out/$name.log" --window-size 450x800 --name "$name" "$@" \
        >"$out/$name.console" 2>&1 &
    pid_of[$name]=$!
    note $!
}

shot() { import -display ":${display_of[$1]}" -window root "$out/$2.png"; echo "  picture: $out/$2.png"; }

# wait_for NAME PATTERN SECONDS: until the window's log has the line (a fixed string), or give up.
wait_for() {
    local deadline=$((SECONDS + $3))
    while ((SECONDS < deadline)); do
        if grep -qF -- "$2" "$out/$1.log" 2>/dev/null; then return 0; fi
        sleep 0.2
    done
    echo "  NOT SEEN in $1's log within $3 s: $2"
    return 1
}

say() { echo "[$(date +%T)] $*"; }

trial_pauses() {
    local port
    port=$(free_port)
    say "trial 1 on port $port: a host and two clients; Ben stopped 20 s, Cyra stopped 70 s"
    start Hana --host "$port" --autoplay --start-with 3
    sleep 3
    start Ben --join "127.0.0.1:$port" --autoplay
    start Cyra --join "127.0.0.1:$port" --autoplay
    wait_for Hana "the match begins: 3 players" 60
    sleep 15
    say "trial 1: Ben stopped for 20 s"
    kill -STOP "${pid_of[Ben]}"
    sleep 20
    kill -CONT "${pid_of[Ben]}"
    wait_for Ben "back in the seat as" 40 && sleep 4 && shot Ben 1-ben-back-in-his-seat
    shot Hana 1-hana-after-ben-came-back
    sleep 5
    say "trial 1: Cyra stopped for 70 s"
    kill -STOP "${pid_of[Cyra]}"
    sleep 30
    shot Hana 1-hana-while-cyra-is-away
    sleep 40
    kill -CONT "${pid_of[Cyra]}"
    wait_for Cyra "Your seat in this match was given up." 30 && shot Cyra 1-cyra-told-her-seat-is-given-up
    wait_for Hana "the match is over:" 1200 && sleep 7 && shot Hana 1-hana-winner
    wait_for Ben "the match is over:" 60 && sleep 6 && shot Ben 1-ben-winner
    say "trial 1 done"
}

trial_restarted_host() {
    local port
    port=$(free_port)
    say "trial 2 on port $port: the host is killed and started again"
    start Hugo --host "$port" --autoplay --start-with 2
    sleep 3
    start Dana --join "127.0.0.1:$port" --autoplay
    wait_for Hugo "the match begins: 2 players" 60
    sleep 15
    kill -KILL "${pid_of[Hugo]}"
    say "trial 2: host killed"
    sleep 2
    start Hugo2 --host "$port"
    wait_for Dana "The match is no longer hosted." 60 && shot Dana 2-dana-told-no-longer-hosted
    sleep 1
    shot Hugo2 2-hugo-started-again
    say "trial 2 done"
}

trial_idle_peers() {
    local port
    port=$(free_port)
    say "trial 3 on port $port: four idle key-holders, and Finn who never plays"
    start Iris --host "$port" --autoplay --start-with 3
    sleep 3
    dotnet run --no-build tools/idle-peers/idle-peers.cs -- "$port" --peers 4 --seconds 90 >"$out/idle-peers.log" 2>&1 &
    note $!
    sleep 3
    start Eli --join "127.0.0.1:$port" --autoplay
    start Finn --join "127.0.0.1:$port"
    wait_for Iris "the match begins: 3 players" 90
    wait_for Iris "the seat of Finn is given up" 600 && wait_for Finn "Your seat in this match was given up." 30 && shot Finn 3-finn-told-his-seat-is-given-up
    wait_for Iris "the match is over:" 1200 && sleep 7 && shot Iris 3-iris-winner
    wait_for Eli "the match is over:" 60 && sleep 6 && shot Eli 3-eli-winner
    say "trial 3 done"
}

trial_flood() {
    local port
    port=$(free_port)
    say "trial 4 on port $port: 200,000 junk datagrams, then a join"
    local d
    d=$(new_display)
    display_of[Gale]=$d
    mkdir -p "$out/gale-state"
    # The host writes the run log of its own in the state folder, as a player's game does.
    DISPLAY=":$d" XDG_STATE_HOME="$out/gale-state" "$ludo" --settings "$out/Gale.settings.json" --window-size 450x800 --name Gale --host "$port" \
        >"$out/Gale.console" 2>&1 &
    pid_of[Gale]=$!
    note $!
    sleep 4
    python3 - "$port" <<'FLOOD'
import os, random, socket, sys
port = int(sys.argv[1])
s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
rng = random.Random(7)
for i in range(200_000):
    s.sendto(os.urandom(rng.randint(1, 64)), ("127.0.0.1", port))
print("sent 200000 junk datagrams")
FLOOD
    start Hal --join "127.0.0.1:$port"
    local log
    for _ in $(seq 150); do
        log=$(ls "$out"/gale-state/ludo/logs/*.log 2>/dev/null | head -1)
        [[ -n "$log" ]] && grep -qF "Hal joined as" "$log" && break
        sleep 0.2
    done
    if [[ -n "$log" ]] && grep -qF "Hal joined as" "$log"; then
        echo "  the join after the flood was accepted and logged: $(grep -F "Hal joined as" "$log")"
    else
        echo "  NOT SEEN: Hal's join in the host's run log"
    fi
    echo "  the host's run log: $(stat -c %s "$log") bytes, $(wc -l <"$log") lines; lines of the network library: $(grep -c "network library" "$log")"
    grep -F "network library" "$log" | head -8 | sed 's/^/    /'
    shot Gale 4-gale-after-the-flood
    say "trial 4 done"
}

trials="${TRIALS:-1 2 3 4}"
running=()
for n in $trials; do
    case $n in
    1) trial_pauses >"$out/trial-1.txt" 2>&1 & ;;
    2) trial_restarted_host >"$out/trial-2.txt" 2>&1 & ;;
    3) trial_idle_peers >"$out/trial-3.txt" 2>&1 & ;;
    4) trial_flood >"$out/trial-4.txt" 2>&1 & ;;
    esac
    running+=($!)
done
wait "${running[@]}" || true
for n in $trials; do cat "$out/trial-$n.txt"; done

echo
echo "== the winners each device saw"
grep -H "the match is over:" "$out"/*.log || true
echo "== what the hosts said of seats and connections"
grep -hE "lost the connection|is back as|is given up|the turn clock played|took no seat|makes room|refused connection" "$out"/Hana.log "$out"/Iris.log "$out"/Hugo2.log 2>/dev/null | sed 's/^/  /' | head -60
echo "== the returning devices"
grep -hE "dialling|reached the host again|back in the seat|laid the board out|  host: |  this device: |no longer hosted|given up" "$out"/Ben.log "$out"/Cyra.log "$out"/Dana.log "$out"/Finn.log 2>/dev/null | sed 's/^/  /' | head -60
echo "== errors in the logs (first lines)"
grep -HiE "error|exception|failed" "$out"/*.log | grep -v "refused\|dropped" | head -20 || true
