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

# screens of the game reached by play, the view gallery's screens (--view NAME: a fixture player, no start-up), and
# the render bench's test scenes
ALL="start_page age_notice realname_panel realname_name_tip realname_network_tip tip heroes_gallery battle merge_effect drag_sell boss
 tutorial main_page main_page_floating_red_pocket main_merge_red_pocket_flight main_money_label review_main_page
 popup_bossmoney popup_freeenergy popup_freegold popup_getmoney_advert popup_getmoney_double popup_getmoney_plain
 popup_getmoney_plain_locked popup_itemlist popup_reward review_popup_reward_diamond advert_overlay_video
 act_sign act_sign_audit act_sign_online act_winphone act_roulette act_heroupgrade act_heroupgrade_audit act_studyskill act_studyskill_audit
 act_expedition act_expedition_audit act_pig act_zhanbu act_zhanbu_audit act_sevengoal act_sevengoal_audit
 render_battle render_showcase"
NAMES=${*:-$ALL}

args_for() {
  case "$1" in
    realname_panel|realname_name_tip) echo "--server-option CheckIds=1 --server-option IpRegionName=Beijing" ;;
    realname_network_tip) echo "--server-option CheckIds=1 --server-option IpRegionName=Beijing --realname-url http://127.0.0.1:9/realname/" ;;
    tip) echo "--server-url http://127.0.0.1:9/" ;;
    heroes_gallery) echo "--gallery" ;;
    merge_effect|main_merge_red_pocket_flight|main_money_label) echo "--seed ${SEED:-1}" ;;
    review_main_page) echo "--audit" ;;
    popup_bossmoney) echo "--view ui_getbossmoney" ;;
    popup_freeenergy) echo "--view ui_getFreeEnergy" ;;
    popup_freegold) echo "--view ui_getFreeGold" ;;
    popup_getmoney_advert) echo "--view ui_getmoney@advert" ;;
    popup_getmoney_double) echo "--view ui_getmoney@double" ;;
    popup_getmoney_plain|popup_getmoney_plain_locked) echo "--view ui_getmoney@plain" ;;
    popup_itemlist) echo "--view GetItemList" ;;
    popup_reward) echo "--view ui_reward" ;;
    review_popup_reward_diamond) echo "--view ui_reward@money --audit" ;;
    advert_overlay_video) echo "--view ui_adreward" ;;
    act_roulette) echo "--seed ${SEED:-1}" ;;
    act_sign_online) echo "--view ui_sign --fixed-dt 1" ;;
    act_zhanbu) echo "--seed 2" ;;
    act_*_audit) echo "--audit --seed 2" ;;
    *) echo "" ;;
  esac
}

# shots of the start page show a returning player (the age badge appears once the start-up has stored its flags)
returning() {
  case "$1" in start_page|age_notice) return 0 ;; *) return 1 ;; esac
}

needs_tutorial() {
  case "$1" in act_sign_online) return 1 ;;
    battle|merge_effect|drag_sell|boss|main_page|main_page_floating_red_pocket|main_merge_red_pocket_flight|main_money_label|act_*) return 0 ;;
    *) return 1 ;; esac
}

# the stand-in shows its adverts only for this shot; every other shot has them complete at once
host_args() {
  case "$1" in advert_overlay_video) echo "" ;; *) echo "--host-always-succeed" ;; esac
}

# short effects (a merge's 0.3 s, a red pocket's 0.5 s flight) run alone so that their frames keep their normal
# length, and retry other seeds when a merge opens a reward pop-up by chance (the roulette shot: until its prize
# ends with the plain reward view)
timed() {
  case "$1" in merge_effect|main_merge_red_pocket_flight|main_money_label|act_roulette) return 0 ;; *) return 1 ;; esac
}

# review-mode shots walk the review tutorial (it ends at the merge)
tutorial_of() {
  case "$1" in *_audit) echo "$HERE/tutorial_done_audit.steps" ;; *) echo "$HERE/tutorial_done.steps" ;; esac
}

# the render bench's scenes (not the game): its shots are copied under the names below
render_shots() {
  dotnet run -c Release --project bench/RenderBench -v q -- shots "$WORK/render" > "$WORK/render.log" 2>&1 \
    || { echo "render shots FAILED (see $WORK/render.log)"; return 1; }
  cp "$WORK/render/battle.png" "$WORK/raw/render_battle.png"
  cp "$WORK/render/showcase.png" "$WORK/raw/render_showcase.png"
  echo "render shots: ok"
}

run_one() {
  local name=$1 script="$WORK/$1.script" data="$WORK/data-$1"
  rm -rf "$data"
  if returning "$name"; then
    xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$DLL" --data-dir "$data" --script tools/ci/window-check.script \
      --host-always-succeed > "$WORK/$name.first.log" 2>&1 || echo "$name: first run FAILED"
  fi
  { if needs_tutorial "$name"; then cat "$(tutorial_of "$name")"; fi; sed "s#OUT/#$WORK/raw/#g" "$HERE/$name.steps"; } > "$script"
  # shellcheck disable=SC2046
  if xvfb-run -a -s "-screen 0 1280x1400x24" dotnet "$DLL" --data-dir "$data" --script "$script" \
    $(host_args "$name") $(args_for "$name") > "$WORK/$name.log" 2>&1
  then
    # an atlas rewritten while the run loaded it draws blank sprites: such a shot does not count
    if grep -q "could not be loaded" "$WORK/$name.log"; then echo "$name: FAILED (an asset did not load)"; return 1; fi
    echo "$name: ok"
  else echo "$name: FAILED (see $WORK/$name.log)"; return 1; fi
}

for n in $NAMES; do
  case "$n" in render_*) continue ;; esac
  timed "$n" || { run_one "$n" || true; } & sleep 1
done
wait
for n in $NAMES; do
  timed "$n" || continue
  for SEED in 1 2 3 4 5 6 7 8; do run_one "$n" && break; done
done
case " $NAMES " in *" render_"*) xvfb-run -a -s "-screen 0 1280x1400x24" bash -c "$(declare -f render_shots); WORK=$WORK render_shots" || true ;; esac

# the chosen frame of each multi-frame shot
pick() { [ -f "$WORK/raw/$2.png" ] && cp "$WORK/raw/$2.png" "$WORK/raw/$1.png" || true; }
pick battle "${BATTLE_FRAME:-battle_a}"
pick boss "${BOSS_FRAME:-boss_c}"

for n in $NAMES; do
  src="$WORK/raw/$n.png"
  [ -f "$src" ] || { echo "$n: no picture"; continue; }
  case "$n" in
    # the render bench's scenes stay true-colour (they show the renderer's output)
    render_*) convert "$src" -resize 405x720 "PNG24:$OUT/$n.png" ;;
    *) convert "$src" -resize 60% -colors 256 "PNG8:$OUT/$n.png" ;;
  esac
  echo "$OUT/$n.png $(stat -c %s "$OUT/$n.png") bytes"
done
