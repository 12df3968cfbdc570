#!/usr/bin/env bash
# Plays the generated round script in the real window under Xvfb for SECONDS of game time, sampling
# the game's memory and CPU every 10 s. Usage: window-soak.sh [SECONDS] [OUTDIR]
# OUTDIR gets: soak.txt (the script), memory.tsv (samples), journal.jsonl, matches.jsonl, data/ (the
# record and tovarin.log), shots/, stdout and stderr.
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-1800}
out=$(realpath -m "${2:-/tmp/tovarin-window-soak}")
bin=$PWD/src/Tovarin.Desktop/bin/Release/net10.0/Tovarin
[ -x "$bin" ] || dotnet build -c Release src/Tovarin.Desktop >/dev/null
rm -rf "$out"
mkdir -p "$out/shots"
scripts/soak/make-window-script.sh "$seconds" "$out/shots" >"$out/soak.txt"

xvfb-run -a -s "-screen 0 1080x1920x24" sh -c 'echo $$ >"$1/pid"; shift; exec "$@"' sh "$out" \
  "$bin" --data-dir "$out/data" --seed 1 --script "$out/soak.txt" --until "$seconds" \
  --record-journal "$out/journal.jsonl" --match-log "$out/matches.jsonl" \
  >"$out/stdout" 2>"$out/stderr" &
runner=$!
while [ ! -s "$out/pid" ]; do
  kill -0 "$runner" 2>/dev/null || { echo "xvfb-run ended before the game started; see $out/stderr" >&2; exit 1; }
  sleep 0.1
done
pid=$(cat "$out/pid")
ticks=$(getconf CLK_TCK)
start=$(date +%s)
printf 'seconds\trss_kib\thwm_kib\tcpu_s\n' >"$out/memory.tsv"
while [ -r "/proc/$pid/status" ]; do
  rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  hwm=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  # utime and stime, fields 14 and 15 of stat (the name in field 2 has no blanks here).
  cpu=$(awk -v t="$ticks" '{printf "%.2f", ($14 + $15) / t}' "/proc/$pid/stat" 2>/dev/null || true)
  [ -n "$rss" ] && printf '%s\t%s\t%s\t%s\n' "$(( $(date +%s) - start ))" "$rss" "$hwm" "$cpu" >>"$out/memory.tsv"
  sleep 10
done
set +e
wait "$runner"
status=$?
set -e
echo "exit code $status after $(( $(date +%s) - start )) s"
grep -h 'window closing' "$out/data/tovarin.log" | tail -1
echo "log lines at WARN or ERROR: $(cat "$out"/data/tovarin.log* | grep -c -i -E ' WARN |error|exception' || true)"
exit "$status"
