#!/usr/bin/env bash
# The game's performance figures side by side with a bare Raylib-cs window, as ratios.
#
# Works from a clean clone once the game is built: `dotnet build -c Release` (the script builds the bare
# window itself, into the output folder). Needs taskset, /usr/bin/time and, without a DISPLAY, Xvfb; the
# window draws through Mesa's software renderer (llvmpipe).
#
# usage: scripts/bench-vs-bare.sh [--pairs N] [--quick] [--bin GAME] [--bare DIR] [--out DIR]
#                                 [--cores LIST] [--only ROWS]
#   --pairs N     medians of N pairs of runs (default 11); --quick is --pairs 3
#   --bin GAME    the game's binary (default src/Tovarin.Desktop/bin/Release/net10.0/Tovarin)
#   --bare DIR    the bare window's project (default ../shared/bare-window beside the clone, or $BARE_WINDOW)
#   --out DIR     where runs keep their data folders, scripts and logs (default /tmp/tovarin-bench)
#   --cores LIST  the cores both programs are pinned to (default 0-3)
#   --only ROWS   a comma-separated subset of: screens, starts, memory, simulate (default all)
#
# How each figure is taken (the game and the bare window pinned to the same cores, run alternately):
# - CPU a second of a screen: (user+sys of a run that stays on the screen 10 s longer - user+sys of a
#   run that ends when the screen is open) / 10 s, through --script and --until; the bare window's: (a
#   900-frame run - a 300-frame run) / 10 s, so both leave out the start and the exit.
# - start: launch to exit after the first frame (--until 0.01), against the bare window drawing one frame;
#   CPU of a start is user+sys of that run, every thread counted.
# - peak resident memory: "Maximum resident set size" of /usr/bin/time, of the 10-s-longer runs (the
#   lobby's: a run of 10 s on the menu), against the bare window's 900-frame run.
# - simulate: the "matches per second" it prints, not pinned (the default uses every core).
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
pairs=11 bin="$repo/src/Tovarin.Desktop/bin/Release/net10.0/Tovarin" out=/tmp/tovarin-bench cores=0-3
bare_src=${BARE_WINDOW:-$repo/../shared/bare-window} only=screens,starts,memory,simulate
while [ $# -gt 0 ]; do
  case $1 in
    --pairs) pairs=$2; shift 2 ;;
    --quick) pairs=3; shift ;;
    --bin) bin=$2; shift 2 ;;
    --bare) bare_src=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --cores) cores=$2; shift 2 ;;
    --only) only=$2; shift 2 ;;
    -h | --help) sed -n '2,/^set -euo/p' "$0" | sed '$d; s/^# \{0,1\}//'; exit 0 ;;
    *) echo "bench-vs-bare: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
case $pairs in '' | *[!0-9]* | 0) echo "bench-vs-bare: --pairs takes a number above 0, not '$pairs'" >&2; exit 2 ;; esac
want() { case ",$only," in *",$1,"*) return 0 ;; *) return 1 ;; esac; }
[ -x "$bin" ] || { echo "bench-vs-bare: no game binary at $bin; run: dotnet build -c Release" >&2; exit 2; }
[ -f "$bare_src/Program.cs" ] || { echo "bench-vs-bare: no bare window project at $bare_src (--bare DIR)" >&2; exit 2; }
for tool in taskset /usr/bin/time; do
  command -v "$tool" >/dev/null || { echo "bench-vs-bare: needs $tool" >&2; exit 2; }
done
bin=$(realpath "$bin")
mkdir -p "$out"
out=$(realpath "$out")
log="$out/runs.log"
: >"$log"

