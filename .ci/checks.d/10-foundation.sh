#!/usr/bin/env bash
# The real game, killed outright mid-run, leaves whole preferences, and the next run starts from them without
# setting anything aside.
set -euo pipefail
cd "$(dirname "$0")/../.."

app=src/App/bin/Release/net10.0/TrimSlice.dll
test -f "$app" || { echo "missing $app (build Release first)"; exit 1; }
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT

for round in 1 2 3; do
  dotnet "$app" --headless --frames 100000000 --data-dir "$dir" --seed "$round" >/dev/null 2>&1 &
  pid=$!
  sleep 2
  kill -KILL "$pid"
  wait "$pid" 2>/dev/null || true
  python3 - "$dir/preferences.json" <<'PY'
import json, sys
with open(sys.argv[1]) as f:
    prefs = json.load(f)
for key in ("ints", "floats", "strings"):
    assert isinstance(prefs.get(key), dict), f"{key} missing from {sys.argv[1]}"
PY
  test -s "$dir/log.txt"
done

if ls "$dir"/preferences.json.bad-* >/dev/null 2>&1; then echo "a preferences file was set aside"; exit 1; fi
dotnet "$app" --headless --frames 10 --data-dir "$dir" >/dev/null
if grep -E '\[(error|exception)\]' "$dir/log.txt"; then echo "errors in the log"; exit 1; fi
echo "killed 3 times; preferences stayed whole"
