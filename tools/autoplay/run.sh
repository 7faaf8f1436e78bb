#!/usr/bin/env bash
# The balance report in one command: a steady player plays DAYS days (one session of MINUTES game minutes a day,
# with a quit and restart between days) with the shipped tables, or with RESOURCES (a data folder with changed
# tables), then the charts are drawn.   Usage: tools/autoplay/run.sh [DAYS] [OUT] [MINUTES]
#   DAYS default 30, OUT default autoplay-report (beside the repository's data/), MINUTES default 60
#   RESOURCES=/path/to/data tools/autoplay/run.sh 30 /tmp/report-new    # compare with a changed table folder
set -euo pipefail
cd "$(dirname "$0")/../.."
DAYS=${1:-30} OUT=$(realpath -m "${2:-autoplay-report}") MINUTES=${3:-60}
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
dotnet build tools/autoplay -c Release -v q -nologo >/dev/null
DATA=$(mktemp -d /tmp/mergelane-autoplay.XXXXXX)
trap 'rm -rf "$DATA"' EXIT
EXTRA=()
[ -n "${RESOURCES:-}" ] && EXTRA=(--resources "$RESOURCES")
dotnet src/Desktop/bin/Release/net10.0/MergeLane.dll --headless --fast --data-dir "$DATA" --seed "${SEED:-1}" \
  --autoplay "${DAYS}d" --autoplay-session "$MINUTES" --autoplay-report "$OUT" --host-always-succeed "${EXTRA[@]}" \
  | grep -v '^\S* \[INFO\]' || true
dotnet tools/autoplay/bin/Release/net10.0/AutoplayReport.dll "$OUT"
echo "report: $OUT (summary.md, hours.csv, milestones.csv, charts/)"
