#!/usr/bin/python3
"""Draws every sprite of the game by code and writes
   data/art/{ui,role,audit,fx}.png + .json, data/art/sprites.txt,
   data/hero/<N>/<N>_SkeletonData.json and data/anim/*.json.

Run:  /usr/bin/python3 tools/artgen/gen.py      (needs python3-cairo, python3-pil; pngquant optional)
"""
import json
import os
import re
import shutil
import sys

sys.dont_write_bytecode = True

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
DATA = os.path.join(ROOT, "data")

import atlas            # noqa: E402
import heroes           # noqa: E402
import enemies          # noqa: E402
import ui               # noqa: E402
import fx               # noqa: E402
import clips            # noqa: E402
import trees            # noqa: E402
from common import rgb  # noqa: E402

DEFAULT_ENEMIES = 16
DEFAULT_BOSSES = 8
BULLET_TYPES = 8


def figure_names():
    """Enemy/boss figures: the defaults plus every enemy_N / boss_N the balance tables mention."""
    en, bo = set(range(1, DEFAULT_ENEMIES + 1)), set(range(1, DEFAULT_BOSSES + 1))
    extra = []
    path = os.path.join(ROOT, "tools", "tablegen", "SPRITES.txt")
    if os.path.exists(path):
        for line in open(path, encoding="utf-8"):
            name = line.split("#")[0].strip()
            if not name:
                continue
            m = re.fullmatch(r"(enemy|boss)_(\d+)", name)
            if m:
                (en if m.group(1) == "enemy" else bo).add(int(m.group(2)))
            else:
                extra.append(name)
    return sorted(en), sorted(bo), extra


