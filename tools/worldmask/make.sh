#!/bin/sh
# Makes the three world land masks again and checks that each can host ten castles.
# Needs: Rscript with the sp and rnaturalearthdata packages, and ImageMagick's convert.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../assets/world"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

Rscript "$here/mask.R" "$here/maps.csv" "$work"

tail -n +2 "$here/maps.csv" | while IFS=, read -r name _ _ _ _ width height _; do
  # Fixed RGBA8 output without metadata, so the files come out byte-identical on every run.
  convert -size "${width}x${height}" -depth 8 "rgba:$work/$name.rgba" \
    -strip -define png:color-type=6 -define png:bit-depth=8 -define png:exclude-chunks=date,time \
    "$out/$name.png"
done

Rscript "$here/check.R" "$here/maps.csv" "$out"
