#!/usr/bin/env bash
# Builds the archives a player downloads, into dist/ (or $OUT_DIR):
#   velmora-VERSION-linux-x64.tar.gz   native (AOT) build, desktop entry, icons, README.txt
#   velmora-VERSION-win-x64.zip        self-contained ReadyToRun build, icon in the executable, README.txt
# Neither needs .NET on the player's machine. Usage: tools/package/make.sh VERSION   (e.g. 0.9.0)
set -euo pipefail

version="${1:-}"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]]; then
    echo "usage: tools/package/make.sh VERSION   (a version such as 0.9.0 or 1.0.0-beta.2)" >&2
    exit 2
fi

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${OUT_DIR:-$root/dist}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d "${TMPDIR:-/tmp}/velmora-package.XXXXXX")"
trap 'rm -rf "$work"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

publish() { # RID DIR
    echo "package: publishing $1"
    dotnet publish "$root/src/Velmora.App" -c Release -r "$1" -p:Version="$version" -o "$2" -nologo -v quiet
    # Debugging symbols stay with us; the player gets the game.
    find "$2" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

# ---- linux-x64 ------------------------------------------------------------------------------------------
name="velmora-$version-linux-x64"
dir="$work/$name"
publish linux-x64 "$dir"
for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
    cp "$root/assets/icon/velmora-$size.png" "$dir/icons/hicolor/${size}x${size}/apps/velmora.png"
done
cp "$here/velmora.desktop" "$dir/velmora.desktop"
cp "$here/install-desktop-entry.sh" "$dir/install-desktop-entry.sh"
chmod 755 "$dir/velmora" "$dir/install-desktop-entry.sh"
sed "s/@VERSION@/$version/g" "$here/README-linux.txt" >"$dir/README.txt"
tar --owner=0 --group=0 --numeric-owner --sort=name -C "$work" -czf "$out/$name.tar.gz" "$name"

# ---- win-x64 --------------------------------------------------------------------------------------------
name="velmora-$version-win-x64"
dir="$work/$name"
publish win-x64 "$dir"
cp "$root/assets/icon/velmora.ico" "$dir/velmora.ico"
# Windows' Notepad reads CRLF best.
sed "s/@VERSION@/$version/g" "$here/README-windows.txt" | sed 's/$/\r/' >"$dir/README.txt"
rm -f "$out/$name.zip"
(cd "$work" && zip -qr -X "$out/$name.zip" "$name")

for f in "$out/velmora-$version-linux-x64.tar.gz" "$out/velmora-$version-win-x64.zip"; do
    echo "package: $(basename "$f") $(du -h "$f" | cut -f1) ($(stat -c %s "$f") bytes)"
done