def build(reg):
    groups = {}

    def add(group, atlas_name, name, img, **kw):
        reg.add(atlas_name, name, img, **kw)
        groups.setdefault(group, []).append(name)

    # ---------------- heroes (role atlas)
    add("role", "role", "fig_shadow", heroes.draw_shadow())
    for t in range(6, len(heroes.TIERS)):
        add("role", "role", "fig_aura_%d" % t, heroes.draw_aura(t))
    hero_meta = {}
    for lv in range(1, 73):
        body = heroes.draw_body(lv).to_pil()
        weapon = heroes.draw_weapon(lv).to_pil()
        full = body.copy()
        full.alpha_composite(weapon)
        bb_b, bb_w = body.getbbox(), weapon.getbbox()
        hero_meta[lv] = (bb_b, bb_w)
        add("hero figures", "role", "fig_%d_body" % lv, body.crop(bb_b))
        add("hero figures", "role", "fig_%d_weapon" % lv, weapon.crop(bb_w))
        pic = full
        if lv > 36:   # ranks 7+ glow in their pictures as well
            from PIL import Image
            _, t = heroes.arch_tier(lv)
            pic = Image.new("RGBA", full.size, (0, 0, 0, 0))
            aura = heroes.draw_aura(t, 128).to_pil()
            pic.alpha_composite(aura, (0, -6))
            pic.alpha_composite(full)
        add("hero pictures (ImageName = level)", "role", "%d" % lv, pic.resize((112, 112), resample=1))
        add("hero icons (ImageName + _3)", "role", "%d_3" % lv, heroes.draw_badge(lv, pic, 104))

    # ---------------- enemies
    en, bo, extra = figure_names()
    enemy_meta = {}
    for kind, nums in (("enemy", en), ("boss", bo)):
        for n in nums:
            boss = kind == "boss"
            b = enemies.draw_body(n, boss).to_pil()
            f = enemies.draw_foot(n, boss).to_pil()
            bb = b.getbbox()
            enemy_meta[(kind, n)] = (bb, b.size, f.size)
            add("enemy figures", "role", "fig_%s_%d_body" % (kind, n), b.crop(bb))
            add("enemy figures", "role", "fig_%s_%d_foot" % (kind, n), f)
            add("enemy pictures", "role", "%s_%d" % (kind, n), enemies.draw_icon(n, boss))

    # ---------------- UI atlas
    for col in ui.BUTTONS:
        add("buttons (9-slice)", "ui", "ui_btn_%s" % col, ui.button(col), border=(40, 40, 40, 40))
    add("buttons (text baked in, no 9-slice)", "ui", "ui_btn_qr_1", ui.button("green", 260, 100, "确 定"))
    add("buttons (text baked in, no 9-slice)", "ui", "ui_btn_qr_2", ui.button("yellow", 260, 100, "领 取", video=True))
    add("buttons", "ui", "ui_btn_close", ui.close_button())
    add("buttons", "ui", "ui_btn_left", ui.arrow_button("left"))
    add("buttons", "ui", "ui_btn_right", ui.arrow_button("right"))
    add("buttons", "ui", "ui_btn_add", ui.plus_button())
    add("buttons", "ui", "ui_btn_buy", ui.buy_button(), border=(110, 40, 50, 40))
    add("buttons", "ui", "ui_toggle_on", ui.toggle(True))
    add("buttons", "ui", "ui_toggle_off", ui.toggle(False))
    add("panels (9-slice)", "ui", "ui_panel_bg", ui.panel(), border=(50, 50, 50, 50))
    add("panels (9-slice)", "ui", "ui_panel_inner", ui.inner_panel(), border=(24, 24, 24, 24))
    add("panels (9-slice)", "ui", "ui_panel_item", ui.inner_panel(72, 72, "#FFFFFF", "#F0C890"), border=(24, 24, 24, 24))
    add("panels (9-slice)", "ui", "ui_panel_title", ui.ribbon(), border=(80, 30, 80, 30))
    add("panels (9-slice)", "ui", "ui_tips_bg", ui.toast_bg(), border=(28, 28, 28, 28))
    add("panels (9-slice)", "ui", "ui_hud_slot", ui.hud_pill(), border=(26, 24, 26, 24))
    add("panels (9-slice)", "ui", "ui_top_bar", ui.top_bar(), border=(8, 30, 8, 8))
    add("panels (9-slice)", "ui", "ui_slot", ui.slot_frame(False), border=(32, 32, 32, 32))
    add("panels (9-slice)", "ui", "ui_slot_selected", ui.slot_frame(True), border=(32, 32, 32, 32))
    for k in ("bg", "fill", "gold", "red", "blue"):
        add("progress bars (9-slice)", "ui", "ui_bar_%s" % k, ui.bar(k), border=(15, 15, 15, 15))
    add("progress bars (9-slice)", "ui", "ui_life_bg", ui.bar("bg", 40, 14), border=(7, 7, 7, 7))
    add("progress bars (9-slice)", "ui", "ui_life_fill", ui.bar("red", 40, 14), border=(7, 7, 7, 7))
    add("marks", "ui", "ui_white", ui.white())
    add("marks", "ui", "ui_red_point", ui.red_point())
    add("marks", "ui", "ui_tick", ui.tick())
    add("marks", "ui", "ui_lock", ui.lock())
    add("marks", "ui", "ui_hand", ui.hand())
    add("marks", "ui", "ui_arrow", ui.arrow_marker())
    add("marks", "ui", "ui_icon_video", ui.video_icon())
    add("marks", "ui", "ui_star", fx.star_small(48))
    add("grid", "ui", "ui_cell_bg", ui.cell_bg())
    add("grid", "ui", "ui_cell_outline", ui.cell_outline())
    add("grid", "ui", "ui_level_badge", ui.level_badge(), border=(16, 16, 16, 16))
    add("grid", "ui", "ui_sell_area", ui.sell_area())
    add("road", "ui", "ui_road_h", ui.road_tile(False))
    add("road", "ui", "ui_road_v", ui.road_tile(True))
    add("road", "ui", "ui_road_corner", ui.road_tile(corner=True))
    add("road", "ui", "ui_road_start", ui.portal())
    add("road", "ui", "ui_road_end", ui.home_gate())
    add("road", "ui", "ui_stripe", ui.stripe())
    add("backgrounds (drawn at half size; scale x2)", "ui", "ui_bg_battle", ui.bg_battle())
    add("backgrounds (drawn at half size; scale x2)", "ui", "ui_bg_main", ui.bg_main())

    # money and item icons
    add("icons", "ui", "ui_icon_hb_1", ui.red_bag())
    add("icons", "ui", "ui_icon_hb", ui.red_pocket())
    add("icons", "ui", "ui_icon_hongbao", ui.red_pocket(96, "¥"))
    add("icons", "ui", "ui_icon8", ui.pocket_stack())
    add("icons", "ui", "ui_icon_jb", ui.coin())
    add("icons", "ui", "ui_icon_zs", ui.diamond())
    add("icons", "ui", "ui_icon1_zuanshi", ui.diamond(96, "#FF6AD0"))
    add("icons", "ui", "ui_icon_ft", ui.energy())
    add("icons", "ui", "ui_icon_ft_1", ui.energy(56))
    add("icons", "ui", "ui_icon_tlz", ui.energy(96, badge=True))
    add("icons", "ui", "ui_icon_sj", ui.phone())
    add("icons", "ui", "ui_icon_s", ui.phone_chip())
    add("icons", "ui", "ui_icon_hl", ui.orb(1))
    for i in range(1, 8):
        add("icons", "ui", "ui_icon_hl_%d" % i, ui.orb(i))
    add("icons", "ui", "ui_icon_xx", ui.thanks())
    add("icons", "ui", "ui_icon_spb", ui.gold_sack())
    for i in range(1, 7):
        add("icons", "ui", "ui_icon_yj_0%d" % i, ui.research_icon(i))
    for kind in ("sign", "task", "seven", "winphone", "withdraw", "withdrawvideo", "zhanbu", "research", "expedition",
                 "upgrade", "handbook", "tree", "pig", "roulette", "setting", "gift"):
        add("main page entry icons", "ui", "ui_menu_%s" % kind, ui.menu_icon(kind))
    for i in range(1, 16):
        add("avatars", "ui", "icon_head_%d" % i, ui.avatar(i))
    add("title texts", "ui", "ui_text_dj", ui.title_text("大吉"))
    add("title texts", "ui", "ui_text_dx", ui.title_text("大喜", top="#FFE0F0", bottom="#FF5A8A"))
    add("title texts", "ui", "ui_text_gxhd", ui.title_text("恭喜获得", 360))
    add("title texts", "ui", "ui_text_ji", ui.omen("吉", True))
    add("title texts", "ui", "ui_text_xiong", ui.omen("凶", False))
    add("activities", "ui", "ui_card_back", ui.card(True))
    add("activities", "ui", "ui_card_front", ui.card(False))
    add("activities", "ui", "ui_wheel", ui.wheel())
    add("activities", "ui", "ui_wheel_pointer", ui.wheel_pointer())
    add("activities", "ui", "ui_pig", ui.pig_big())
    for i in range(1, 11):
        add("piggy-bank levels", "ui", "ui_icon_pig_%d" % i, ui.pig_level(i))
    add("piggy-bank money tree (stages 1..3)", "ui", "ui_tree_1", trees.tree_1())
    add("piggy-bank money tree (stages 1..3)", "ui", "ui_tree_2", trees.tree_2())
    add("piggy-bank money tree (stages 1..3)", "ui", "ui_tree_3", trees.tree_3())
    for i in range(1, 6):
        add("seven-day goal icons", "ui", "ui_icon_goal_%d" % i, ui.goal_icon(i))
    for i in range(1, 7):
        add("expedition icons", "ui", "ui_icon_tech_%d" % i, ui.tech_icon(i))
        add("study-skill icons", "ui", "ui_icon_skill_%d" % i, ui.skill_icon(i))

    add("screens", "ui", "ui_tab_on", ui.tab(True), border=(30, 10, 30, 30))
    add("screens", "ui", "ui_tab_off", ui.tab(False), border=(30, 10, 30, 30))
    add("screens", "ui", "ui_mark_claimed", ui.stamp())
    add("screens", "ui", "ui_mark_done", ui.stamp("已完成", 120, "#2F9E2F"))
    add("screens", "ui", "ui_logo", ui.logo())
    add("screens", "ui", "ui_bg_login", ui.bg_login())
    add("screens", "ui", "ui_age_8", ui.age_badge(8))
    add("screens", "ui", "ui_bubble", ui.bubble(), border=(40, 40, 40, 40))
    add("screens", "ui", "ui_guide_ring", ui.guide_ring())
    add("screens", "ui", "ui_guide_npc", ui.guide_npc())
    add("screens", "ui", "ui_arrow_down", ui.down_arrow())
    add("screens", "ui", "ui_pedestal", ui.pedestal())
    add("screens", "ui", "ui_stage_bg", ui.stage_banner(), border=(40, 24, 40, 24))
    add("screens", "ui", "ui_icon_wallet", ui.wallet_green())
    add("screens", "ui", "ui_phone_big", ui.phone(200))
    add("screens", "ui", "ui_divider", ui.divider(), border=(60, 0, 60, 0))

    # ---------------- audit atlas: neutral replacements
    add("audit", "audit", "audit_bg_main", ui.bg_audit())
    add("audit", "audit", "audit_bg_battle", ui.bg_audit(battle=True))
    add("audit", "audit", "audit_icon_diamond", ui.diamond(96, "#7AE0FF"))
    add("audit", "audit", "audit_icon_star", fx.star_small(96, "#FFB020"))
    add("audit", "audit", "audit_icon_gift", ui.menu_icon("gift"))
    add("audit", "audit", "audit_panel_bg", ui.inner_panel(120, 120, "#F4FAFF", "#8ABCE8"), border=(30, 30, 30, 30))
    # review pictures of the money pictures (data/Config_Audit/review/pictures.txt)
    add("audit", "audit", "audit_icon_diamonds", ui.diamond_pile())
    add("audit", "audit", "audit_icon_shard", ui.shard())
    add("audit", "audit", "audit_shard_big", ui.shard(200))
    add("audit", "audit", "audit_menu_video", ui.menu_icon("video"))
    add("audit", "audit", "audit_menu_shard", ui.menu_icon("shard"))
    for i, name in ((1, "video"), (3, "shard"), (5, "diamond")):
        add("audit", "audit", "audit_icon_goal_" + name, ui.audit_goal_icon(i))
    add("audit", "audit", "audit_tree_3", trees.tree_3(review=True))
    add("audit", "audit", "audit_guide_npc", ui.guide_npc(review=True))

    # ---------------- fx atlas
    add("effects", "fx", "fx_glow", fx.glow())
    add("effects", "fx", "fx_glow_red", fx.glow(128, (1, 0.35, 0.3)))
    add("effects", "fx", "fx_light", fx.rays())
    add("effects", "fx", "fx_ring", fx.ring())
    add("effects", "fx", "fx_flash", fx.flash())
    add("effects", "fx", "fx_star", fx.star_small())
    add("effects", "fx", "fx_sparkle", fx.sparkle_sprite())
    add("effects", "fx", "fx_smoke", fx.smoke())
    add("effects", "fx", "fx_cloud", fx.cloud())
    add("effects", "fx", "fx_coin", ui.coin(44))
    add("effects", "fx", "fx_red_pocket", ui.red_pocket(56))
    add("effects", "fx", "fx_crit_burst", fx.crit_burst())
    add("effects", "fx", "fx_boss_banner", fx.banner("BOSS 来袭"))
    add("effects", "fx", "fx_boss_warning", fx.warning_strip(), border=(0, 0, 0, 0))
    add("effects", "fx", "fx_victory", fx.banner("胜 利", top="#FFD23C", bottom="#E8731A", txt_top="#FFFFFF", txt_bottom="#FFF0A0"))
    add("effects", "fx", "fx_defeat", fx.banner("失 败", top="#9AA5B8", bottom="#4A5470", txt_top="#FFFFFF", txt_bottom="#C8D4E8"))
    for k in range(BULLET_TYPES):
        add("bullets and hits (index = BulletType / FireType)", "fx", "bullet_%d" % k, fx.bullet(k))
        add("bullets and hits (index = BulletType / FireType)", "fx", "fx_hit_%d" % k, fx.hit(k))
        add("bullets and hits (index = BulletType / FireType)", "fx", "fx_fire_%d_1" % k, fx.muzzle(k, 1))
        add("bullets and hits (index = BulletType / FireType)", "fx", "fx_fire_%d_2" % k, fx.muzzle(k, 2))
    return groups, hero_meta, enemy_meta, en, bo, extra


