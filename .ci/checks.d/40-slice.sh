#!/usr/bin/env bash
# The slicing game played end to end by the built-in player: a seeded headless run of three minutes must loop
# through its screens level after level, store the levels and the XP, and leave a log without errors.
set -euo pipefail
cd "$(dirname "$0")/../.."

dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT

dotnet run --project src/App -c Release --no-build -- \
  --scene slice --headless --autoplay --frames 10800 --seed 1 --data-dir "$dir" >/dev/null

test -s "$dir/log.txt"
if grep -E '\[(error|exception)\]' "$dir/log.txt"; then echo "errors in the log"; exit 1; fi

min_level=3
python3 - "$dir/preferences.json" "$min_level" <<'PY'
import json, sys
with open(sys.argv[1]) as f:
    prefs = json.load(f)
level = prefs.get("ints", {}).get("level", 0)
need = int(sys.argv[2])
if level < need:
    sys.exit(f"the player reached stored level {level}, expected at least {need}")
if prefs.get("ints", {}).get("xp", 0) <= 0:
    sys.exit("no XP was stored: the finish screen never asked for the fill")
print(f"slicing autoplay: stored level {level}, xp {prefs.get('ints', {}).get('xp', 0)}")
PY
