#!/usr/bin/env bash
# The real program in a window under Xvfb:
#  1. a scripted run: the start page, the loading states, the main scene; it must end cleanly with a screenshot
#     that is not blank;
#  2. real X input (xdotool, no input script): instant clicks on the start button, the tutorial's buy button and
#     the grid's buy button, a drag with the mouse, Esc on the pop-up; then SIGTERM, which must end the run with
#     exit code 0 within a few seconds; a second run must find a hero in the stored record;
#  3. closing the window (WM_DELETE_WINDOW, as a window manager sends it) ends the run with exit code 0, in the
#     start scene and in the main scene with a pop-up open; the record stays as it was.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="$(mktemp -d)"
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
DLL=src/Desktop/bin/Release/net10.0/MergeLane.dll
XVFB=(xvfb-run -a -s "-screen 0 1280x1400x24")

# 1. the scripted run
set +e
"${XVFB[@]}" dotnet "$DLL" \
    --data-dir "$out/data" --script tools/ci/window-check.script --screenshot "$out/main.png" --seed 7 \
    >"$out/run.log" 2>&1
code=$?
set -e
tail -n 40 "$out/run.log"
if [ $code -ne 0 ]; then echo "window check: the program exited with code $code"; exit 1; fi
grep -q "window opened" "$out/run.log" || { echo "window check: the window did not open"; exit 1; }
/usr/bin/env python3 tools/ci/png_check.py "$out/main.png"

# 2. and 3. real X input
export OUT="$out" DLL
set +e
"${XVFB[@]}" bash tools/ci/x-input.sh
code=$?
set -e
if [ $code -ne 0 ]; then echo "window check: real X input failed"; exit 1; fi

# the record the X run stored holds the tutorial's hero and the two bought ones: a headless run of the same data
# folder shows them on the grid (cells 0, 1, 2)
cat >"$out/verify.script" <<'STEPS'
wait for StartBtn 10
click StartBtn
wait for MainPage 30
wait seconds 1
expect Top0/LevelObj visible
expect Top1/LevelObj visible
expect Top2/LevelObj visible
STEPS
set +e
dotnet "$DLL" --headless --data-dir "$out/xdata" --script "$out/verify.script" --host-always-succeed >"$out/verify.log" 2>&1
code=$?
set -e
if [ $code -ne 0 ]; then tail -n 20 "$out/verify.log"; echo "window check: no hero in the stored record (code $code)"; exit 1; fi
echo "window check: the stored record holds the heroes bought with real clicks"
# a handful of screens against their reference pictures
bash tools/ci/screens-check.sh
echo "window check passed"
