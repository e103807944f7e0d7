#!/bin/bash
# Peak resident memory of headless runs (three runs each): the start, 100 levels of chapter 4, and
# the whole game from 1-1.
#   bench/scripts/headless-peak.sh      (from the repository root, after a Release build)
# BIN overrides the game binary (default: the Release build of src/TubeSort.Desktop), e.g. an
# unpacked release: BIN=dist/.stage/tubesort-1.1.0-linux-x64/TubeSort bench/scripts/headless-peak.sh
set -u
bin=${BIN:-src/TubeSort.Desktop/bin/Release/net10.0/TubeSort}
t=$(mktemp)
for run in "--quit-after 5" "--level 4-1 --autoplay 100" "--autoplay 401"; do
  for rep in 1 2 3; do
    data=$(mktemp -d)
    # shellcheck disable=SC2086
    /usr/bin/time -f "%M %e" -o "$t" "$bin" --headless --data-dir "$data" $run > /dev/null 2>&1
    read -r kb wall < "$t"
    printf '%-28s peak %6.1f MiB (%d KiB), %s s\n' "$run" "$(echo "$kb/1024" | bc -l)" "$kb" "$wall"
    rm -rf "$data"
  done
done
rm -f "$t"
