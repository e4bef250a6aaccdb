#!/usr/bin/env bash
# Plays a windowed session under Xvfb with xdotool as the player (taps, drags and the Tab switch between the two
# games), records it, replays the recording headless, and compares what the two runs stored: the preferences and
# the analytics events (clock times aside). Needs xvfb-run and xdotool (apt-get install xvfb xdotool).
#   tools/replay/windowed-session.sh [SECONDS] [OUT_DIR]
set -euo pipefail
seconds=${1:-120}
out=${2:-$(mktemp -d /tmp/trimslice-windowed-XXXXXX)}
here=$(cd "$(dirname "$0")/../.." && pwd)
game="$here/src/App/bin/Release/net10.0/TrimSlice.dll"
[ -f "$game" ] || { echo "build first: dotnet build TrimSlice.slnx -c Release" >&2; exit 2; }
mkdir -p "$out"
rm -rf "$out/recorded" "$out/replayed"

cat > "$out/player.sh" <<'EOF'
#!/usr/bin/env bash
# Runs inside the X server: starts the game, plays it with xdotool for the given time, then presses Escape.
set -u
game=$1; out=$2; seconds=$3
dotnet "$game" --scene slice --window 540x960 --seed 77 --data-dir "$out/recorded" --record "$out/session.rec" \
  --summary "$out/recorded.summary.txt" > "$out/game.out" 2>&1 &
pid=$!
win=""
for _ in $(seq 1 100); do
  win=$(xdotool search --name "Trim" 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.1
done
[ -n "$win" ] || { echo "no game window" >&2; kill "$pid"; exit 1; }
xdo() { timeout 5 xdotool "$@" 2>/dev/null || true; }
xdo windowfocus --sync "$win"
sleep 1.5
end=$((SECONDS + seconds))
round=0
while [ $SECONDS -lt $end ]; do
  round=$((round + 1))
  if [ $((round % 12)) -eq 0 ]; then xdo windowfocus "$win"; xdo key Tab; sleep 1; fi
  # A tap, then a press-drag-release with a different sideways stroke each time.
  xdo mousemove --window "$win" 270 400 click 1
  sleep 0.7
  dx=$(( (round * 37) % 160 - 80 ))
  xdo mousemove --window "$win" 270 600 mousedown 1
  for step in 1 2 3 4 5 6; do
    xdo mousemove --window "$win" $((270 + dx * step / 6)) $((600 - step * 10))
    sleep 0.05
  done
  sleep 0.3
  xdo mouseup 1
  sleep 1.2
done
# Escape ends the game and closes the recording; a key can be lost while the window changes focus, so try again.
for attempt in 1 2 3 4; do
  xdo windowfocus "$win"
  if [ $((attempt % 2)) -eq 1 ]; then xdo key Escape; else xdo key --window "$win" Escape; fi
  for _ in $(seq 1 30); do kill -0 "$pid" 2>/dev/null || break 2; sleep 0.1; done
done
kill -0 "$pid" 2>/dev/null && { echo "the game did not quit on Escape" >&2; kill "$pid"; }
wait "$pid"
EOF
chmod +x "$out/player.sh"

xvfb-run -a -s "-screen 0 800x1000x24" "$out/player.sh" "$game" "$out" "$seconds"
dotnet "$game" --headless --replay "$out/session.rec" --data-dir "$out/replayed" --summary "$out/replayed.summary.txt"

strip_time() { sed -E 's/"time":"[^"]*"//' "$1"; }
same=0
if cmp -s "$out/recorded/preferences.json" "$out/replayed/preferences.json"; then echo "preferences: the same"; else echo "preferences: DIFFERENT"; same=1; fi
if diff <(strip_time "$out/recorded/analytics.jsonl") <(strip_time "$out/replayed/analytics.jsonl") > "$out/analytics.diff"; then
  echo "analytics events: the same ($(wc -l < "$out/recorded/analytics.jsonl") lines)"
else
  echo "analytics events: DIFFERENT (see $out/analytics.diff)"; same=1
fi
if cmp -s "$out/recorded.summary.txt" "$out/replayed.summary.txt"; then echo "session summaries: the same"; else echo "session summaries: DIFFERENT"; same=1; fi
echo "recording: $(grep -c . "$out/session.rec") lines, $(tail -1 "$out/session.rec" | cut -d' ' -f1-2) frames; all in $out"
exit $same
