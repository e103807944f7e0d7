#!/bin/bash
# Wall time, CPU time and peak memory of `daily 2027` and of `verify` on its folder, on 1 and 15 cores,
# and a check that both thread counts wrote the same files.
#   bench/scripts/daily-time.sh      (from the repository root, after a Release build)
bin=src/TubeSort.Levels/bin/Release/net10.0/TubeSort.Levels
t=$(mktemp); o=$(mktemp); root=$(mktemp -d)
for n in 1 15; do
  /usr/bin/time -f "%e %U %M" -o "$t" env DOTNET_PROCESSOR_COUNT=$n taskset -c 0-$((n-1)) $bin daily 2027 --out "$root/$n" > "$o"
  read -r wall cpu rss < "$t"
  echo "daily  cores=$n wall=${wall}s cpu=${cpu}s rss=$((rss/1024))MB last='$(tail -1 "$o")'"
  /usr/bin/time -f "%e %U %M" -o "$t" env DOTNET_PROCESSOR_COUNT=$n taskset -c 0-$((n-1)) $bin verify "$root/$n" > "$o"
  read -r wall cpu rss < "$t"
  echo "verify cores=$n wall=${wall}s cpu=${cpu}s rss=$((rss/1024))MB last='$(tail -1 "$o")'"
done
diff -r "$root/1" "$root/15" > /dev/null && echo "same files on 1 and 15 cores" || echo "FILES DIFFER between 1 and 15 cores"
rm -rf "$t" "$o" "$root"
