#!/usr/bin/env bash
# Time from launching the program to the first drawn frame of the start page, in the window (under Xvfb), with a
# fresh data folder each run: the program logs "first frame drawn N ms after the program started" (the process's
# own start time). Prints every run and the median.   Usage: bench/FirstFrame/run.sh [RUNS]   (default 7)
set -euo pipefail
cd "$(dirname "$0")/../.."
RUNS=${1:-7}
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
DLL=src/Desktop/bin/Release/net10.0/MergeLane.dll
WORK=$(mktemp -d /tmp/mergelane-firstframe.XXXXXX)
trap 'rm -rf "$WORK"' EXIT
ALL=()
for i in $(seq "$RUNS"); do
  rm -rf "$WORK/data"
  MS=$(xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$DLL" --data-dir "$WORK/data" --frames 2 2>&1 \
    | sed -n 's/.*first frame drawn \([0-9]*\) ms.*/\1/p')
  [ -n "$MS" ] || { echo "run $i: no first frame"; exit 1; }
  echo "run $i: $MS ms"
  ALL+=("$MS")
done
MEDIAN=$(printf '%s\n' "${ALL[@]}" | sort -n | sed -n "$(( (RUNS + 1) / 2 ))p")
echo "time to the first drawn frame: median $MEDIAN ms of $RUNS runs"
