#!/usr/bin/env bash
# Renders every gallery scene under a virtual display.
#   tools/Gallery/shots.sh [OUT]    all scenes into OUT (default /tmp/gallery)
#   tools/Gallery/shots.sh --docs   the small set kept in docs/art
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build tools/Gallery -v q -nologo > /dev/null
G=tools/Gallery/bin/Debug/net10.0/Gallery
run() { xvfb-run -a -s "-screen 0 1600x1200x24" "$G" "$@" > /dev/null 2>&1; }
worlds() { # $1 = folder, $2 = tile width, $3 = tile height
  local list=()
  for e in Forest EnvCity CityRoad EnvBeach EnvDesert EnvNewYork EnvVegas; do
    run "world:$e" "$1/w-$e.png" "$2" "$3"
    list+=("$1/w-$e.png")
  done
  "$G" montage "$1/worlds.png" 7 "${list[@]}" > /dev/null 2>&1
  rm -f "${list[@]}"
}
if [[ "${1:-}" == "--docs" ]]; then
  OUT=docs/art; TMP=$(mktemp -d)
  mkdir -p "$OUT"
  run train "$OUT/train.png"
  for s in carriages props boss zombies zombies2; do run "$s" "$OUT/$s.png" 960 600; done
  run weapons "$TMP/weapons.png" 640 400
  run barricades "$TMP/barricades.png" 640 400
  "$G" montage "$OUT/weapons-barricades.png" 2 "$TMP/weapons.png" "$TMP/barricades.png" > /dev/null 2>&1
  worlds "$TMP" 200 356
  mv "$TMP/worlds.png" "$OUT/worlds.png"
  rm -rf "$TMP"
  echo "screenshots in $OUT"
  exit 0
fi
OUT=${1:-/tmp/gallery}
mkdir -p "$OUT"
run train "$OUT/train.png"
for s in carriages props weapons barricades station boss; do run "$s" "$OUT/$s.png" 1280 800; done
worlds "$OUT" 300 533
echo "screenshots in $OUT"
