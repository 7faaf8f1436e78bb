#!/usr/bin/env bash
# Opens a handful of screens in the real window (view gallery: a fixture player, no start-up) and compares each
# screenshot with its reference thumbnail in tools/ci/reference/ within a tolerance (tools/ci/compare_png.py).
# Usage: tools/ci/screens-check.sh            check (called by tools/ci/window-check.sh after its build)
#        tools/ci/screens-check.sh --update   write the references again from this build's screens
set -euo pipefail
cd "$(dirname "$0")/../.."
DLL=${DLL:-src/Desktop/bin/Release/net10.0/MergeLane.dll}
REF=tools/ci/reference
out="$(mktemp -d)"
mode=check
[ "${1:-}" = "--update" ] && mode=make

# reference name | options
SCREENS=(
  "usercenter|--view ui_usercenter"
  "freegold|--view ui_getFreeGold"
  "tips|--view ui_tipsView"
  "review_reward_money|--view ui_reward@money --audit"
)

run_one() {
  local name=$1 args=$2
  printf 'wait for MainPage 30\nwait seconds 2\nscreenshot %s/%s.png\nquit\n' "$out" "$name" > "$out/$name.script"
  # shellcheck disable=SC2086
  xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$DLL" --data-dir "$out/data-$name" --script "$out/$name.script" \
    --host-always-succeed --seed 7 $args > "$out/$name.log" 2>&1 || { echo "screens check: $name did not run (see $out/$name.log)"; tail -n 20 "$out/$name.log"; return 1; }
}

pids=()
for s in "${SCREENS[@]}"; do run_one "${s%%|*}" "${s#*|}" & pids+=($!); sleep 0.5; done
failed=0
for p in "${pids[@]}"; do wait "$p" || failed=1; done
[ $failed -eq 0 ] || exit 1

for s in "${SCREENS[@]}"; do
  name=${s%%|*}
  /usr/bin/env python3 tools/ci/compare_png.py "$mode" "$out/$name.png" "$REF/$name.thumb.png" || failed=1
done
[ $failed -eq 0 ] || { echo "screens check: a screen differs from its reference (shots in $out); after an intended change of these screens run tools/ci/screens-check.sh --update and commit tools/ci/reference/"; exit 1; }
echo "screens check passed"
