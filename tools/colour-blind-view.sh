#!/usr/bin/env bash
# Shows a screenshot as people with protanopia, deuteranopia and tritanopia see it, to check that
# the four colours stay apart (by their marks where the colours merge). Uses ImageMagick and the
# full-severity matrices of Machado, Oliveira and Fernandes (2009), applied in linear RGB.
#   tools/colour-blind-view.sh shot.png [out-folder]
# writes <name>.protanopia.png, <name>.deuteranopia.png, <name>.tritanopia.png and
# <name>.all.png (the original and the three side by side).
set -euo pipefail

in="${1:?usage: $0 screenshot.png [out-folder]}"
out="${2:-$(dirname "$in")}"
mkdir -p "$out"
name="$(basename "${in%.*}")"
convert_cmd=(convert)
command -v magick >/dev/null && convert_cmd=(magick)

declare -A matrices=(
    [protanopia]="0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998"
    [deuteranopia]="0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881"
    [tritanopia]="1.255528 -0.076749 -0.178779  -0.078411 0.930809 0.147602  0.004733 0.691367 0.303900"
)

views=("$in")
for kind in protanopia deuteranopia tritanopia; do
    target="$out/$name.$kind.png"
    "${convert_cmd[@]}" "$in" -colorspace RGB -color-matrix "3x3: ${matrices[$kind]}" -colorspace sRGB "$target"
    views+=("$target")
    echo "$target"
done

"${convert_cmd[@]}" "${views[@]}" +append "$out/$name.all.png"
echo "$out/$name.all.png"