# The bare window, built from a copy so its project folder stays untouched.
mkdir -p "$out/bare-src"
cp "$bare_src"/*.cs "$bare_src"/*.csproj "$out/bare-src/"
dotnet build -c Release -o "$out/bare" "$out/bare-src" >"$out/bare-build.log" 2>&1 ||
  { echo "bench-vs-bare: the bare window does not build; see $out/bare-build.log" >&2; exit 2; }
bare=$(find "$out/bare" -maxdepth 1 -type f -name 'bare-window' -perm -u+x | head -1)
[ -n "$bare" ] || { echo "bench-vs-bare: no bare-window binary in $out/bare" >&2; exit 2; }

xvfb_pid=
cleanup() { [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null || true; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "bench-vs-bare: no DISPLAY and no Xvfb" >&2; exit 2; }
  Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$out/display" 2>"$out/xvfb.log" &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$out/display" ] && break; sleep 0.05; done
  [ -s "$out/display" ] || { echo "bench-vs-bare: Xvfb did not start; see $out/xvfb.log" >&2; exit 2; }
  export DISPLAY=":$(head -1 "$out/display")"
fi
export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe

# One pinned run; appends "NAME WALL_S CPU_S PEAK_MIB" to the log and sets the globals of the same names.
# $1: name, $2: data folder to make fresh (or -), then the command.
run() {
  local name=$1 data=$2
  shift 2
  if [ "$data" != - ]; then rm -rf "$data"; mkdir -p "$data"; fi
  local t0 t1
  t0=$(date +%s%N)
  local pin=(taskset -c "$cores")
  [ "${name#sim-}" = "$name" ] || pin=()
  if ! "${pin[@]}" /usr/bin/time -f '%U %S %M' -o "$out/time.txt" "$@" >"$out/last.out" 2>"$out/last.err"; then
    echo "bench-vs-bare: $name failed; see $out/last.err" >&2
    cat "$out/last.err" >&2
    exit 1
  fi
  t1=$(date +%s%N)
  read -r user sys kib <"$out/time.txt"
  WALL=$(awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.4f", (b - a) / 1e9 }')
  CPU=$(awk -v u="$user" -v s="$sys" 'BEGIN { printf "%.3f", u + s }')
  PEAK=$(awk -v k="$kib" 'BEGIN { printf "%.1f", k / 1024 }')
  echo "$name $WALL $CPU $PEAK" >>"$log"
}

# A signed-in player on the main menu, with the coins a fresh record starts with.
record() {
  mkdir -p "$1"
  printf '{\n  "PlayerName": "Sam",\n  "FirstTime": 1,\n  "WelcomeScreenShowed": 1,\n  "Reviewdone": 1,\n  "Coins": 5000\n}' >"$1/prefs.json"
}

# Screens: name, extra options, script lines (with \n), the game time the screen is open at.
# The lobby's menu shows after the 7 s splash; a match plays from 10 s, once its splash is gone.
screens=(
  "shop-coins|-|at 7 tap Card/Close\nat 7.5 tap ShopButton|9"
  "shop-themes|-|at 7 tap Card/Close\nat 7.5 tap ShopButton\nat 8.5 tap ThemesTab|9.5"
  "shop-boards|-|at 7 tap Card/Close\nat 7.5 tap ShopButton\nat 8.5 tap BoardsTab|9.5"
  "shop-badges|-|at 7 tap Card/Close\nat 7.5 tap ShopButton\nat 8.5 tap BadgesTab|9.5"
  "wheel-standing|-|at 7 tap Card/Close\nat 7.5 tap WheelButton|9"
  "wheel-spinning|-|at 7 tap Card/Close\nat 7.5 tap WheelButton\nat 9 tap TurnButton|9.1"
  "online|--match online:500|-|10"
  "online-chat|--match online:500|at 10 tap TextChat|10.5"
  "local4|--match local:4|-|10"
  "lobby|-|at 7 tap Card/Close|8"
)
# The wheel spins for 4 s, so its spinning window is 3.8 s instead of 10 s.
span() { case $1 in wheel-spinning) echo 3.8 ;; *) echo 10 ;; esac; }

declare -A game_cpu game_peak
bare_cpu=() bare_peak=() bare_start=() bare_start_cpu=()
declare -A start_wall start_cpu
sim1=() simd=()

screen_pass() {
  local entry name opts lines at long
  for entry in "${screens[@]}"; do
    IFS='|' read -r name opts lines at <<<"$entry"
    printf '%b\n' "$lines" >"$out/$name.txt"
    local extra=()
    # shellcheck disable=SC2206
    [ "$opts" = - ] || extra=($opts)
    [ "$lines" = - ] || extra+=(--script "$out/$name.txt")
    long=$(awk -v a="$at" -v s="$(span "$name")" 'BEGIN { print a + s }')
    record "$out/d-$name"
    run "$name-open" - "$bin" --data-dir "$out/d-$name" --seed 1 "${extra[@]}" --until "$at"
    local open_cpu=$CPU
    record "$out/d-$name"
    run "$name-long" - "$bin" --data-dir "$out/d-$name" --seed 1 "${extra[@]}" --until "$long"
    game_cpu[$name]+="$(awk -v a="$open_cpu" -v b="$CPU" -v s="$(span "$name")" 'BEGIN { printf "%.4f", (b - a) / s }') "
    game_peak[$name]+="$PEAK "
    # The bare window between the game's screens, so the two alternate.
    if [ "$name" = shop-boards ] || [ "$name" = online ]; then bare_pass; fi
  done
}

bare_pass() {
  run bare-300 - "$bare" 300
  local short=$CPU
  run bare-900 - "$bare" 900
  bare_cpu+=("$(awk -v a="$short" -v b="$CPU" 'BEGIN { printf "%.4f", (b - a) / 10 }')")
  bare_peak+=("$PEAK")
}

start_pass() {
  run bare-1 - "$bare" 1
  bare_start+=("$WALL") bare_start_cpu+=("$CPU")
  record "$out/d-start"
  run start-lobby - "$bin" --data-dir "$out/d-start" --seed 1 --until 0.01
  start_wall[lobby]+="$WALL " start_cpu[lobby]+="$CPU "
  run bare-1 - "$bare" 1
  bare_start+=("$WALL") bare_start_cpu+=("$CPU")
  record "$out/d-start"
  run start-local4 - "$bin" --data-dir "$out/d-start" --seed 1 --match local:4 --until 0.01
  start_wall[local4]+="$WALL " start_cpu[local4]+="$CPU "
  run bare-1 - "$bare" 1
  bare_start+=("$WALL") bare_start_cpu+=("$CPU")
  run start-first "$out/d-first" "$bin" --data-dir "$out/d-first" --seed 1 --until 0.01
  start_wall[first]+="$WALL " start_cpu[first]+="$CPU "
}

sim_pass() {
  run sim-1 - "$bin" simulate --match local:4 --matches 200 --seed 1 --threads 1
  sim1+=("$(awk '/^matches per second:/ { print $4 }' "$out/last.out")")
  run sim-default - "$bin" simulate --match local:4 --matches 1000 --seed 1
  simd+=("$(awk '/^matches per second:/ { print $4 }' "$out/last.out")")
}

median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.4f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2fx", a / b; else print "-" }'; }

echo "bench-vs-bare: $pairs pairs, pinned to cores $cores, display $DISPLAY; runs in $log" >&2
for p in $(seq "$pairs"); do
  echo "bench-vs-bare: pair $p of $pairs" >&2
  if want screens || want memory; then screen_pass; else bare_pass; fi
  if want starts; then start_pass; fi
  # simulate runs long and varies little: three runs are enough for its median.
  if want simulate && [ "$p" -le 3 ]; then sim_pass; fi
done

# The bare pass runs twice a pair (once without the screens); its figures are the medians of all of them.
b_cpu=$(median "${bare_cpu[@]}") b_peak=$(median "${bare_peak[@]}")
row() { printf '| %s | %s | %s | %s |\n' "$1" "$2" "$3" "$4"; }
echo
echo "Game $bin; bare window $bare; $pairs pairs, cores $cores, $(date -u '+%Y-%m-%d %H:%M UTC')"
echo
row figure game "bare window" ratio
row --- --- --- ---
if want screens; then
  for s in shop-coins shop-themes shop-boards shop-badges wheel-standing wheel-spinning online online-chat local4; do
    # shellcheck disable=SC2086
    m=$(median ${game_cpu[$s]})
    row "CPU a second, $s" "$(printf '%.3f s' "$m")" "$(printf '%.3f s' "$b_cpu")" "$(ratio "$m" "$b_cpu")"
  done
fi
if want starts; then
  bs=$(median "${bare_start[@]}") bsc=$(median "${bare_start_cpu[@]}")
  for s in lobby local4 first; do
    # shellcheck disable=SC2086
    m=$(median ${start_wall[$s]})
    row "start to exit after the first frame, $s" "$(printf '%.0f ms' "$(awk -v m="$m" 'BEGIN { print m * 1000 }')")" \
      "$(printf '%.0f ms' "$(awk -v m="$bs" 'BEGIN { print m * 1000 }')")" "$(ratio "$m" "$bs")"
  done
  # shellcheck disable=SC2086
  m=$(median ${start_cpu[lobby]})
  row "CPU of a start (all threads), lobby" "$(printf '%.0f ms' "$(awk -v m="$m" 'BEGIN { print m * 1000 }')")" \
    "$(printf '%.0f ms' "$(awk -v m="$bsc" 'BEGIN { print m * 1000 }')")" "$(ratio "$m" "$bsc")"
fi
if want memory || want screens; then
  for s in lobby online shop-themes; do
    # shellcheck disable=SC2086
    m=$(median ${game_peak[$s]})
    row "peak resident memory, $s" "$m MiB" "$b_peak MiB" "$(ratio "$m" "$b_peak")"
  done
fi
if want simulate; then
  row "simulate --match local:4, matches a second, one thread" "$(median "${sim1[@]}")" "" ""
  row "simulate --match local:4, matches a second, default threads ($(nproc --all) cores)" "$(median "${simd[@]}")" "" ""
fi
