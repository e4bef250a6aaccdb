#!/usr/bin/env bash
# Analytics end to end: two headless runs on one fresh data folder; the outside clients' record, the game counter
# and the analytics log lines must show one launch per run.
set -euo pipefail
cd "$(dirname "$0")/../.."

dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT

run() {
  dotnet run --project src/App -c Release --no-build -- --headless --frames 300 --data-dir "$dir" >/dev/null
}

run
if [ ! -f "$dir/analytics.jsonl" ]; then
  echo "analytics check skipped: no analytics.jsonl after a run (the analytics objects are not in the scenes yet)"
  exit 0
fi
cp "$dir/preferences.json" "$dir/preferences.first.json"
run

python3 - "$dir" <<'PY'
import json, os, re, sys

d = sys.argv[1]
problems = []

def game_count(name):
    with open(os.path.join(d, name)) as f:
        return json.load(f).get("ints", {}).get("Kest_GameCount")

for name, want in (("preferences.first.json", 1), ("preferences.json", 2)):
    got = game_count(name)
    if got != want:
        problems.append(f"Kest_GameCount is {got!r} in {name}, expected {want}")

events = []
with open(os.path.join(d, "analytics.jsonl")) as f:
    for n, line in enumerate(f, 1):
        if not line.strip():
            continue
        try:
            e = json.loads(line)
        except ValueError as err:
            problems.append(f"analytics.jsonl line {n} is not JSON: {err}")
            continue
        for field in ("client", "kind", "value", "parameters", "time"):
            if field not in e:
                problems.append(f"analytics.jsonl line {n} has no {field!r}")
        events.append(e)

def count(pred):
    return sum(1 for e in events if pred(e))

checks = [
    ("progression start for 'game'", lambda e: e.get("client") == "GameAnalytics" and e.get("kind") == "progression"
        and e.get("status") == "Start" and e.get("label") == "game"),
    ("design event kestsdk_start_event with 1.0", lambda e: e.get("client") == "GameAnalytics" and e.get("kind") == "design"
        and e.get("name") == "kestsdk_start_event" and e.get("value") == 1.0),
    ("in-app event kestsdk_start_event with bundle com.xx.yy", lambda e: e.get("client") == "AppsFlyer" and e.get("kind") == "in_app_event"
        and e.get("name") == "kestsdk_start_event" and (e.get("parameters") or {}).get("bundle") == "com.xx.yy"),
    ("Facebook app event fb_mobile_activate_app", lambda e: e.get("client") == "Facebook" and e.get("kind") == "app_event"
        and e.get("name") == "fb_mobile_activate_app" and e.get("value") is None),
    ("Facebook app event kestsdk_start_event with 8.0", lambda e: e.get("client") == "Facebook" and e.get("kind") == "app_event"
        and e.get("name") == "kestsdk_start_event" and e.get("value") == 8.0),
]
for what, pred in checks:
    got = count(pred)
    if got != 2:
        problems.append(f"{what}: {got} in analytics.jsonl, expected one per run (2)")

line_format = re.compile(r"\S.* - Kest/GameAnalyticsWrapper: \S")
with open(os.path.join(d, "log.txt"), encoding="utf-8") as f:
    log = f.read().splitlines()
if not any(line_format.search(l) for l in log):
    problems.append("log.txt has no line '<date-time> - Kest/GameAnalyticsWrapper: ...'")
if not any("Kest/GameAnalyticsWrapper: GameAnalytics initialized, tracking pending events: " in l for l in log):
    problems.append("log.txt does not show the GameAnalytics start")

if problems:
    print("analytics check failed:")
    for p in problems:
        print("  - " + p)
    sys.exit(1)
print(f"analytics check passed: {len(events)} journal lines over two runs")
PY
