#!/bin/sh
# Renders the game's music and sound effects again into assets/audio and prints their figures.
#   tools/synth/make.sh          render and replace the shipped files
#   tools/synth/make.sh --check  render into a scratch folder and compare, byte for byte, with the shipped files
# Needs: the .NET SDK and sox (with Ogg Vorbis); ffmpeg, when present, measures the encoded music as well.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../assets/audio"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release -v q --nologo "$here/Velmora.Synth.csproj" >/dev/null
dotnet "$here/bin/Release/net10.0/Velmora.Synth.dll" render "$work/wav" > "$work/figures.txt"

mkdir -p "$work/audio/music" "$work/audio/sfx"
for f in "$work"/wav/music/*.wav; do
  # -R: sox's repeatable mode (fixed stream serial), so the same WAV always encodes to the same bytes.
  sox -R "$f" -C 3 "$work/audio/music/$(basename "$f" .wav).ogg"
done
cp "$work"/wav/sfx/*.wav "$work/audio/sfx/"

if [ "${1:-}" = "--check" ]; then
  (cd "$work/audio" && find . -type f | sort | xargs sha256sum) > "$work/rendered.sum"
  (cd "$out" && find music sfx -type f | sort | sed 's|^|./|' | xargs sha256sum) > "$work/shipped.sum"
  if diff "$work/shipped.sum" "$work/rendered.sum" >/dev/null; then
    echo "same bytes: $(wc -l < "$work/rendered.sum") files"
  else
    echo "differs from the shipped files:"; diff "$work/shipped.sum" "$work/rendered.sum" || true
    exit 1
  fi
  exit 0
fi

rm -rf "$out/music" "$out/sfx"
mkdir -p "$out"
cp -r "$work/audio/music" "$work/audio/sfx" "$out/"
cat "$work/figures.txt"
if command -v ffmpeg >/dev/null; then
  echo
  echo "encoded music, measured by ffmpeg's EBU R128 meter:"
  for f in "$out"/music/*.ogg; do
    ffmpeg -hide_banner -nostats -i "$f" -af ebur128=peak=true -f null - 2>&1 |
      awk -v n="$(basename "$f")" '/I:/ {i=$2} /Peak:/ {p=$2} END {printf "%-24s integrated %s LUFS, true peak %s dBFS\n", n, i, p}'
  done
fi
