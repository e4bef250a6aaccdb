#!/usr/bin/env bash
# Picture-reveal game end to end: the built-in player clears levels headless, in both picture modes, with a clean
# log and the stored level advanced.
set -euo pipefail
cd "$(dirname "$0")/../.."

dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT

play() {
  local data="$1"; shift
  local started=$SECONDS
  dotnet run --project src/App -c Release --no-build -- --scene reveal --headless --autoplay --seed 3 --data-dir "$data" "$@" >/dev/null
  echo "reveal run ($*) took $((SECONDS - started)) s"
  if grep -E '\[(error|exception)\]' "$data/log.txt"; then echo "errors in the reveal log"; exit 1; fi
  python3 - "$data/preferences.json" <<'PY'
import json, sys
ints = json.load(open(sys.argv[1])).get("ints", {})
level, shown = ints.get("Level"), ints.get("LevelShow")
print(f"reveal: Level {level}, LevelShow {shown}")
if not isinstance(level, int) or not isinstance(shown, int) or level < 3 or shown < 3:
    sys.exit("the player did not clear enough levels: Level and LevelShow must both reach 3")
PY
}

play "$dir/normal" --frames 36000
play "$dir/alternate" --frames 6000 --alternate-pictures
echo "reveal check passed"
