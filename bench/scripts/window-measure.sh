#!/bin/bash
# Measures the game in a real window under Xvfb: CPU (cores busy) from 4 s to 14 s after start,
# the resident memory then, and the frame line the game prints when the window closes.
#   bench/scripts/window-measure.sh LABEL SECONDS [game flags...]      (from the repository root, after a Release build)
# e.g. bench/scripts/window-measure.sh idle 16 --level 4-100
#      bench/scripts/window-measure.sh flight 16 --level 4-100 --autoplay 1 --window 1280x720
# BIN overrides the game binary (default: the Release build of src/TubeSort.Desktop).
set -u
label=$1; secs=$2; shift 2
bin=${BIN:-src/TubeSort.Desktop/bin/Release/net10.0/TubeSort}
data=$(mktemp -d); out=$(mktemp); pidf=$(mktemp)
xvfb-run -a -s '-screen 0 1920x1200x24' sh -c "echo \$\$ > $pidf; exec $bin --data-dir $data --quit-after $secs $*" > "$out" 2>&1 &
# xvfb-run takes a moment (longer on a busy machine) before the game starts
for ((i=0; i<100; i++)); do [ -s "$pidf" ] && break; sleep 0.1; done
sleep 4
pid=$(cat "$pidf")
hz=$(getconf CLK_TCK)
cpu() { awk '{print $14+$15}' "/proc/$pid/stat"; }
c0=$(cpu); s0=$(date +%s.%N)
sleep 10
c1=$(cpu); s1=$(date +%s.%N)
rss=$(awk '/VmRSS/{print $2}' "/proc/$pid/status")
wait
cores=$(echo "($c1-$c0)/$hz/($s1-$s0)" | bc -l)
printf "%-10s %-40s cpu=%.3f cores rss=%d MB | %s\n" "$label" "$*" "$cores" $((rss/1024)) "$(grep -o 'window: .*' "$out" | tail -1)"
rm -rf "$data" "$out" "$pidf"
