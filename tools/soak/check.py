#!/usr/bin/env python3
"""Checks one soak run: the levels were played, the log holds no error, managed memory at level starts stays within
10 % after warm-up, every level starts with the same number of live scene objects (in the picture game, the same as
the same picture's first settled start), and the files the game writes
stay bounded. Usage: check.py GAME LEVELS REPORT DATA_DIR"""
import json
import os
import sys

CAP = 4 * 1024 * 1024  # log.txt and analytics.jsonl rotate or stop growing beyond this
MEMORY_SPREAD = 0.10


def main():
    game, levels, report, data = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4]
    problems = []
    starts = []
    for line in open(report, encoding="utf-8"):
        if not line.startswith("soak: start="):
            continue
        fields = dict(part.split("=", 1) for part in line.split()[1:])
        if fields["game"] == game:
            starts.append({k: int(v) if v.lstrip("-").isdigit() else v for k, v in fields.items()})

    # Level N has been played through once level N + 1 has started.
    played = len(starts) - 1
    if played < levels:
        problems.append(f"only {played} levels played, {levels} wanted")

    # The picture-reveal game caches each picture the first time it is shown, so warm-up covers one round of all of
    # them; its memory at a level start also depends on the picture just played, so each start is compared with the
    # first settled start of the same picture (the pictures repeat every 12 levels). The slicing game warms up over
    # its designed levels and every settled start is compared with the first one.
    warm, period = (13, 12) if game == "reveal" else (20, 1)
    settled = starts[warm:] if len(starts) > warm + 1 else starts[1:]
    memory = [s["memory"] for s in settled]
    growth, worst = 0.0, None
    for i in range(period, len(settled)):
        base = settled[i % period]["memory"]
        ratio = settled[i]["memory"] / base - 1.0
        if ratio > growth:
            growth, worst = ratio, settled[i]
    if growth > MEMORY_SPREAD:
        problems.append(f"memory at level start {worst['start']} is {growth:.1%} above the same level's first settled start")
    low, high = (min(memory), max(memory)) if memory else (0, 0)

    # The slicing game keeps one set of objects for all its levels, so every start has the same count. The picture
    # game holds the next picture's blocks ready and the cut halves its pictures have needed, so its count follows
    # the picture: each settled start must match the first settled start of the same picture.
    objects = sorted({s["objects"] for s in starts})
    if game == "reveal":
        off = [(s, settled[i % period]) for i, s in enumerate(settled) if i >= period and s["objects"] != settled[i % period]["objects"]]
        if off:
            counts = ", ".join(f"start {s['start']}: {s['objects']} (start {b['start']}: {b['objects']})" for s, b in off)[:400]
            problems.append(f"live objects at level starts differ from the same picture's first settled start: {counts}")
    elif len(objects) != 1:
        counts = ", ".join(f"start {s['start']}: {s['objects']}" for s in starts if s["objects"] != starts[0]["objects"])[:400]
        problems.append(f"live objects at level starts differ from the first level's {starts[0]['objects']}: {counts}")

    log = os.path.join(data, "log.txt")
    bad = [l.rstrip() for l in open(log, encoding="utf-8", errors="replace") if "[error]" in l or "[exception]" in l]
    if bad:
        problems.append(f"{len(bad)} errors in the log, first: {bad[0]}")

    sizes = {}
    for name in ("log.txt", "log.1.txt", "analytics.jsonl", "analytics.1.jsonl", "preferences.json"):
        path = os.path.join(data, name)
        if os.path.exists(path):
            sizes[name] = os.path.getsize(path)
    for name in ("log.txt", "log.1.txt", "analytics.jsonl", "analytics.1.jsonl"):
        # A capped log ends with one notice line beyond the cap.
        if sizes.get(name, 0) > CAP + 256:
            problems.append(f"{name} is {sizes[name]} bytes, beyond the {CAP}-byte cap")
    analytics = os.path.join(data, "analytics.jsonl")
    if os.path.exists(analytics):
        for number, line in enumerate(open(analytics, encoding="utf-8"), 1):
            try:
                json.loads(line)
            except ValueError as e:
                problems.append(f"analytics.jsonl line {number} is not JSON: {e}")
                break

    with open(os.path.join(data, "preferences.json"), encoding="utf-8") as f:
        ints = json.load(f)["ints"]
    progress = {k: ints[k] for k in ("level", "xp", "Level", "LevelShow") if k in ints}

    first = starts[0]["memory"] if starts else 0
    last = starts[-1]["memory"] if starts else 0
    print(f"{game}: {played} levels played in {starts[-1]['frame'] if starts else 0} frames; stored {progress}")
    print(f"{game}: memory at level starts {first} bytes at the first, {last} at the last; after warm-up (from start {warm + 1}) {low} to {high}, at most {growth:.1%} above the first settled start of the same level")
    print(f"{game}: live objects at every level start {objects}; files {sizes}")
    for p in problems:
        print(f"{game}: FAIL {p}")
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
