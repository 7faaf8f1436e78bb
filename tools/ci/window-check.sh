#!/usr/bin/env bash
# Runs the real program in a window under Xvfb with a script, then checks that it ended cleanly and that the
# screenshot it wrote is not blank.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="$(mktemp -d)"
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
set +e
xvfb-run -a -s "-screen 0 1280x1400x24" \
  dotnet src/Desktop/bin/Release/net10.0/MergeLane.dll \
    --data-dir "$out/data" --script tools/ci/window-check.script --screenshot "$out/main.png" --seed 7 \
    >"$out/run.log" 2>&1
code=$?
set -e
tail -n 40 "$out/run.log"
if [ $code -ne 0 ]; then echo "window check: the program exited with code $code"; exit 1; fi
grep -q "window opened" "$out/run.log" || { echo "window check: the window did not open"; exit 1; }
/usr/bin/env python3 tools/ci/png_check.py "$out/main.png"
echo "window check passed"
