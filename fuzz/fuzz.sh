#!/usr/bin/env bash
# One campaign of two AFL instances (-M and -S) on one target, in the background:
#   fuzz/fuzz.sh TARGET HARNESS_DIR OUT_DIR [SEED_DIR]
# TARGET is picture, prefs, script or checklog; seeds default to fuzz/corpus/TARGET.
set -euo pipefail
target=${1:?target}; harness=${2:?harness dir}; out=${3:?output dir}
here=$(cd "$(dirname "$0")" && pwd)
seeds=${4:-$here/corpus/$target}
dicts=(-x "$here/dict/$target.dict")
case $target in prefs|checklog) dicts+=(-x "$here/dict/json.dict") ;; esac
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
export TOVARIN_FUZZ_SCRATCH=${TOVARIN_FUZZ_SCRATCH:-/dev/shm}
mkdir -p "$out"
for role in M S; do
  export TOVARIN_FUZZ_NOTES="$out/$target-$role.notes"
  # At most FUZZ_CPUS for all the instances of every campaign together.
  nohup taskset -c "${FUZZ_CPUS:-0-7}" afl-fuzz -i "$seeds" -o "$out" -"$role" "$target-$role" -t 10000 -m none "${dicts[@]}" \
    -- dotnet "$harness/Tovarin.Fuzz.dll" "$target" > "$out/$target-$role.log" 2>&1 &
  echo "$!" > "$out/$target-$role.pid"
done
echo "afl-fuzz on $target: $out (pids $(cat "$out"/*.pid | tr '\n' ' '))"
