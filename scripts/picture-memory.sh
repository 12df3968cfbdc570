#!/usr/bin/env bash
# Peak memory (VmHWM) of the game with no profile picture, a small one and a 4096 x 4096 one stored as
# Profilepic.jpg, headless and in the window under Xvfb: each run shows the main menu of a signed-in
# player for 20 s of game time. Usage: picture-memory.sh [BINARY] [OUTDIR] [RUNS]
# Prints one line per case: the median of RUNS peaks (default 3), in MiB. Needs python3 for the pictures.
set -euo pipefail
cd "$(dirname "$0")/.."
bin=$(realpath -m "${1:-src/Tovarin.Desktop/bin/Release/net10.0/Tovarin}")
out=$(realpath -m "${2:-/tmp/tovarin-picture-memory}")
runs=${3:-3}
if [ ! -x "$bin" ]; then
  dotnet build -c Release src/Tovarin.Desktop >/dev/null
fi
rm -rf "$out"
mkdir -p "$out/pictures"

# Opaque RGBA gradients, 8 bits a channel; the large one packs to about 65 KB, as a photo's flat areas would not.
python3 - "$out/pictures" <<'EOF'
import struct, sys, zlib
def png(path, side):
    row = bytes(b for x in range(side) for b in (x * 255 // max(side - 1, 1), 90, 200, 255))
    raw = b"".join(b"\0" + row for _ in range(side))
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))
    data = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", side, side, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
    open(path, "wb").write(data)
png(sys.argv[1] + "/small.png", 128)
png(sys.argv[1] + "/large.png", 4096)
EOF

# One run in a fresh data folder; prints the peak in KiB. $1: case, $2: headless or window, $3: run number.
peak() {
  local data="$out/$2-$1-$3"
  mkdir -p "$data"
  printf '{\n  "PlayerName": "Sam",\n  "FirstTime": 1,\n  "WelcomeScreenShowed": 1,\n  "Reviewdone": 1\n}' >"$data/prefs.json"
  [ "$1" = none ] || cp "$out/pictures/$1.png" "$data/Profilepic.jpg"
  local pidfile="$data.pid"
  rm -f "$pidfile"
  if [ "$2" = headless ]; then
    sh -c 'echo $$ >"$1"; shift; exec "$@"' sh "$pidfile" "$bin" --data-dir "$data" --seed 1 --headless --until 20 \
      >"$data.stdout" 2>"$data.stderr" &
  else
    xvfb-run -a -s "-screen 0 1080x1920x24" sh -c 'echo $$ >"$1"; shift; exec "$@"' sh "$pidfile" \
      "$bin" --data-dir "$data" --seed 1 --until 20 >"$data.stdout" 2>"$data.stderr" &
  fi
  local runner=$! hwm=0 now
  while [ ! -s "$pidfile" ]; do
    kill -0 "$runner" 2>/dev/null || { echo "the run ended before the game started; see $data.stderr" >&2; exit 1; }
    sleep 0.05
  done
  local pid
  pid=$(cat "$pidfile")
  # VmHWM only grows: the last reading before the process ends is its peak.
  while now=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status" 2>/dev/null) && [ -n "$now" ]; do
    hwm=$now
    sleep 0.1
  done
  wait "$runner" || { echo "the run failed; see $data.stderr" >&2; exit 1; }
  echo "$hwm"
}

for mode in headless window; do
  for case in none small large; do
    peaks=()
    for run in $(seq "$runs"); do
      peaks+=("$(peak "$case" "$mode" "$run")")
    done
    median=$(printf '%s\n' "${peaks[@]}" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }')
    awk -v m="$mode" -v c="$case" -v k="$median" -v all="${peaks[*]}" \
      'BEGIN { printf "%-8s %-5s peak %6.1f MiB (runs, KiB: %s)\n", m, c, k / 1024, all }'
  done
done
