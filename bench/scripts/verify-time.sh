#!/bin/bash
# Wall time, CPU time and peak memory of `verify content/Levels` on 1, 4 and 15 cores, with the
# speed-up from 1 to 15 cores (medians of RUNS runs each, 5 by default).
#   bench/scripts/verify-time.sh [OTHER] [RUNS]      (from the repository root, after a Release build)
# OTHER: another build's TubeSort.Levels binary, or the root of another tree built in Release; the two
# then run side by side, alternating run by run, so that the machine's load falls on both alike.
set -euo pipefail
bin=src/TubeSort.Levels/bin/Release/net10.0/TubeSort.Levels
other=${1:-}
runs=${2:-5}
[ -n "$other" ] && [ -d "$other" ] && other=$other/$bin
t=$(mktemp); o=$(mktemp); log=$(mktemp)
trap 'rm -f "$t" "$o" "$log"' EXIT
for ((rep = 1; rep <= runs; rep++)); do
  for n in 1 4 15; do
    for label in this other; do
      b=$bin; [ $label = other ] && b=$other
      [ -z "$b" ] && continue
      /usr/bin/time -f "%e %U %S %M" -o "$t" env DOTNET_PROCESSOR_COUNT=$n taskset -c 0-$((n-1)) "$b" verify content/Levels > "$o"
      read -r wall user sys rss < "$t"
      echo "$label cores=$n wall=${wall}s cpu=$(echo "$user + $sys" | bc)s rss=$((rss/1024))MB last='$(tail -1 "$o")'"
      echo "$label $n $wall $(echo "$user + $sys" | bc) $((rss/1024))" >> "$log"
    done
  done
done
echo
echo "| build | cores | wall (median) | CPU (median) | peak MB | speed-up from 1 core | CPU vs 1 core |"
echo "|---|---|---|---|---|---|---|"
for label in this other; do
  grep -q "^$label " "$log" || continue
  for n in 1 4 15; do
    # median of a column for this build and core count
    med() { grep "^$label $n " "$log" | awk -v c="$1" '{print $c}' | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
    wall=$(med 3); cpu=$(med 4); rss=$(med 5)
    [ "$n" = 1 ] && { wall1=$wall; cpu1=$cpu; }
    echo "| $label | $n | ${wall} s | ${cpu} s | $rss | $(echo "scale=1; $wall1 / $wall" | bc)x | $(echo "scale=2; $cpu / $cpu1" | bc) |"
  done
done
