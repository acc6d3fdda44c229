#!/usr/bin/env bash
# Takes the screenshots that the AppStream metainfo lists, with the game itself under a virtual display:
# docs/screenshots/{level,map,landscape}.png. Publish them at the metainfo's addresses with each release.
set -euo pipefail
repo="$(cd "$(dirname "$0")/../.." && pwd)"
app="$repo/src/Quobbin.Desktop/bin/Release/net10.0/native/Quobbin"
[ -x "$app" ] || { echo "take-screenshots: build first: dotnet build src/Quobbin.Desktop -c Release" >&2; exit 1; }
shots="$repo/docs/screenshots"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
mkdir -p "$shots"

shot() {
    local name="$1" size="$2"; shift 2
    xvfb-run -a -s "-screen 0 1920x1080x24" "$app" --backend off --data-dir "$data/$name" --window "$size" --fixed-step \
        --seed 4 --screenshot "$shots/$name.png" "$@"
}
shot level 540x960 --level 12 --autoplay --screenshot-at 9 --quit-after 9.5
shot map 540x960 --scene LevelScene --screenshot-at 2 --quit-after 2.5
shot landscape 1280x720 --level 31 --autoplay --screenshot-at 9 --quit-after 9.5
echo "$shots"
