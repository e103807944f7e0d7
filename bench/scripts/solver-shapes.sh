#!/bin/bash
# Proof time and peak memory on random deals of each board shape: this tree's solver (its default
# bound, and the run bound: the same search as before the circle bound) and another revision's (or
# another tree's), side by side in one run, one process per search, alternating.
#   bench/scripts/solver-shapes.sh REV|TREE [DEALS]     (from the repository root)
#   SHAPES="12 6 3;14 4 2" BUDGET=30000000 bench/scripts/solver-shapes.sh HEAD~3 5
# Prints one line per search and then the table (shape, solver, proof time median / p95 / worst,
# peak resident memory, positions per second, bytes per stored position).
set -euo pipefail
root=$(pwd)
other=${1:?usage: solver-shapes.sh REV|TREE [DEALS]}
deals=${2:-20}
budget=${BUDGET:-30000000}
shapes=${SHAPES:-"12 4 2;12 5 2;14 4 2;12 6 2;14 6 2;12 6 3;13 6 3"}
tmp=$(mktemp -d)
cleanup() {
  [ -d "$tmp/tree" ] && git worktree remove --force "$tmp/tree"
  rm -rf "$tmp"
}
trap cleanup EXIT

if [ -d "$other" ]; then
  tree=$(cd "$other" && pwd)
else
  git worktree add --detach "$tmp/tree" "$other" > /dev/null
  tree=$tmp/tree
fi

# a small console program of the deal-and-solve source, built against each tree's solver
build() {
  mkdir -p "$tmp/$1"
  cat > "$tmp/$1/Runner.csproj" <<XML
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
    <TargetFramework>net10.0</TargetFramework>
    <ImplicitUsings>enable</ImplicitUsings>
    <Nullable>enable</Nullable>
    <Optimize>true</Optimize>
    <TieredPGO>false</TieredPGO>
  </PropertyGroup>
  <ItemGroup>
    <Compile Include="$root/bench/TubeSort.Benchmarks/Levels/ShapeRuns.cs" />
    <ProjectReference Include="$2/src/TubeSort.Levels/TubeSort.Levels.csproj" />
  </ItemGroup>
</Project>
XML
  echo 'TubeSort.Benchmarks.Levels.ShapeRuns.Command(args);' > "$tmp/$1/Main.cs"
  dotnet build -c Release -o "$tmp/$1/out" "$tmp/$1/Runner.csproj" > "$tmp/$1/build.log" || { cat "$tmp/$1/build.log"; exit 1; }
}
build old "$tree"
build new "$root"

IFS=';' read -ra list <<< "$shapes"
for shape in "${list[@]}"; do
  for ((d = 1; d <= deals; d++)); do
    # alternate which solver runs first, so that drift of the machine falls on both alike
    if ((d % 2)); then order="old new new-runs"; else order="new-runs new old"; fi
    for s in $order; do
      case $s in
        new-runs) line=$("$tmp/new/out/Runner" $shape $d "$budget" Runs) ;; # this tree with the other's bound: the same search
        *) line=$("$tmp/$s/out/Runner" $shape $d "$budget") ;;
      esac
      echo "$s $line" | tee -a "$tmp/lines"
    done
  done
done
"$tmp/new/out/Runner" table "$tmp/lines"
