#!/usr/bin/env bash
# Plays N simulated matches of every kind, checks every line of each match record and prints
# one figure line per kind. Usage: simulate-all.sh [MATCHES] [OUTDIR] [THREADS]
set -euo pipefail
cd "$(dirname "$0")/../.."
matches=${1:-10000}
out=${2:-/tmp/tovarin-soak}
threads=${3:-4}
bin=src/Tovarin.Desktop/bin/Release/net10.0/Tovarin
[ -x "$bin" ] || dotnet build -c Release src/Tovarin.Desktop >/dev/null
mkdir -p "$out"
status=0
while read -r name kind extra; do
  log="$out/$name.jsonl"
  rm -f "$log"
  start=$(date +%s.%N)
  # shellcheck disable=SC2086
  "$bin" simulate --match "$kind" --matches "$matches" --seed 1 --threads "$threads" \
    --match-log "$log" $extra >"$out/$name.summary" 2>"$out/$name.err" || status=1
  end=$(date +%s.%N)
  check=$("$bin" check-log "$log" 2>&1 | head -1) || status=1
  wall=$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f", b - a }')
  rate=$(awk -v m="$matches" -v w="$wall" 'BEGIN { printf "%.1f", m / w }')
  printf '%s\t%s matches\t%.1f s\t%s matches/s\t%s\n' "$kind $extra" "$matches" "$wall" "$rate" "$check"
  sed 's/^/    /' "$out/$name.summary"
done <<'KINDS'
local2 local:2
local3 local:3
local4 local:4
computer1 computer:1
computer2 computer:2
computer3 computer:3
online500 online:500 --idle --chat-every 15
KINDS
exit "$status"
