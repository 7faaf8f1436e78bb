#!/usr/bin/env bash
# Real X input for window-check.sh (run inside xvfb-run; needs OUT and DLL). xdotool's clicks press and release
# within a few milliseconds, so press and release usually reach the program in the same frame.
set -uo pipefail
log="$OUT/x.log"
fail() { { echo "x input: $*"; tail -n 30 "$OUT/xdata/logs/game.log" 2>/dev/null; } >&2; kill -KILL "$pid" 2>/dev/null; exit 1; }

dotnet "$DLL" --data-dir "$OUT/xdata" --script tools/ci/window-input.script --seed 7 --host-always-succeed >"$log" 2>&1 &
pid=$!

# waits for the dump of an element and prints its window position in screen pixels
where() {
  local name=$1 line=""
  for _ in $(seq 1 600); do
    line=$(grep -m1 "^object [^ ]*$name " "$log" || true)
    [ -n "$line" ] && break
    kill -0 "$pid" 2>/dev/null || fail "the program ended before $name was shown"
    sleep 0.1
  done
  [ -n "$line" ] || fail "$name was not shown"
  local wid geo
  wid=$(xdotool search --name '^MergeLane$' | head -1)
  [ -n "$wid" ] || fail "no window"
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  python3 - "$line" "$X" "$Y" "$WIDTH" "$HEIGHT" <<'PY'
import re, sys
line, x0, y0, w, h = sys.argv[1], *map(int, sys.argv[2:])
x, y = map(float, re.search(r"pos=\(([-\d.]+), ([-\d.]+)\)", line).groups())
s = min(w / 720, h / 1280)
print(round(x0 + (w - 720 * s) / 2 + (x + 360) * s), round(y0 + (h - 1280 * s) / 2 + (640 - y) * s))
PY
}

click() { # an instant click: press and release with no wait between them
  local p; p=$(where "$1") || exit 1
  echo "x input: click $1 at $p"
  # shellcheck disable=SC2086
  xdotool mousemove $p click 1
}

click StartBtn
sleep 1
click GuideBuyBtn
sleep 1.5
click GuideBuyBtn
sleep 1.5
a=$(where GuideItem1) || exit 1
b=$(where GuideItem2) || exit 1
echo "x input: drag GuideItem1 at $a to GuideItem2 at $b"
read -r ax ay <<<"$a"; read -r bx by <<<"$b"
xdotool mousemove "$ax" "$ay" mousedown 1
for i in 1 2 3 4 5 6; do
  xdotool mousemove $((ax + (bx - ax) * i / 6)) $((ay + (by - ay) * i / 6)); sleep 0.05
done
xdotool mouseup 1
sleep 2
click GuideDrawBtn
where ui_withdraw >/dev/null || exit 1
sleep 1.5
echo "x input: Esc on the withdrawal pop-up"
xdotool key Escape
click BuyBtn
sleep 0.5
click BuyBtn
sleep 1

# waits up to 5 s for the program to end and prints how long it took
ended() {
  local t0=$1
  for _ in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.05; done
  kill -0 "$pid" 2>/dev/null && return 1
  echo "x input: ended after $(( ($(date +%s%N) - t0) / 1000000 )) ms"
}

echo "x input: SIGTERM"
t0=$(date +%s%N)
kill -TERM "$pid"
ended "$t0" || fail "still running 5 s after SIGTERM"
wait "$pid"; code=$?
grep -E "SIGTERM|run ended" "$OUT/xdata/logs/game.log"
[ "$code" -eq 0 ] || fail "exit code $code after SIGTERM"

# closing the window: in the start scene (a fresh player), then in the main scene with a pop-up open (the same
# player as above, returning: the sign-in pop-up opens by itself)
close_window() { # data folder
  local wid t0
  wid=$(xdotool search --name '^MergeLane$' | head -1)
  echo "x input: close the window"
  t0=$(date +%s%N)
  python3 tools/ci/x_close.py "$wid" || fail "could not send the close request"
  ended "$t0" || fail "still running 5 s after the window was closed"
  wait "$pid"; code=$?
  grep -E "window closed|run ended" "$1/logs/game.log"
  [ "$code" -eq 0 ] || fail "exit code $code after closing the window"
}

dotnet "$DLL" --data-dir "$OUT/cdata" >"$OUT/c.log" 2>&1 &
pid=$!
for _ in $(seq 1 300); do grep -q "window opened" "$OUT/cdata/logs/game.log" 2>/dev/null && break; sleep 0.1; done
sleep 1
close_window "$OUT/cdata"

log="$OUT/x2.log"
dotnet "$DLL" --data-dir "$OUT/xdata" --script tools/ci/window-popup.script --seed 7 --host-always-succeed >"$log" 2>&1 &
pid=$!
click StartBtn
where ui_sign >/dev/null || exit 1
echo "x input: the sign-in pop-up is open"
sleep 1
close_window "$OUT/xdata"
echo "x input passed"
