#!/usr/bin/env bash
# The game in a real window under a virtual display: three seconds of the gallery, whose last frame must be a
# real picture (not missing, not one flat colour), with a clean log. Then the 5,000-block figure, for the record.
set -euo pipefail
cd "$(dirname "$0")/../.."

dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
shot="$dir/gallery.png"
# A screen tall enough for the full 720 x 1280 window.
xvfb-run -a -s "-screen 0 1280x1440x24" \
  dotnet run --project src/App -c Release --no-build -- --scene gallery --frames 180 --screenshot "$shot" --data-dir "$dir"

python3 - "$shot" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"no screenshot: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{path} is not a PNG")
pos, idat, width, height, kind = 8, b"", 0, 0, 0
while pos < len(data):
    length, = struct.unpack(">I", data[pos:pos + 4])
    tag, body = data[pos + 4:pos + 8], data[pos + 8:pos + 8 + length]
    pos += 12 + length
    if tag == b"IHDR":
        width, height, depth, kind = struct.unpack(">IIBB", body[:10])
        if depth != 8 or kind not in (2, 6):
            sys.exit(f"unexpected PNG format: depth {depth}, colour type {kind}")
    elif tag == b"IDAT":
        idat += body
bpp = 3 if kind == 2 else 4
raw, stride = zlib.decompress(idat), width * bpp
prev, counts, i = bytearray(stride), {}, 0
for y in range(height):
    f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
    i += 1 + stride
    for x in range(stride):
        a = line[x - bpp] if x >= bpp else 0
        b, c = prev[x], (prev[x - bpp] if x >= bpp else 0)
        if f == 1: line[x] = (line[x] + a) & 255
        elif f == 2: line[x] = (line[x] + b) & 255
        elif f == 3: line[x] = (line[x] + ((a + b) >> 1)) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    for x in range(0, stride, bpp * 4):
        key = bytes(line[x:x + 3])
        counts[key] = counts.get(key, 0) + 1
    prev = line
total = sum(counts.values())
top = max(counts.values())
print(f"screenshot {width}x{height}: {len(counts)} colours sampled, the commonest covers {100 * top / total:.1f}%")
if width < 100 or height < 100:
    sys.exit("the screenshot is too small")
if len(counts) < 64 or top > 0.9 * total:
    sys.exit("the screenshot is (nearly) one flat colour: nothing was drawn")
PY

test -s "$dir/log.txt"
if grep -E '\[(error|exception)\]' "$dir/log.txt"; then echo "errors in the windowed run's log"; exit 1; fi

echo "== 5,000 blocks at 540 x 960 (figure only)"
TRIMSLICE_WINDOW=540x960 TRIMSLICE_GALLERY_BLOCKS=5000 xvfb-run -a -s "-screen 0 1280x1440x24" \
  dotnet run --project src/App -c Release --no-build -- --scene gallery --frames 600 --data-dir "$dir/blocks"
