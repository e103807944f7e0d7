#!/bin/bash
# A window that plays by itself on a fresh data folder for SECONDS (default 640) under Xvfb;
# prints the resident memory every 30 s and the frame line at the end.
#   bench/scripts/soak.sh [SECONDS]      (from the repository root, after a Release build)
set -u
secs=${1:-640}
bin=${BIN:-src/TubeSort.Desktop/bin/Release/net10.0/TubeSort}
data=$(mktemp -d); out=$(mktemp); pidf=$(mktemp)
xvfb-run -a -s '-screen 0 1920x1200x24' sh -c "echo \$\$ > $pidf; exec $bin --data-dir $data --quit-after $secs --autoplay 400" > "$out" 2>&1 &
# xvfb-run takes a moment (longer on a busy machine) before the game starts
for ((i=0; i<100; i++)); do [ -s "$pidf" ] && break; sleep 0.1; done
sleep 2; pid=$(cat "$pidf")
for ((s=30; s<=secs-10; s+=30)); do
  sleep 30
  echo "t=$s s rss=$(( $(awk '/VmRSS/{print $2}' "/proc/$pid/status") / 1024 )) MB levels cleared=$(grep -c cleared "$out")"
done
wait
grep -o 'window: .*' "$out" | tail -1
rm -rf "$data" "$out" "$pidf"
