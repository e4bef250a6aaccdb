#!/usr/bin/env bash
# The picture-reveal scene draws its sky last, only where the scene left the frame empty, and clears no colour of
# its own: the top rows of a full 720 x 1280 window must be the sky's blue gradient (not a clear colour, black or
# a stale frame), and a letterboxed window must show the dark bars beside a sky of the same colours.
set -euo pipefail
cd "$(dirname "$0")/../.."

dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
for size in 720x1280 900x1000; do
  xvfb-run -a -s "-screen 0 1280x1440x24" \
    dotnet run --project src/App -c Release --no-build -- --scene reveal --frames 30 --window "$size" \
    --screenshot "$dir/sky-$size.png" --data-dir "$dir/data-$size" --seed 7 > /dev/null
done

python3 - "$dir/sky-720x1280.png" "$dir/sky-900x1000.png" <<'PY'
import sys
sys.path.insert(0, ".ci")
from png_rows import png_rows

def rows(path, count):
    """The first `count` rows of an 8-bit RGB(A) PNG as lists of (r, g, b)."""
    _, _, bpp, lines = png_rows(path, count)
    return [[tuple(line[x:x + 3]) for x in range(0, len(line), bpp)] for line in lines]

def sky(p): return p[2] >= 200 and p[2] > p[0] + 80

full = rows(sys.argv[1], 400)
top = [p for row in full[:24] for p in row]
if sum(map(sky, top)) < 0.98 * len(top):
    sys.exit(f"the top of the reveal frame is not sky: {top[:3]} ...")
# A gradient: lighter (redder) lower down the sky.
if not full[380][4][0] > full[4][4][0] + 8:
    sys.exit(f"no sky gradient: {full[4][4]} at the top, {full[380][4]} lower down")
boxed = rows(sys.argv[2], 24)
left, middle = boxed[10][5], boxed[10][450]
if sky(left) or not sky(middle):
    sys.exit(f"letterboxed frame: bar {left}, middle {middle}")
print(f"sky: top {full[4][4]}, lower {full[380][4]}; letterboxed bar {left}, sky {middle}")
PY
