#!/usr/bin/env bash
# Further end-to-end checks; each game adds its own here.
set -euo pipefail
