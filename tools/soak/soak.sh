#!/usr/bin/env bash
# Long headless play by the built-in players, one run per game on a fresh data folder, then the health checks of
# check.py on what each run reported and left behind. Usage: tools/soak/soak.sh [SLICE_LEVELS] [REVEAL_LEVELS]
# (default 500 and 30). Needs a Release build of src/App.
set -euo pipefail
cd "$(dirname "$0")/../.."

slice_levels=${1:-500}
reveal_levels=${2:-30}
app=src/App/bin/Release/net10.0/TrimSlice.dll
test -f "$app" || { echo "missing $app (dotnet build src/App -c Release first)"; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Frames to give a game: its usual frames per level with room to spare; the run stops at the frame budget and
# check.py demands the levels were reached within it.
run() {
  local game=$1 levels=$2 frames_per_level=$3 limit=$4
  local dir="$work/$game"
  mkdir -p "$dir"
  local frames=$(( (levels + 1) * frames_per_level ))
  echo "== soak: $game, $levels levels, at most $frames frames"
  local start=$SECONDS
  timeout "$limit" dotnet "$app" --headless --autoplay --soak-report --seed 7 \
    --scene "$game" --frames "$frames" --data-dir "$dir/data" >"$dir/report.txt"
  echo "   ran $(( SECONDS - start )) s"
  python3 tools/soak/check.py "$game" "$levels" "$dir/report.txt" "$dir/data"
}

run slice "$slice_levels" 1100 300
run reveal "$reveal_levels" 1300 300
echo "== soak passed"
