#!/bin/sh
# Writes PngFixtures.cs: small pictures saved by ImageMagick in each PNG layout the reader supports, each paired with
# ImageMagick's own RGBA decoding (top row first) as the expected pixels. Run again only to add a layout.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"

# A 7 by 5 source: colour ramps, a few half-transparent and fully transparent cells; odd width on purpose,
# so packed rows of 1, 2 and 4 bits end part-way through a byte.
convert -size 7x5 gradient:'#ff2020-#2040ff' \( -size 7x5 gradient:'#ffffff-#000000' -rotate 90 -resize 7x5! \) \
  -compose multiply -composite -alpha set -channel A -fx 'i==0 && j==0 ? 0 : (i==6 && j==4 ? 0.5 : (i==3 ? 0.8 : 1))' \
  +channel src.png
convert -size 7x5 gradient:'#ffffff-#000000' grey.png
convert -size 7x5 xc:white -fill black -draw 'point 0,0 point 2,1 point 6,4 point 3,2' bilevel.png
convert -size 7x5 xc:'#c03030' -fill '#30c030' -draw 'rectangle 0,0 2,4' -fill '#3030c0' -draw 'point 6,0 point 5,3' few.png
# Three rows, top to bottom: red, green, blue.
convert -size 1x1 xc:red xc:lime xc:blue -append stripes.png

emit() { # name, source, output format prefix (or ""), options for the output
  name=$1; src=$2; format=$3; shift 3
  convert "$src" -strip "$@" "$format$name.png"
  convert "$name.png" -depth 8 rgba:"$name.rgba"
  printf '        ["%s"] = ("%s", "%s"),\n' "$name" "$(base64 -w0 "$name.png")" "$(base64 -w0 "$name.rgba")"
}

{
  echo '// Made by make-png-fixtures.sh; do not edit by hand.'
  echo 'namespace Velmora.Engine.Tests.Assets;'
  echo
  echo 'internal static class PngFixtures'
  echo '{'
  echo '    /// <summary>Name → (PNG file, expected RGBA8 pixels top row first), both base64.</summary>'
  echo '    public static readonly Dictionary<string, (string Png, string Rgba)> Files = new()'
  echo '    {'
  emit rgba8-adaptive src.png "" -define png:color-type=6 -define png:bit-depth=8 -quality 95
  emit rgba8-sub src.png "" -define png:color-type=6 -define png:bit-depth=8 -quality 91
  emit rgba8-up src.png "" -define png:color-type=6 -define png:bit-depth=8 -quality 92
  emit rgba8-average src.png "" -define png:color-type=6 -define png:bit-depth=8 -quality 93
  emit rgba8-paeth src.png "" -define png:color-type=6 -define png:bit-depth=8 -quality 94
  emit rgba16 src.png "" -define png:color-type=6 -define png:bit-depth=16
  emit rgb8 src.png "" -alpha off -define png:color-type=2 -define png:bit-depth=8 -quality 95
  emit rgb16 src.png "" -alpha off -define png:color-type=2 -define png:bit-depth=16 -quality 95
  emit grey8 grey.png "" -define png:color-type=0 -define png:bit-depth=8 -quality 95
  emit grey-alpha8 src.png "" -colorspace Gray -define png:color-type=4 -define png:bit-depth=8 -quality 95
  emit grey1 bilevel.png "" -define png:color-type=0 -define png:bit-depth=1
  emit palette8-alpha src.png PNG8:
  emit palette4 few.png "" -define png:color-type=3 -define png:bit-depth=4
  emit palette2 few.png "" -define png:color-type=3 -define png:bit-depth=2
  emit stripes stripes.png "" -define png:color-type=2 -define png:bit-depth=8
  echo '    };'
  echo '}'
} > "$here/PngFixtures.cs"
