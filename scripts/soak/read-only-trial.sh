#!/usr/bin/env bash
# Tries the read-only trick in the real window: the data folder on a tmpfs of its own is made read-only
# (a read-only bind mount over it, since the game keeps its log and lock open) just before the tap of a
# spin, a purchase, a video or a stake. Prints one line per try: refused or not, and the balance on the
# screen beside the one in prefs.json. Needs root (mount), Xvfb on DISPLAY and a built src/Tovarin.Desktop.
# Usage: read-only-trial.sh ACTION TRY [WORK]   (ACTION: spin, purchase, video, stake)
set -u
action=$1; n=$2; root=${3:-/tmp/tovarin-read-only}
bin=$(cd "$(dirname "$0")/../.." && pwd)/src/Tovarin.Desktop/bin/${CONFIG:-Debug}/net10.0/Tovarin
work=$root/$action-$n
rm -rf "$work"; mkdir -p "$work/data" "$work/out"
mount -t tmpfs -o size=64m none "$work/data" || { echo "$action $n: cannot mount a tmpfs"; exit 2; }
echo '{"FirstTime":1,"Coins":20000,"TotalCoins":20000,"SpinnerTurns":1,"PlayerName":"Ana","WelcomeScreenShowed":1,"Reviewdone":1,"Rank":1}' > "$work/data/prefs.json"
case $action in
  spin) prep="at 7 tap WheelButton"; act="tap TurnButton"; label=PlayerCoins ;;
  purchase) prep=$'at 7 tap ShopButton\nat +1 tap ThemesTab\nat +0.5 tap ThemeCard1'; act="tap themebuybtn"; label=PlayerCoins ;;
  video) prep="at 7 tap ShopButton"; act="tap RewardedVideo"; label=PlayerCoins ;;
  stake) prep="at 7 tap OnlineButton"; act="tap FindOpponent"; label=PlayerCoinsBetPanel ;;
  *) echo "no action $action"; umount "$work/data"; exit 2 ;;
esac
cat > "$work/script.txt" <<S
$prep
at +1 dump $work/out/ready.json
at +3 $act
at +1.5 dump $work/out/after.json
S
"$bin" --data-dir "$work/data" --seed "$n" --script "$work/script.txt" --until 14 >"$work/out/stdout" 2>"$work/out/stderr" &
pid=$!
for _ in $(seq 1 300); do [ -s "$work/out/ready.json" ] && break; sleep 0.05; done
mount --bind "$work/data" "$work/data" && mount -o remount,bind,ro "$work/data" || echo "$action $n: cannot make the folder read-only"
wait $pid; rc=$?
python3 - "$work" "$action" "$n" "$rc" "$label" <<'P'
import json, re, sys
work, action, n, rc, label = sys.argv[1:]
try:
    after = json.load(open(f"{work}/out/after.json"))
except OSError:
    print(f"{action} {n}: exit {rc}, no dump after the action")
    sys.exit()
disk = json.load(open(f"{work}/data/prefs.json"))
shown = [e["text"] for e in after.get("elements", [])
         if e.get("text") is not None and (e.get("path", "").split("/")[-1] == label or label in (e.get("fields") or []))]
shown_n = int(re.sub(r"\D", "", shown[0])) if shown else None
refused = "Cannot save: the data folder is read-only" in after.get("toasts", [])
print(f"{action} {n}: exit {rc}, refused {refused}, shown {shown_n}, disk {disk.get('Coins')}, equal {shown_n == disk.get('Coins')}")
P
umount "$work/data"; umount "$work/data"
