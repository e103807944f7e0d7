#!/bin/bash
# Wall time, CPU time and peak memory of `verify content/Levels` on 1, 4 and 15 cores (three runs each).
#   bench/scripts/verify-time.sh      (from the repository root, after a Release build)
bin=src/TubeSort.Levels/bin/Release/net10.0/TubeSort.Levels
t=$(mktemp); o=$(mktemp)
for n in 1 4 15; do
  for rep in 1 2 3; do
    /usr/bin/time -f "%e %U %M" -o "$t" env DOTNET_PROCESSOR_COUNT=$n taskset -c 0-$((n-1)) $bin verify content/Levels > "$o"
    read -r wall cpu rss < "$t"
    echo "cores=$n wall=${wall}s cpu=${cpu}s rss=$((rss/1024))MB last='$(tail -1 "$o")'"
  done
done
rm -f "$t" "$o"
