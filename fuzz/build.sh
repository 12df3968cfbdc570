#!/usr/bin/env bash
# Builds the harness and instruments the game's assemblies in a copy of the output: fuzz/build.sh OUT_DIR
set -euo pipefail
out=${1:?usage: fuzz/build.sh OUT_DIR}
here=$(cd "$(dirname "$0")" && pwd)
sharpfuzz=${SHARPFUZZ:-sharpfuzz}
dotnet build "$here/Tovarin.Fuzz" -c Release
rm -rf "$out"
cp -r "$here/Tovarin.Fuzz/bin/Release/net10.0" "$out"
for dll in Tovarin.Platform.dll Tovarin.Game.dll JpegLibrary.dll; do
  "$sharpfuzz" "$out/$dll"
done
echo "instrumented harness in $out"
