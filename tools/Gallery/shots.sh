#!/usr/bin/env bash
# Renders every gallery scene into OUT (default /tmp/gallery) under a virtual display, plus a montage of the worlds.
set -euo pipefail
cd "$(dirname "$0")/../.."
OUT=${1:-/tmp/gallery}
mkdir -p "$OUT"
dotnet build tools/Gallery -v q -nologo > /dev/null
G=tools/Gallery/bin/Debug/net10.0/Gallery
run() { xvfb-run -a -s "-screen 0 1600x1200x24" "$G" "$@" > /dev/null 2>&1; }
run train "$OUT/train.png"
for s in carriages props weapons barricades station boss; do run "$s" "$OUT/$s.png" 1280 800; done
worlds=()
for e in Forest EnvCity CityRoad EnvBeach EnvDesert EnvNewYork EnvVegas; do
  run "world:$e" "$OUT/w-$e.png" 300 533
  worlds+=("$OUT/w-$e.png")
done
"$G" montage "$OUT/worlds.png" 7 "${worlds[@]}" > /dev/null 2>&1
echo "screenshots in $OUT"
