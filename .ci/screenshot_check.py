"""Fails when a screenshot is missing, not a PNG, too small, or (nearly) one flat colour: a window that drew nothing.

Usage: screenshot_check.py FILE [LABEL]   (LABEL starts the printed line, "screenshot" by default)
Reads the PNG with the standard library alone, so CI needs no imaging package.
"""
import struct
import sys
import zlib

path = sys.argv[1]
label = sys.argv[2] if len(sys.argv) > 2 else "screenshot"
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
print(f"{label} {width}x{height}: {len(counts)} colours sampled, the commonest covers {100 * top / total:.1f}%")
if width < 100 or height < 100:
    sys.exit("the screenshot is too small")
if len(counts) < 64 or top > 0.9 * total:
    sys.exit("the screenshot is (nearly) one flat colour: nothing was drawn")
