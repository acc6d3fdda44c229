#!/usr/bin/env bash
# Builds the Debian package of the natively compiled game: out/quobbin_VERSION_amd64.deb.
#
#   bash packaging/linux/build-deb.sh              # build the release program, then the package
#   bash packaging/linux/build-deb.sh --no-build   # package the program already built
#   bash packaging/linux/build-deb.sh --out DIR    # write the package into DIR (default: out/)
#
# Install with `sudo apt install ./out/quobbin_*.deb`, remove with `sudo apt remove quobbin`.
# The version is the newest release in the AppStream metainfo.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/out"
build=1
while [ $# -gt 0 ]; do
    case "$1" in
        --no-build) build=0 ;;
        --out) out="$(realpath -m "$2")"; shift ;;
        *) echo "build-deb: unknown argument '$1'" >&2; exit 2 ;;
    esac
    shift
done

app_id=org.quobbin.Quobbin
native="$repo/src/Quobbin.Desktop/bin/Release/net10.0/native"
if [ "$build" = 1 ]; then
    dotnet build "$repo/src/Quobbin.Desktop" -c Release -v quiet -nologo
fi
if [ ! -x "$native/Quobbin" ]; then
    echo "build-deb: no native program in $native (build it with: dotnet build src/Quobbin.Desktop -c Release)" >&2
    exit 1
fi

version="$(grep -o '<release version="[^"]*"' "$here/$app_id.metainfo.xml" | head -n 1 | cut -d'"' -f2)"
arch="$(dpkg --print-architecture)"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT

# The program folder as it was built, without its debugging files.
install -d "$stage/usr/lib/quobbin"
cp -r "$native/." "$stage/usr/lib/quobbin/"
find "$stage/usr/lib/quobbin" \( -name '*.dbg' -o -name '*.pdb' \) -delete

# The command on PATH: the program finds its resources beside its own file.
install -d "$stage/usr/games"
printf '#!/bin/sh\nexec /usr/lib/quobbin/Quobbin "$@"\n' > "$stage/usr/games/quobbin"
chmod 0755 "$stage/usr/games/quobbin"

install -D -m 0644 "$here/$app_id.desktop" "$stage/usr/share/applications/$app_id.desktop"
install -D -m 0644 "$here/$app_id.metainfo.xml" "$stage/usr/share/metainfo/$app_id.metainfo.xml"
"$native/Quobbin" --write-icons "$stage/usr/share/icons"
install -D -m 0644 "$native/resources/licenses.html" "$stage/usr/share/doc/quobbin/licenses.html"

find "$stage" -type d -exec chmod 0755 {} +
find "$stage/usr/share" -type f -exec chmod 0644 {} +

install -d "$stage/DEBIAN"
cat > "$stage/DEBIAN/control" <<CONTROL
Package: quobbin
Version: $version
Architecture: $arch
Section: games
Priority: optional
Maintainer: The Quobbin developers <games@quobbin.org>
Installed-Size: $(du -sk --exclude=DEBIAN "$stage" | cut -f1)
Depends: libc6, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, fontconfig, fonts-dejavu-core
Recommends: libasound2, xdg-utils
Homepage: https://quobbin.org/
Description: tap-to-blast puzzle game of coloured blocks
 Tap a group of two or more touching blocks of one colour to blast it, let
 the pieces above fall in, and meet each level's goals before the moves or
 the seconds run out. 300 levels, boosters that combine, lives, coins and a
 daily gift. Plays offline; online it keeps progress in the cloud.
CONTROL

mkdir -p "$out"
deb="$out/quobbin_${version}_${arch}.deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "$deb"
