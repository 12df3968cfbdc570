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
#   --report LOG  only print the table from the runs.log of an earlier (or interrupted) run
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
bare_src=${BARE_WINDOW:-$repo/../shared/bare-window} only=screens,starts,memory,simulate report_only= log=
while [ $# -gt 0 ]; do
  case $1 in
    --pairs) pairs=$2; shift 2 ;;
    --quick) pairs=3; shift ;;
    --bin) bin=$2; shift 2 ;;
    --bare) bare_src=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --cores) cores=$2; shift 2 ;;
    --only) only=$2; shift 2 ;;
    --report) report_only=1 log=$(realpath "$2"); shift 2 ;;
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
[ -n "$log" ] || log="$out/runs.log"

# The bare window (built from a copy, so its project folder stays untouched) and a display.
setup() {
  mkdir -p "$out/bare-src"
  cp "$bare_src"/*.cs "$bare_src"/*.csproj "$out/bare-src/"
  dotnet build -c Release -o "$out/bare" "$out/bare-src" >"$out/bare-build.log" 2>&1 ||
    { echo "bench-vs-bare: the bare window does not build; see $out/bare-build.log" >&2; exit 2; }
  bare=$(find "$out/bare" -maxdepth 1 -type f -name 'bare-window' -perm -u+x | head -1)
  [ -n "$bare" ] || { echo "bench-vs-bare: no bare-window binary in $out/bare" >&2; exit 2; }

  xvfb_pid=
  cleanup() { [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null || true; }
  trap cleanup EXIT
  # shellcheck source=scripts/software-display.sh
  . "$repo/scripts/software-display.sh"
  software_display bench-vs-bare "$out"
}

# One pinned run; appends "PAIR NAME WALL_S CPU_S PEAK_MIB [RATE]" to the log (RATE: simulate's matches a
# second). $1: name, $2: data folder to make fresh (or -), then the command.
run() {
  local name=$1 data=$2
  shift 2
  if [ "$data" != - ]; then rm -rf "$data"; mkdir -p "$data"; fi
  local pin=(taskset -c "$cores")
  [ "${name#sim-}" = "$name" ] || pin=()
  local t0 t1 user sys kib rate
  t0=$(date +%s%N)
  if ! "${pin[@]}" /usr/bin/time -f '%U %S %M' -o "$out/time.txt" "$@" >"$out/last.out" 2>"$out/last.err"; then
    echo "bench-vs-bare: $name failed; see $out/last.err" >&2
    cat "$out/last.err" >&2
    exit 1
  fi
  t1=$(date +%s%N)
  read -r user sys kib <"$out/time.txt"
  rate=$(awk '/^matches per second:/ { print $4 }' "$out/last.out")
  awk -v p="$pair" -v n="$name" -v a="$t0" -v b="$t1" -v u="$user" -v s="$sys" -v k="$kib" -v r="$rate" \
    'BEGIN { printf "%s %s %.4f %.3f %.1f %s\n", p, n, (b - a) / 1e9, u + s, k / 1024, r }' >>"$log"
}

# A signed-in player on the main menu, with the coins a fresh record starts with.
record() {
  mkdir -p "$1"
  printf '{\n  "PlayerName": "Sam",\n  "FirstTime": 1,\n  "WelcomeScreenShowed": 1,\n  "Reviewdone": 1,\n  "Coins": 5000\n}' >"$1/prefs.json"
}

# Screens: name, extra options, script lines (with \n, or -), the game time the screen is open at.
# The lobby's menu shows after the 7 s splash; a match plays from 10 s, once its splash is gone. The
# lobby is there for its memory only, so it has no run that ends at the opening.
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
    if [ "$name" != lobby ]; then
      record "$out/d-$name"
      run "$name-open" - "$bin" --data-dir "$out/d-$name" --seed 1 "${extra[@]}" --until "$at"
    fi
    record "$out/d-$name"
    run "$name-long" - "$bin" --data-dir "$out/d-$name" --seed 1 "${extra[@]}" --until "$long"
    # The bare window between the game's screens, so the two alternate.
    if [ "$name" = shop-boards ] || [ "$name" = online ]; then bare_pass; fi
  done
}

bare_pass() {
  run bare-300 - "$bare" 300
  run bare-900 - "$bare" 900
}

start_pass() {
  run bare-1 - "$bare" 1
  record "$out/d-start"
  run start-lobby - "$bin" --data-dir "$out/d-start" --seed 1 --until 0.01
  run bare-1 - "$bare" 1
  record "$out/d-start"
  run start-local4 - "$bin" --data-dir "$out/d-start" --seed 1 --match local:4 --until 0.01
  run bare-1 - "$bare" 1
  run start-first "$out/d-first" "$bin" --data-dir "$out/d-first" --seed 1 --until 0.01
}

sim_pass() {
  run sim-1 - "$bin" simulate --match local:4 --matches 200 --seed 1 --threads 1
  run sim-default - "$bin" simulate --match local:4 --matches 1000 --seed 1
}

# ---- the table, from the log alone ----

# The values of one column (3 wall, 4 CPU, 5 peak, 6 rate) of the runs of that name, one a line.
values() { awk -v n="$1" -v c="$2" '$2 == n && NF >= c { print $c }' "$log"; }
# A screen's CPU a second in each pair: its long run less its opening run, over the span.
screen_cpu() {
  awk -v n="$1" -v s="$(span "$1")" '$2 == n "-open" { o[$1] = $4 } $2 == n "-long" && ($1 in o) { printf "%.4f\n", ($4 - o[$1]) / s }' "$log"
}
# The bare window's CPU a second: each 900-frame run less the 300-frame run just before it, over 10 s.
bare_cpu() { awk '$2 == "bare-300" { a = $4; have = 1 } $2 == "bare-900" && have { printf "%.4f\n", ($4 - a) / 10; have = 0 }' "$log"; }
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print ""; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.4f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a != "" && b > 0) printf "%.2fx", a / b; else print "-" }'; }
fmt() { [ -n "$2" ] && awk -v v="$2" -v f="$1" 'BEGIN { printf f, v }' || printf -- '-'; }
row() { printf '| %s | %s | %s | %s |\n' "$1" "$2" "$3" "$4"; }

report() {
  local pairs_done b_cpu b_peak bs bsc m s
  pairs_done=$(awk '{ print $1 }' "$log" | sort -u | wc -l)
  echo
  echo "Game $bin; bare window $bare_src; $pairs_done pairs, cores $cores; $(date -u '+%Y-%m-%d %H:%M UTC')"
  echo
  row figure game "bare window" ratio
  row --- --- --- ---
  b_cpu=$(bare_cpu | median)
  for s in shop-coins shop-themes shop-boards shop-badges wheel-standing wheel-spinning online online-chat local4; do
    m=$(screen_cpu "$s" | median)
    [ -z "$m" ] || row "CPU a second, $s" "$(fmt '%.3f s' "$m")" "$(fmt '%.3f s' "$b_cpu")" "$(ratio "$m" "$b_cpu")"
  done
  bs=$(values bare-1 3 | median) bsc=$(values bare-1 4 | median)
  for s in lobby local4 first; do
    m=$(values "start-$s" 3 | median)
    [ -z "$m" ] || row "start to exit after the first frame, $s" "$(fmt '%.0f ms' "$(awk -v m="$m" 'BEGIN { print m * 1000 }')")" \
      "$(fmt '%.0f ms' "$(awk -v m="$bs" 'BEGIN { print m * 1000 }')")" "$(ratio "$m" "$bs")"
  done
  m=$(values start-lobby 4 | median)
  [ -z "$m" ] || row "CPU of a start (all threads), lobby" "$(fmt '%.0f ms' "$(awk -v m="$m" 'BEGIN { print m * 1000 }')")" \
    "$(fmt '%.0f ms' "$(awk -v m="$bsc" 'BEGIN { print m * 1000 }')")" "$(ratio "$m" "$bsc")"
  b_peak=$(values bare-900 5 | median)
  for s in lobby online shop-themes; do
    m=$(values "$s-long" 5 | median)
    [ -z "$m" ] || row "peak resident memory, $s" "$(fmt '%.1f MiB' "$m")" "$(fmt '%.1f MiB' "$b_peak")" "$(ratio "$m" "$b_peak")"
  done
  m=$(values sim-1 6 | median)
  [ -z "$m" ] || row "simulate --match local:4, matches a second, one thread" "$m" "" ""
  m=$(values sim-default 6 | median)
  [ -z "$m" ] || row "simulate --match local:4, matches a second, default threads ($(nproc) cores)" "$m" "" ""
}

if [ -n "$report_only" ]; then
  report
  exit 0
fi
setup
: >"$log"
echo "bench-vs-bare: $pairs pairs, pinned to cores $cores, display $DISPLAY; runs in $log" >&2
for pair in $(seq "$pairs"); do
  echo "bench-vs-bare: pair $pair of $pairs" >&2
  if want screens || want memory; then screen_pass; fi
  if want starts; then start_pass; fi
  # simulate runs long and varies little: three runs are enough for its median.
  if want simulate && [ "$pair" -le 3 ]; then sim_pass; fi
done
report
