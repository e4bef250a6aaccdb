#!/usr/bin/env bash
# Further end-to-end checks: every script in .ci/checks.d runs in name order from the repository root.
set -euo pipefail
cd "$(dirname "$0")/.."
for f in .ci/checks.d/*.sh; do
  [ -e "$f" ] || continue
  echo "== check $(basename "$f")"
  bash "$f"
done