def write_sprites_txt(reg, groups, extra):
    path = os.path.join(DATA, "art", "sprites.txt")
    drawn = set(reg.names())
    appended = []
    if os.path.exists(path):   # names other screens appended by hand stay listed
        in_generated = True
        for line in open(path, encoding="utf-8"):
            s = line.strip()
            if s.startswith("# ---- appended"):
                in_generated = False
                continue
            if not s or s.startswith("#"):
                continue
            if not in_generated and s not in appended and s not in drawn:
                appended.append(s)
    for n in extra:
        if n not in drawn and n not in appended:
            appended.append(n)
    with open(path, "w", encoding="utf-8") as f:
        f.write("# Every sprite the game uses; written by tools/artgen/gen.py (one name per line).\n")
        for g, names in groups.items():
            f.write("# %s\n" % g)
            for n in names:
                f.write(n + "\n")
        f.write("# ---- appended by screens (draw them in tools/artgen and re-run gen.py)\n")
        for n in appended:
            f.write(n + "\n")
    return appended


def main():
    reg = atlas.Registry()
    groups, hero_meta, enemy_meta, en, bo, extra = build(reg)
    out = os.path.join(DATA, "art")
    os.makedirs(out, exist_ok=True)
    total = 0
    for name in ("ui", "role", "audit", "fx"):
        w, h, size = atlas.write_atlas(reg, name, out)
        total += size
        print("atlas %-6s %4dx%-4d %8d bytes, %d sprites" % (name, w, h, size, len(reg.names(name))))
    missing = write_sprites_txt(reg, groups, extra)
    if missing:
        print("WARNING: requested but not drawn:", ", ".join(missing))

    hero_dir = os.path.join(DATA, "hero")
    if os.path.isdir(hero_dir):
        shutil.rmtree(hero_dir)
    clips.write_skeletons(hero_dir, hero_meta, enemy_meta, en, bo, BULLET_TYPES)
    anim_dir = os.path.join(DATA, "anim")
    if os.path.isdir(anim_dir):
        shutil.rmtree(anim_dir)
    clips.write_clips(anim_dir)
    print("total PNG bytes:", total)


if __name__ == "__main__":
    main()
