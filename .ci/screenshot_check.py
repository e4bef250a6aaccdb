"""Fails when a screenshot is missing, not a PNG, too small, or (nearly) one flat colour: a window that drew nothing.

Usage: screenshot_check.py FILE [LABEL]   (LABEL starts the printed line, "screenshot" by default)
Reads the PNG with the standard library alone, so CI needs no imaging package.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png_rows import png_rows

path = sys.argv[1]
label = sys.argv[2] if len(sys.argv) > 2 else "screenshot"
try:
    width, height, bpp, rows = png_rows(path)
except OSError as e:
    sys.exit(f"no screenshot: {e}")
except ValueError as e:
    sys.exit(str(e))
counts = {}
for line in rows:
    for x in range(0, width * bpp, bpp * 4):
        key = bytes(line[x:x + 3])
        counts[key] = counts.get(key, 0) + 1
total = sum(counts.values())
top = max(counts.values())
print(f"{label} {width}x{height}: {len(counts)} colours sampled, the commonest covers {100 * top / total:.1f}%")
if width < 100 or height < 100:
    sys.exit("the screenshot is too small")
if len(counts) < 64 or top > 0.9 * total:
    sys.exit("the screenshot is (nearly) one flat colour: nothing was drawn")
