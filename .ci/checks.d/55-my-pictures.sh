#!/usr/bin/env bash
# The picture-reveal game on a player's own pictures folder: one good picture and two bad files; the built-in player
# clears levels of the good one under the mode's own keys, each bad file is named in the log once, and the shipped
# game's keys are untouched.
set -euo pipefail
cd "$(dirname "$0")/../.."

dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
mkdir -p "$dir/mine"

python3 - "$dir/mine/a-stripes.png" <<'PY'
import struct, sys, zlib
w, h = 600, 400
rows = b"".join(b"\0" + b"".join(bytes((x * 255 // w, (y // 40) * 25 % 256, 160, 255)) for x in range(w)) for y in range(h))
def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(rows)) + chunk(b"IEND", b"")
open(sys.argv[1], "wb").write(png)
PY
echo "not a picture" > "$dir/mine/b-notes.png"
head -c 200 "$dir/mine/a-stripes.png" > "$dir/mine/c-cut.png"

dotnet run --project src/App -c Release --no-build -- --scene reveal --headless --autoplay --seed 3 --frames 6000 \
  --data-dir "$dir/data" --pictures "$dir/mine" --my-pictures >/dev/null
log="$dir/data/log.txt"
if grep -E '\[(error|exception)\]' "$log"; then echo "errors in the log"; exit 1; fi
for name in b-notes.png c-cut.png; do
  n=$(grep -c "$name is skipped" "$log" || true)
  if [ "$n" != 1 ]; then echo "$name is named $n times in the log, not once"; exit 1; fi
done
python3 - "$dir/data/preferences.json" <<'PY'
import json, sys
ints = json.load(open(sys.argv[1])).get("ints", {})
shown = ints.get("MyPicturesLevelShow")
print(f"my pictures: MyPicturesLevel {ints.get('MyPicturesLevel')}, MyPicturesLevelShow {shown}")
if not isinstance(shown, int) or shown < 3:
    sys.exit("the player did not clear enough levels of the player's pictures")
if "Level" in ints or "LevelShow" in ints:
    sys.exit("the shipped game's keys were written while playing the player's pictures")
PY
echo "my pictures check passed"
