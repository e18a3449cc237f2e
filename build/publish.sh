#!/usr/bin/env bash
# Builds the game as players get it: a folder that runs with no .NET installed.
#
#   build/publish.sh RID OUTDIR [dotnet publish options...]
#
# RID is linux-x64 or win-x64, as the game's project file sets them up. The Linux folder holds one
# native executable (Ludo, compiled ahead to machine code: Native AOT, which needs clang) and the
# native libraries beside it. The Windows folder holds Ludo.exe, the runtime and the libraries, the
# code compiled ahead (ReadyToRun) and the framework trimmed; it carries the game's icon, which the
# game paints itself. macOS needs a signed app bundle, made on a Mac: see docs/shipping.md.
set -euo pipefail

usage() { echo "usage: build/publish.sh linux-x64|win-x64 OUTDIR [dotnet publish options...]" >&2; exit 2; }
(($# >= 2)) || usage
rid=$1
out=$2
shift 2

case "$rid" in
    linux-x64 | win-x64) ;;
    osx-*)
        echo "publish: a macOS build must be a signed app bundle, which is made on a Mac (see docs/shipping.md)" >&2
        exit 2
        ;;
    *) usage ;;
esac

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
project="$root/src/Ludo.Desktop"
command -v dotnet >/dev/null || { echo "publish: the .NET SDK (dotnet) is needed to build the game" >&2; exit 1; }
if [[ "$rid" == linux-* ]] && ! command -v clang >/dev/null; then
    echo "publish: the Linux build is compiled to native code, which needs clang (apt-get install clang)" >&2
    exit 1
fi

# A previous build in OUTDIR is replaced; any other folder with something in it is left alone.
if [[ -d "$out" && -n "$(ls -A "$out")" ]]; then
    if ! [[ (-f "$out/Ludo" && -f "$out/libraylib.so") || (-f "$out/Ludo.exe" && -f "$out/raylib.dll") ]]; then
        echo "publish: $out is not empty and holds no earlier build of the game; give an empty or new folder" >&2
        exit 1
    fi
    rm -rf -- "$out"
fi
mkdir -p "$out"
out="$(cd "$out" && pwd)"

work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT

extra=()
if [[ "$rid" == win-x64 ]]; then
    echo "==> painting the icon for Ludo.exe"
    dotnet run --project "$project" -c Release -- export-icon "$work/ludo.ico"
    extra+=("-p:ApplicationIcon=$work/ludo.ico")
fi

echo "==> publishing for $rid to $out"
dotnet publish "$project" -c Release -r "$rid" -o "$out" "${extra[@]}" "$@"

executable="$out/Ludo"
[[ "$rid" == win-x64 ]] && executable="$out/Ludo.exe"
[[ -f "$executable" ]] || { echo "publish: $executable was not made" >&2; exit 1; }
echo "==> done: $executable ($(du -sh "$out" | cut -f1) in all)"
