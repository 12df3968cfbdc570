#!/usr/bin/env bash
# The frame cost and peak memory of a table of friends, for its host and for a player, beside the online
# match's, measured the way scripts/bench-vs-bare.sh measures its screens.
#
# usage: scripts/bench-friends.sh [--pairs N] [--bin GAME] [--out DIR] [--cores LIST]
#   --pairs N     medians of N runs of each (default 5)
#   --bin GAME    the game's binary (default src/Tovarin.Desktop/bin/Release/net10.0/Tovarin)
#   --out DIR     data folders, scripts and logs (default /tmp/tovarin-bench-friends)
#   --cores LIST  the cores the measured window is pinned to (default 0-3); the table's other machines
#                 (a headless player, and for the player's figure a standalone host) run on the others
#
# - online: `--match online:500`, the simulated opponent's match.
# - table host: the window hosts a table of two (`--host`), a headless player joins, the host taps Start.
# - table player: the window joins a standalone host (`tovarin serve`) beside a headless player.
# Nobody presses at the table, so after each seat's first 4.8 s turn auto-play plays every seat, a
# move each half second: the match is always moving. CPU a second: (user+sys of a run 10 s longer than
# the opening run - the opening run's) / 10 s; peak: "Maximum resident set size" of the longer run.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
pairs=5 bin="$repo/src/Tovarin.Desktop/bin/Release/net10.0/Tovarin" out=/tmp/tovarin-bench-friends cores=0-3
while [ $# -gt 0 ]; do
  case $1 in
    --pairs) pairs=$2; shift 2 ;;
    --bin) bin=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --cores) cores=$2; shift 2 ;;
    -h | --help) sed -n '2,/^set -euo/p' "$0" | sed '$d; s/^# \{0,1\}//'; exit 0 ;;
    *) echo "bench-friends: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
case $pairs in '' | *[!0-9]* | 0) echo "bench-friends: --pairs takes a number above 0, not '$pairs'" >&2; exit 2 ;; esac
[ -x "$bin" ] || { echo "bench-friends: no game binary at $bin; run: dotnet build -c Release" >&2; exit 2; }
bin=$(realpath "$bin")
mkdir -p "$out"
out=$(realpath "$out")
log="$out/runs.log"
: >"$log"
others=$(awk -v n="$(nproc)" 'BEGIN { print (n > 8 ? "8-" n - 1 : "0-" n - 1) }')

# shellcheck source=scripts/software-display.sh
. "$repo/scripts/software-display.sh"
xvfb_pid=
background=()
cleanup() {
  for p in "${background[@]}"; do kill "$p" 2>/dev/null || true; done
  [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null || true
}
trap cleanup EXIT
software_display bench-friends "$out"

record() {
  rm -rf "$1"
  mkdir -p "$1"
  printf '{\n  "PlayerName": "%s",\n  "FirstTime": 1,\n  "WelcomeScreenShowed": 1,\n  "Reviewdone": 1,\n  "Coins": 5000\n}' "$2" >"$1/prefs.json"
}

# The table's other machines for one run, on a port of its own.
port=47700
friends() {
  port=$((port + 1))
  record "$out/d-friend" Lee
  if [ "$1" = player ]; then
    rm -rf "$out/d-serve"
    taskset -c "$others" "$bin" serve --port "$port" --seats 2 --data-dir "$out/d-serve" >"$out/serve.out" 2>&1 &
    background+=($!)
  fi
  taskset -c "$others" "$bin" --headless --join "127.0.0.1:$port" --until 90 --data-dir "$out/d-friend" >"$out/friend.out" 2>&1 &
  background+=($!)
}
settle() {
  for p in "${background[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${background[@]}"; do wait "$p" 2>/dev/null || true; done
  background=()
}

# One pinned run: appends "PAIR NAME CPU_S PEAK_MIB".
run() {
  local name=$1
  shift
  taskset -c "$cores" /usr/bin/time -f '%U %S %M' -o "$out/time.txt" "$@" >"$out/last.out" 2>"$out/last.err" ||
    { echo "bench-friends: $name failed; see $out/last.err" >&2; cat "$out/last.err" >&2; exit 1; }
  awk -v p="$pair" -v n="$name" '{ printf "%s %s %.3f %.1f\n", p, n, $1 + $2, $3 / 1024 }' "$out/time.txt" >>"$log"
}

printf 'at 8 tap StartMatch\n' >"$out/host.txt"
one() {
  local kind=$1 until=$2
  record "$out/d-me" Sam
  case $kind in
    online) run "$kind-$3" "$bin" --data-dir "$out/d-me" --seed 1 --match online:500 --until "$until" ;;
    host)
      friends host
      sleep 0.3
      run "$kind-$3" "$bin" --data-dir "$out/d-me" --seed 1 --host --seats 2 --port "$port" --script "$out/host.txt" --until "$until"
      settle ;;
    player)
      friends player
      sleep 0.3
      run "$kind-$3" "$bin" --data-dir "$out/d-me" --seed 1 --join "127.0.0.1:$port" --until "$until"
      settle ;;
  esac
}

for pair in $(seq "$pairs"); do
  for kind in online host player; do
    one "$kind" 15 open
    one "$kind" 25 long
  done
  echo "bench-friends: run $pair of $pairs done" >&2
done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
printf '| figure | online match | table host | table player |\n|---|---|---|---|\n'
cpu() { awk -v k="$1" '$2 == k "-open" { o[$1] = $3 } $2 == k "-long" && ($1 in o) { printf "%.4f\n", ($3 - o[$1]) / 10 }' "$log" | median; }
peak() { awk -v k="$1" '$2 == k "-long" { print $4 }' "$log" | median; }
printf '| CPU a second | %.3f s | %.3f s | %.3f s |\n' "$(cpu online)" "$(cpu host)" "$(cpu player)"
printf '| peak resident memory | %.1f MiB | %.1f MiB | %.1f MiB |\n' "$(peak online)" "$(peak host)" "$(peak player)"
