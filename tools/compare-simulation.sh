#!/usr/bin/env bash
# Checks that a change left the play of a match exactly as it was: builds an earlier commit (the
# one before HEAD unless told otherwise) in a temporary worktree beside this one and the working
# tree as it stands, runs `simulate --events` with both for every mode under both dice, and
# compares the records byte for byte.
#   tools/compare-simulation.sh [COMMIT] [MATCHES]
# MATCHES is the number of matches of each mode (default 2000). The seeds are fixed: 1729 for the
# designed dice and 4104 for the fair ones, so every run compares the same matches.
# Exits 0 when every record is identical, 1 when one differs (the first differing line is shown).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
commit="${1:-HEAD^}"
matches="${2:-2000}"
modes=(c1-1 c1-3 c2 c3-2 c3-3 p2 p3-2 p3-3 p4)
declare -A seeds=([designed]=1729 [fair]=4104)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

resolved="$(git -C "$here" rev-parse --verify "$commit^{commit}")"
work="$(mktemp -d "${TMPDIR:-/tmp}/compare-simulation.XXXXXX")"
before="$(dirname "$here")/.compare-simulation-$(basename "$work")"
cleanup() {
    git -C "$here" worktree remove --force "$before" >/dev/null 2>&1 || rm -rf "$before"
    rm -rf "$work"
}
trap cleanup EXIT

echo "before: ${resolved:0:12} in $before"
git -C "$here" worktree add --detach "$before" "$resolved" >/dev/null

build() {
    dotnet build "$1/src/Ludo.Desktop" -c Release -o "$2" -p:UseSharedCompilation=false >"$work/build-$(basename "$2").log" 2>&1 \
        || { cat "$work/build-$(basename "$2").log" >&2; echo "compare-simulation: the build in $1 failed" >&2; exit 2; }
}

echo "building both"
build "$before" "$work/before-bin" &
first=$!
build "$here" "$work/after-bin" &
second=$!
wait "$first"
wait "$second"

run() {
    local side="$1" mode="$2" dice="$3"
    dotnet "$work/$side-bin/Ludo.dll" simulate --matches "$matches" --seed "${seeds[$dice]}" --mode "$mode" --dice "$dice" \
        --events "$work/$side-$mode-$dice.jsonl" >"$work/$side-$mode-$dice.out" 2>&1 || true
}

echo "playing $matches matches of each of ${#modes[@]} modes under both dice, with each build"
jobs_at_once="$(nproc)"
for side in before after; do
    for dice in designed fair; do
        for mode in "${modes[@]}"; do
            while (($(jobs -rp | wc -l) >= jobs_at_once)); do
                wait -n
            done
            run "$side" "$mode" "$dice" &
        done
    done
done
wait

status=0
for dice in designed fair; do
    for mode in "${modes[@]}"; do
        a="$work/before-$mode-$dice.jsonl"
        b="$work/after-$mode-$dice.jsonl"
        if [[ ! -s "$a" || ! -s "$b" ]]; then
            echo "$mode $dice: no record written"
            cat "$work/before-$mode-$dice.out" "$work/after-$mode-$dice.out" >&2
            status=1
        elif cmp -s "$a" "$b"; then
            echo "$mode $dice: identical ($(wc -l <"$a") events, sha256 $(sha256sum "$a" | cut -c1-16))"
        else
            echo "$mode $dice: DIFFERENT"
            cmp "$a" "$b" | head -1
            line="$(cmp "$a" "$b" | sed -n 's/.* line \([0-9]*\)$/\1/p')"
            if [[ -n "$line" ]]; then
                echo "  before: $(sed -n "${line}p" "$a")"
                echo "  after:  $(sed -n "${line}p" "$b")"
            fi
            status=1
        fi
    done
done

if ((status == 0)); then
    echo "every record is byte-identical"
fi
exit "$status"
