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

python3 .ci/screenshot_check.py "$shot"

test -s "$dir/log.txt"
if grep -E '\[(error|exception)\]' "$dir/log.txt"; then echo "errors in the windowed run's log"; exit 1; fi

echo "== 5,000 blocks at 540 x 960 (figure only)"
TRIMSLICE_WINDOW=540x960 TRIMSLICE_GALLERY_BLOCKS=5000 xvfb-run -a -s "-screen 0 1280x1440x24" \
  dotnet run --project src/App -c Release --no-build -- --scene gallery --frames 600 --data-dir "$dir/blocks"
