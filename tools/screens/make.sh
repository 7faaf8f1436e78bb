#!/usr/bin/env bash
# Makes the screenshots of docs/screenshots/ in the real window under Xvfb.
# Usage: tools/screens/make.sh [NAME ...]   (default: all; names as the *.steps files)
# Each shot runs a fresh player (its own data folder under $WORK) with the embedded servers; shots of the main
# scene start with tutorial_done.steps. Raw PNGs go to $WORK/raw, reduced copies (60 %, 8-bit palette) to
# docs/screenshots/.
set -euo pipefail
cd "$(dirname "$0")/../.."
HERE=tools/screens
WORK=${WORK:-/tmp/mergelane-screens}
OUT=docs/screenshots
DLL=src/Desktop/bin/Debug/net10.0/MergeLane.dll
mkdir -p "$WORK/raw" "$OUT"
[ "${NOBUILD:-}" = 1 ] || dotnet build src/Desktop -v q -nologo >/dev/null

ALL="start_page age_notice realname_panel realname_name_tip realname_network_tip tip heroes_gallery battle merge_effect drag_sell boss"
NAMES=${*:-$ALL}

args_for() {
  case "$1" in
    realname_panel|realname_name_tip) echo "--server-option CheckIds=1 --server-option IpRegionName=Beijing" ;;
    realname_network_tip) echo "--server-option CheckIds=1 --server-option IpRegionName=Beijing --realname-url http://127.0.0.1:9/realname/" ;;
    tip) echo "--server-url http://127.0.0.1:9/" ;;
    heroes_gallery) echo "--gallery" ;;
    merge_effect) echo "--seed ${SEED:-1}" ;;
    *) echo "" ;;
  esac
}

# shots of the start page show a returning player (the age badge appears once the start-up has stored its flags)
returning() {
  case "$1" in start_page|age_notice) return 0 ;; *) return 1 ;; esac
}

needs_tutorial() {
  case "$1" in battle|merge_effect|drag_sell|boss) return 0 ;; *) return 1 ;; esac
}

run_one() {
  local name=$1 script="$WORK/$1.script" data="$WORK/data-$1"
  rm -rf "$data"
  if returning "$name"; then
    xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$DLL" --data-dir "$data" --script tools/ci/window-check.script \
      --host-always-succeed > "$WORK/$name.first.log" 2>&1 || echo "$name: first run FAILED"
  fi
  { if needs_tutorial "$name"; then cat "$HERE/tutorial_done.steps"; fi; sed "s#OUT/#$WORK/raw/#g" "$HERE/$name.steps"; } > "$script"
  # shellcheck disable=SC2046
  if xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$DLL" --data-dir "$data" --script "$script" \
    --host-always-succeed $(args_for "$name") > "$WORK/$name.log" 2>&1
  then
    # an atlas rewritten while the run loaded it draws blank sprites: such a shot does not count
    if grep -q "could not be loaded" "$WORK/$name.log"; then echo "$name: FAILED (an asset did not load)"; return 1; fi
    echo "$name: ok"
  else echo "$name: FAILED (see $WORK/$name.log)"; return 1; fi
}

# the merge effect lasts 0.3 s: that shot runs alone so that its frames keep their normal length
for n in $NAMES; do [ "$n" = merge_effect ] || { run_one "$n" || true; } & sleep 1; done
wait
# (a merge may open a reward pop-up by chance: its script then fails and the next seed is tried)
for n in $NAMES; do
  [ "$n" = merge_effect ] || continue
  for SEED in 1 2 3 4 5 6 7 8; do run_one "$n" && break; done
done

# the chosen frame of each multi-frame shot
pick() { [ -f "$WORK/raw/$2.png" ] && cp "$WORK/raw/$2.png" "$WORK/raw/$1.png" || true; }
pick battle "${BATTLE_FRAME:-battle_a}"
pick boss "${BOSS_FRAME:-boss_c}"

for n in $NAMES; do
  src="$WORK/raw/$n.png"
  [ -f "$src" ] || { echo "$n: no picture"; continue; }
  convert "$src" -resize 60% -colors 256 "PNG8:$OUT/$n.png"
  echo "$OUT/$n.png $(stat -c %s "$OUT/$n.png") bytes"
done
