#!/usr/bin/env bash
# The measuring mode: a short uncapped window of the picture-reveal game prints the frame figures and the time to
# the first shown frame, and the ahead-of-time build really holds ReadyToRun images.
set -euo pipefail
cd "$(dirname "$0")/../.."

dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
out=$(xvfb-run -a -s "-screen 0 1280x1440x24" \
  dotnet run --project src/App -c Release --no-build -- --uncapped --window 720x1280 --frames 120 --data-dir "$dir" 2>/dev/null)
echo "$out" | grep -E '^Drew 120 frames in a 720x1280 game area: [0-9.]+ fps' || { echo "no frame-rate figure: $out"; exit 1; }
echo "$out" | grep -E '^Start-up: the first frame was shown [0-9.]+ s' || { echo "no start-up figure: $out"; exit 1; }

python3 - src/App/bin/Release/net10.0/Game.dll <<'PY'
import struct, sys
data = open(sys.argv[1], "rb").read()
# The CLI header's flags (after the PE and optional headers) say whether the image holds native code: ReadyToRun
# images carry a managed native header, plain IL ones do not.
pe = struct.unpack_from("<I", data, 0x3C)[0]
magic = struct.unpack_from("<H", data, pe + 24)[0]
dirs = pe + 24 + (96 if magic == 0x10B else 112)
cli_rva, _ = struct.unpack_from("<II", data, dirs + 14 * 8)
sections = pe + 24 + struct.unpack_from("<H", data, pe + 20)[0]
for i in range(struct.unpack_from("<H", data, pe + 6)[0]):
    s = sections + 40 * i
    vsize, va, rawsize, raw = struct.unpack_from("<IIII", data, s + 8)
    if va <= cli_rva < va + max(vsize, rawsize):
        cli = raw + cli_rva - va
        break
else:
    sys.exit("no CLI header in Game.dll")
native_rva, native_size = struct.unpack_from("<II", data, cli + 64)
if native_size == 0:
    sys.exit("Game.dll in the build output is plain IL: the ahead-of-time step did not run")
print("Game.dll holds ReadyToRun code")
PY
