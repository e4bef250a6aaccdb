#!/usr/bin/env bash
# Plays the same seeded headless sessions with two builds of the game and fails when anything they leave differs:
# preferences, the log (without its clock) and the analytics journal (without its times). Used to show that a
# trimmed package still builds every settings asset, scene and service exactly as the ordinary build does.
#   same-play.sh "REFERENCE COMMAND" "CANDIDATE COMMAND"     (each a command that runs the game, e.g. "dotnet x/TrimSlice.dll")
set -euo pipefail
ref=$1 cand=$2
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

sessions=(
  "--scene reveal --headless --autoplay --frames 4000 --seed 3"
  "--scene reveal --headless --autoplay --frames 2000 --seed 4 --alternate-pictures"
  "--scene slice --headless --autoplay --frames 4000 --seed 1"
  "--scene gallery --headless --frames 300 --seed 2"
  "--scene ui --headless --frames 300 --seed 2"
)
fail=0
for i in "${!sessions[@]}"; do
  args=${sessions[$i]}
  for who in ref cand; do
    cmd=${!who}
    mkdir -p "$work/$i-$who"
    # shellcheck disable=SC2086
    (cd "$work" && $cmd $args --data-dir "$work/$i-$who" >"$work/$i-$who.out" 2>&1) || { echo "$who failed on: $args"; cat "$work/$i-$who.out"; exit 1; }
  done
  if ! python3 - "$work/$i-ref" "$work/$i-cand" <<'PY'
import json, os, re, sys
a, b = sys.argv[1], sys.argv[2]
def log(d):
    # The clock, the data folder's name and the analytics wrapper's own date stamps differ from run to run.
    out = []
    for line in open(os.path.join(d, "log.txt"), encoding="utf-8"):
        line = re.sub(r"^\S+ \S+ ", "", line.rstrip("\n"))
        line = line.replace(d, "DATA")
        line = re.sub(r"\d+/\d+/\d+ \d+:\d+:\d+ - ", "", line)
        line = re.sub(r"\d+(\.\d+)? s after the process started", "_ s after the process started", line)
        out.append(line)
    return out
def journal(d):
    p = os.path.join(d, "analytics.jsonl")
    if not os.path.exists(p): return []
    rows = []
    for line in open(p, encoding="utf-8"):
        e = json.loads(line); e.pop("time", None); rows.append(json.dumps(e, sort_keys=True))
    return rows
def prefs(d):
    return json.load(open(os.path.join(d, "preferences.json")))
bad = []
# The pictures folder is read on a worker thread, whose lines may fall between others at any point: the log is
# compared as a set of lines with their counts, which still shows any line one build writes and the other does not.
def log_lines(d):
    return sorted(log(d))
for name, get in (("preferences.json", prefs), ("log.txt", log_lines), ("analytics.jsonl", journal)):
    x, y = get(a), get(b)
    if x != y:
        bad.append(name)
        if isinstance(x, list):
            for n, (p, q) in enumerate(zip(x + [None] * len(y), y + [None] * len(x))):
                if p != q:
                    print(f"  {name} first differs at line {n + 1}:\n    reference: {p}\n    candidate: {q}")
                    break
        else:
            print(f"  {name}: reference {x} / candidate {y}")
if bad: sys.exit(1)
print(f"  same preferences, the same {len(log(a))} log lines and {len(journal(a))} journal lines")
PY
  then echo "differs: $args"; fail=1; else echo "same: $args"; fi
done
exit $fail
