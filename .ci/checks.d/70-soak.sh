#!/usr/bin/env bash
# Long play stays healthy: 500 slicing levels and 30 picture-reveal levels by the built-in players, with no error in
# the log, flat memory and object counts from level to level, and bounded files (tools/soak/README.md).
set -euo pipefail
cd "$(dirname "$0")/../.."

timeout 300 bash tools/soak/soak.sh 500 30
