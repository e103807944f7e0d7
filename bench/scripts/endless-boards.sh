#!/bin/bash
# Endless boards as the game makes them: the game plays N boards of a difficulty by itself and its log
# says how long each board took to make and prove (on a worker, while the game runs) and how long
# before Next it was ready. Headless runs play many times faster than a player (a Master board in about
# 2 s), so they are the hard case for "ready before Next"; with --window the game runs in real time.
#   bench/scripts/endless-boards.sh DIFFICULTY [N] [--window]   (from the repository root, after a Release build)
d=${1:?usage: endless-boards.sh DIFFICULTY [N] [--window]}; n=${2:-40}
data=$(mktemp -d)
bin=src/TubeSort.Desktop/bin/Release/net10.0/TubeSort
if [ "${3:-}" = "--window" ]; then
  xvfb-run -a -s '-screen 0 1920x1200x24' $bin --data-dir "$data" --window 540x960 --consent not-applies --level "endless:$d:1" --autoplay "$n" > /dev/null
else
  $bin --headless --data-dir "$data" --level "endless:$d:1" --autoplay "$n" --quit-after 100000 > /dev/null
fi
log="$data/logs/tubesort.log"
grep -o 'boards: playing [^,]*.*made and proven in [0-9.]* s' "$log" | sed 's/.*made and proven in \([0-9.]*\) s/\1/' | sort -n |
  awk -v d="$d" '{ v[NR] = $1 } END { if (NR) printf "%s: %d boards, make and prove median %.3f s, worst %.3f s\n", d, NR, v[int((NR + 1) / 2)], v[NR] }'
grep -o 'was ready [0-9.]* s before Next' "$log" | awk '{ print $3 }' | sort -n | head -1 | awk '{ printf "least time a board was ready before Next: %.2f s\n", $1 }'
grep -o 'boards: waited [0-9.]* s for [^ ]*' "$log" | grep -v -- "-1$" | awk 'BEGIN { w = 0 } { if ($3 > w) w = $3; n++ } END { printf "Nexts that waited: %d, worst %.3f s\n", n, w }'
rm -rf "$data"
