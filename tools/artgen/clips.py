"""Skeleton files for heroes, enemies, bosses and fire effects, and the UI animation clips."""
import json
import os

import heroes


def _r(v):
    return round(float(v), 2)


def bone(name, parent, x, y, sprite="", sx=1.0, sy=1.0, rot=0.0, alpha=1.0):
    return {"name": name, "parent": parent, "x": _r(x), "y": _r(y), "rotation": _r(rot), "scaleX": _r(sx),
            "scaleY": _r(sy), "sprite": sprite, "alpha": _r(alpha)}


def tl(b, prop, keys):
    return {"bone": b, "prop": prop, "keys": [[_r(t), v if isinstance(v, str) else _r(v)] for t, v in keys]}


def anim(duration, loop, timelines, events=None):
    return {"duration": duration, "loop": loop, "timelines": timelines, "events": events or []}


def _write(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(obj, f, ensure_ascii=False, indent=1)
        f.write("\n")


def hero_skeleton(lv, bb_body, bb_weapon):
    a, t = heroes.arch_tier(lv)
    fx0, fy0 = heroes.FEET
    sx0, sy0 = heroes.SHOULDER
    bx = (bb_body[0] + bb_body[2]) / 2.0 - fx0
    by = fy0 - (bb_body[1] + bb_body[3]) / 2.0
    wx = (bb_weapon[0] + bb_weapon[2]) / 2.0 - sx0
    wy = sy0 - (bb_weapon[1] + bb_weapon[3]) / 2.0
    ax, ay = sx0 - fx0, fy0 - sy0
    scale = 0.9 + 0.02 * t
    bones = [bone("root", "", 0, 0, sx=scale, sy=scale), bone("shadow", "root", 0, 2, "fig_shadow")]
    aura = t >= 6
    if aura:
        bones.append(bone("aura", "root", 0, 52, "fig_aura_%d" % t, alpha=0.8))
    bones += [bone("body", "root", bx, by, "fig_%d_body" % lv), bone("arm", "body", ax - bx, ay - by),
              bone("weapon", "arm", wx, wy, "fig_%d_weapon" % lv)]
    idle = [tl("body", "y", [(0, by), (0.6, by + 3), (1.2, by)]),
            tl("body", "scaleY", [(0, 1), (0.6, 1.03), (1.2, 1)]),
            tl("arm", "rotation", [(0, 0), (0.6, 5), (1.2, 0)])]
    if aura:
        idle += [tl("aura", "alpha", [(0, 0.6), (0.6, 1), (1.2, 0.6)]),
                 tl("aura", "scaleX", [(0, 0.94), (0.6, 1.06), (1.2, 0.94)]),
                 tl("aura", "scaleY", [(0, 0.94), (0.6, 1.06), (1.2, 0.94)])]
    attack = [tl("arm", "rotation", [(0, 0), (0.08, -22), (0.18, 14), (0.45, 0)]),
              tl("body", "x", [(0, bx), (0.1, bx + 3), (0.2, bx - 3), (0.45, bx)]),
              tl("body", "scaleX", [(0, 1), (0.1, 0.95), (0.2, 1.05), (0.45, 1)]),
              tl("weapon", "scaleX", [(0, 1), (0.18, 1.12), (0.3, 1)])]
    walk = [tl("body", "y", [(0, by), (0.2, by + 5), (0.4, by)]),
            tl("body", "rotation", [(0, -3), (0.2, 3), (0.4, -3)])]
    win = [tl("root", "y", [(0, 0), (0.25, 26), (0.5, 0), (0.8, 0)]),
           tl("arm", "rotation", [(0, 0), (0.25, -60), (0.6, -60), (0.8, 0)]),
           tl("body", "scaleY", [(0, 1), (0.5, 0.92), (0.6, 1.04), (0.8, 1)])]
    return {"name": str(lv), "atlas": "role", "bones": bones,
            "animations": {"idle": anim(1.2, True, idle), "attack": anim(0.45, False, attack, [[0.18, "fire"]]),
                           "walk": anim(0.4, True, walk), "win": anim(0.8, False, win)},
            "defaultAnimation": "idle", "defaultLoop": True}


def enemy_skeleton(kind, n, bb, size, foot_size):
    k = size[0] / 110.0
    cx = (bb[0] + bb[2]) / 2.0
    cy = (bb[1] + bb[3]) / 2.0
    base = 104 * k
    bx, by = cx - size[0] / 2.0, base - cy
    fy = base - 96 * k
    fxo = 12 * k
    name = "%s_%d" % (kind, n)
    lift = 6 * k
    bones = [bone("root", "", 0, 0), bone("shadow", "root", 0, 2, "fig_shadow", sx=k * 0.9, sy=k * 0.9),
             bone("footL", "root", -fxo, fy, "fig_%s_foot" % name), bone("footR", "root", fxo, fy, "fig_%s_foot" % name),
             bone("body", "root", bx, by, "fig_%s_body" % name)]
    walk = [tl("footL", "y", [(0, fy), (0.125, fy + lift), (0.25, fy), (0.5, fy)]),
            tl("footR", "y", [(0, fy), (0.25, fy), (0.375, fy + lift), (0.5, fy)]),
            tl("body", "y", [(0, by), (0.125, by + 3 * k), (0.25, by), (0.375, by + 3 * k), (0.5, by)]),
            tl("body", "rotation", [(0, -4), (0.25, 4), (0.5, -4)])]
    idle = [tl("body", "scaleY", [(0, 1), (0.5, 0.95), (1.0, 1)]), tl("body", "scaleX", [(0, 1), (0.5, 1.04), (1.0, 1)])]
    hit = [tl("body", "scaleX", [(0, 1), (0.08, 1.14), (0.2, 1)]), tl("body", "scaleY", [(0, 1), (0.08, 0.88), (0.2, 1)]),
           tl("body", "alpha", [(0, 1), (0.05, 0.6), (0.2, 1)])]
    die = [tl("body", "scaleY", [(0, 1), (0.15, 1.15), (0.5, 0.2)]), tl("body", "scaleX", [(0, 1), (0.15, 0.9), (0.5, 1.4)]),
           tl("body", "alpha", [(0, 1), (0.3, 1), (0.5, 0)]), tl("footL", "alpha", [(0, 1), (0.5, 0)]),
           tl("footR", "alpha", [(0, 1), (0.5, 0)]), tl("shadow", "alpha", [(0, 1), (0.5, 0)])]
    born = [tl("root", "scaleX", [(0, 0.2), (0.2, 1.1), (0.3, 1)]), tl("root", "scaleY", [(0, 0.2), (0.2, 1.1), (0.3, 1)])]
    anims = {"walk": anim(0.5, True, walk), "idle": anim(1.0, True, idle), "hit": anim(0.2, False, hit),
             "die": anim(0.5, False, die, [[0.5, "dead"]]), "born": anim(0.3, False, born)}
    if kind == "boss":
        anims["attack"] = anim(0.6, False, [tl("body", "scaleX", [(0, 1), (0.2, 1.2), (0.6, 1)]),
                                            tl("body", "scaleY", [(0, 1), (0.2, 0.85), (0.6, 1)])], [[0.2, "roar"]])
    return {"name": name, "atlas": "role", "bones": bones, "animations": anims,
            "defaultAnimation": "walk", "defaultLoop": True}


def fire_skeleton(k):
    name = "fire_%d" % k
    bones = [bone("root", "", 0, 0), bone("flash", "root", 0, 0, "fx_fire_%d_1" % k)]
    play = [tl("flash", "sprite", [(0, "fx_fire_%d_1" % k), (0.08, "fx_fire_%d_2" % k)]),
            tl("flash", "scaleX", [(0, 0.5), (0.06, 1.2), (0.2, 0.8)]),
            tl("flash", "scaleY", [(0, 0.5), (0.06, 1.2), (0.2, 0.8)]),
            tl("flash", "alpha", [(0, 1), (0.12, 1), (0.2, 0)])]
    return {"name": name, "atlas": "fx", "bones": bones, "animations": {"play": anim(0.2, False, play)},
            "defaultAnimation": "play", "defaultLoop": False}


def write_skeletons(hero_dir, hero_meta, enemy_meta, en, bo, bullet_types):
    for lv, (bb_b, bb_w) in hero_meta.items():
        _write(os.path.join(hero_dir, str(lv), "%d_SkeletonData.json" % lv), hero_skeleton(lv, bb_b, bb_w))
    for (kind, n), (bb, size, fsize) in enemy_meta.items():
        name = "%s_%d" % (kind, n)
        _write(os.path.join(hero_dir, name, name + "_SkeletonData.json"), enemy_skeleton(kind, n, bb, size, fsize))
    for k in range(bullet_types):
        name = "fire_%d" % k
        _write(os.path.join(hero_dir, name, name + "_SkeletonData.json"), fire_skeleton(k))


# ------------------------------------------------------------------ UI clips

def tr(path, prop, keys):
    return {"path": path, "prop": prop, "keys": [[_r(t), v if isinstance(v, str) else _r(v)] for t, v in keys]}


def state(name, duration, loop, tracks):
    return {"name": name, "duration": duration, "loop": loop, "tracks": tracks}


def obj(name, sprite="", x=0, y=0, children=None, text=False):
    o = {"name": name, "x": x, "y": y}
    if sprite:
        o["sprite"] = sprite
    if text:
        o["text"] = True
    if children:
        o["children"] = children
    return o


def clip_defs():
    c = {}
    stars = [(-70, 50), (70, 50), (-60, -50), (60, -50)]
    heti = [tr("Image1", "x", [(0, -70), (0.2, 0)]), tr("Image2", "x", [(0, 70), (0.2, 0)]),
            tr("Image1", "alpha", [(0, 1), (0.22, 1), (0.3, 0)]), tr("Image2", "alpha", [(0, 1), (0.22, 1), (0.3, 0)]),
            tr("glow", "scale", [(0, 0.4), (0.25, 1.3), (0.6, 1.0)]), tr("glow", "alpha", [(0, 0), (0.2, 1), (0.6, 0)]),
            tr("flash", "scale", [(0, 0), (0.2, 0), (0.3, 1.3), (0.6, 0.6)]), tr("flash", "alpha", [(0, 0), (0.2, 1), (0.6, 0)]),
            tr("flash", "rotation", [(0, 0), (0.6, 45)]),
            tr("ring", "scale", [(0, 0.2), (0.2, 0.3), (0.6, 1.6)]), tr("ring", "alpha", [(0, 0), (0.2, 1), (0.6, 0)])]
    for i, (sx, sy) in enumerate(stars):
        p = "star%d" % (i + 1)
        heti += [tr(p, "x", [(0.2, 0), (0.6, sx)]), tr(p, "y", [(0.2, 0), (0.6, sy)]),
                 tr(p, "alpha", [(0, 0), (0.2, 1), (0.6, 0)]), tr(p, "rotation", [(0.2, 0), (0.6, 180)])]
    c["fx_ui_heti1"] = ("fx_ui_heti1", [state("fx_ui_heti1", 0.6, False, heti)],
                        [obj("glow", "fx_glow"), obj("Image1"), obj("Image2"), obj("ring", "fx_ring"), obj("flash", "fx_flash")]
                        + [obj("star%d" % (i + 1), "fx_star") for i in range(4)])
    c["fx_ui_ty_9p"] = ("fx_ui_ty_9p", [state("fx_ui_ty_9p", 0.9, False, [
        tr("", "y", [(0, 0), (0.8, 90)]), tr("", "scale", [(0, 0.4), (0.15, 1.25), (0.3, 1)]),
        tr("", "alpha", [(0, 1), (0.6, 1), (0.9, 0)]), tr("glow", "alpha", [(0, 0.9), (0.5, 0)]),
        tr("glow", "scale", [(0, 0.6), (0.5, 1.4)])])], [obj("glow", "fx_glow"), obj("label", text=True)])
    c["hurtNum"] = ("hurtNum1", [
        state("hurtNum1", 0.7, False, [tr("", "x", [(0, 0), (0.7, -24)]), tr("", "y", [(0, 0), (0.15, 30), (0.7, 60)]),
                                       tr("", "scale", [(0, 0.5), (0.1, 1.2), (0.25, 1)]), tr("", "alpha", [(0, 1), (0.45, 1), (0.7, 0)])]),
        state("hurtNum2", 0.7, False, [tr("", "x", [(0, 0), (0.7, 24)]), tr("", "y", [(0, 0), (0.15, 34), (0.7, 56)]),
                                       tr("", "scale", [(0, 0.5), (0.1, 1.2), (0.25, 1)]), tr("", "alpha", [(0, 1), (0.45, 1), (0.7, 0)])]),
        state("CriHurt", 0.9, False, [tr("", "y", [(0, 0), (0.2, 40), (0.9, 70)]),
                                      tr("", "scale", [(0, 0.3), (0.12, 1.8), (0.3, 1.25)]),
                                      tr("", "rotation", [(0, -10), (0.12, 8), (0.24, -4), (0.3, 0)]),
                                      tr("", "alpha", [(0, 1), (0.65, 1), (0.9, 0)]),
                                      tr("burst", "rotation", [(0, 0), (0.9, 60)]), tr("burst", "alpha", [(0, 0.9), (0.5, 0)])])],
        [obj("burst", "fx_crit_burst"), obj("HurtText", text=True)])
    c["popView"] = ("popIn", [
        state("popIn", 0.25, False, [tr("", "scale", [(0, 0.6), (0.15, 1.06), (0.25, 1)]), tr("", "alpha", [(0, 0), (0.1, 1)])]),
        state("popBack", 0.35, False, [tr("", "scale", [(0, 1), (0.1, 1.06), (0.35, 0.5)]), tr("", "alpha", [(0, 1), (0.35, 0)])])], [])
    c["bossComing"] = ("bossComing", [state("bossComing", 2.0, False, [
        tr("", "active", [(0, 1), (1.99, 1), (2.0, 0)]),
        tr("banner", "x", [(0, -800), (0.3, 0), (1.6, 0), (1.9, 800)]),
        tr("banner", "scale", [(0.3, 1), (0.4, 1.12), (0.5, 1)]),
        tr("warningTop", "alpha", [(0, 0), (0.25, 1), (0.5, 0.3), (0.75, 1), (1.0, 0.3), (1.25, 1), (1.5, 0.3), (2.0, 0)]),
        tr("warningBottom", "alpha", [(0, 0), (0.25, 1), (0.5, 0.3), (0.75, 1), (1.0, 0.3), (1.25, 1), (1.5, 0.3), (2.0, 0)]),
        tr("vignette", "alpha", [(0, 0), (0.3, 0.6), (1.6, 0.6), (2.0, 0)])])],
        [obj("vignette", "fx_glow_red"), obj("warningTop", "fx_boss_warning", 0, 120), obj("warningBottom", "fx_boss_warning", 0, -120),
         obj("banner", "fx_boss_banner")])
    c["gameSuccess"] = ("gameSuccess", [state("gameSuccess", 1.6, False, [
        tr("light", "rotation", [(0, 0), (1.6, -90)]), tr("light", "alpha", [(0, 0), (0.2, 1), (1.3, 1), (1.6, 0)]),
        tr("light", "scale", [(0, 0.5), (0.3, 1.4)]),
        tr("banner", "scale", [(0, 0), (0.2, 1.25), (0.35, 1)]), tr("banner", "alpha", [(0, 1), (1.3, 1), (1.6, 0)]),
        tr("star1", "y", [(0.2, 0), (0.8, 110)]), tr("star1", "alpha", [(0.2, 1), (0.9, 0)]),
        tr("star2", "x", [(0.2, 0), (0.8, -160)]), tr("star2", "alpha", [(0.2, 1), (0.9, 0)]),
        tr("star3", "x", [(0.2, 0), (0.8, 160)]), tr("star3", "alpha", [(0.2, 1), (0.9, 0)])])],
        [obj("light", "fx_light"), obj("banner", "fx_victory")] + [obj("star%d" % i, "fx_star") for i in (1, 2, 3)])
    c["gameFail"] = ("gameFail", [state("gameFail", 1.6, False, [
        tr("banner", "y", [(0, 300), (0.3, 0), (0.4, 20), (0.5, 0)]),
        tr("banner", "rotation", [(0.5, 0), (0.7, -4), (0.9, 3), (1.1, 0)]),
        tr("banner", "alpha", [(0, 1), (1.3, 1), (1.6, 0)]), tr("smoke", "scale", [(0.3, 0.5), (1.0, 1.6)]),
        tr("smoke", "alpha", [(0.3, 0.8), (1.0, 0)])])], [obj("smoke", "fx_smoke"), obj("banner", "fx_defeat")])
    shuffle = []
    for i in range(5):
        p = "card%d" % (i + 1)
        x0 = (i - 2) * 130
        keys = [(0, x0)]
        for j in range(1, 7):
            keys.append((j * 0.45, 0 if j % 2 else x0 * (0.6 if j % 4 == 1 else 1)))
        keys.append((3.0, x0))
        shuffle += [tr(p, "x", keys), tr(p, "rotation", [(0, 0), (1.5, (i - 2) * 6), (3.0, 0)])]
    c["zhanbu"] = ("idle", [state("idle", 1.0, True, [tr("activeObj", "alpha", [(0, 0.6), (0.5, 1), (1.0, 0.6)])]),
                            state("zhanbu", 3.0, False, shuffle),
                            state("popBack", 0.35, False, [tr("", "scale", [(0, 1), (0.1, 1.06), (0.35, 0.5)]),
                                                           tr("", "alpha", [(0, 1), (0.35, 0)])])],
                  [obj("activeObj", "fx_glow")] + [obj("card%d" % (i + 1), "ui_card_back", (i - 2) * 130) for i in range(5)])
    c["flyReward"] = ("float", [state("float", 2.0, True, [
        tr("", "y", [(0, 0), (1.0, 14), (2.0, 0)]), tr("", "rotation", [(0, -6), (1.0, 6), (2.0, -6)]),
        tr("glow", "alpha", [(0, 0.5), (1.0, 1), (2.0, 0.5)]), tr("glow", "scale", [(0, 0.9), (1.0, 1.15), (2.0, 0.9)])])],
        [obj("glow", "fx_glow"), obj("icon", "ui_icon_hongbao")])
    c["flyRed2"] = ("play", [state("play", 0.5, False, [
        tr("", "active", [(0, 1), (0.49, 1), (0.5, 0)]), tr("ring", "scale", [(0, 0.3), (0.5, 1.4)]), tr("ring", "alpha", [(0, 1), (0.5, 0)]),
        tr("glow", "scale", [(0, 0.5), (0.2, 1.2), (0.5, 0.8)]), tr("glow", "alpha", [(0, 1), (0.5, 0)])])],
        [obj("glow", "fx_glow"), obj("ring", "fx_ring")])
    c["guideHand"] = ("tap", [state("tap", 0.8, True, [tr("", "scale", [(0, 1), (0.3, 0.85), (0.45, 1), (0.8, 1)]),
                                                      tr("", "y", [(0, 0), (0.3, -10), (0.45, 0), (0.8, 0)])]),
                              state("drag", 1.6, True, [tr("", "x", [(0, 0), (0.3, 0), (1.2, 160), (1.6, 160)]),
                                                        tr("", "alpha", [(0, 0), (0.2, 1), (1.3, 1), (1.6, 0)]),
                                                        tr("", "scale", [(0, 1), (0.3, 0.85), (1.2, 0.85), (1.4, 1)])])],
                      [obj("hand", "ui_hand")])
    c["redPoint"] = ("pulse", [state("pulse", 1.0, True, [tr("", "scale", [(0, 1), (0.5, 1.2), (1.0, 1)])])], [])
    c["btnBreath"] = ("breath", [state("breath", 1.2, True, [tr("", "scale", [(0, 1), (0.6, 1.07), (1.2, 1)])])], [])
    c["lightRotate"] = ("rotate", [state("rotate", 6.0, True, [tr("", "rotation", [(0, 0), (6.0, -360)])])], [])
    c["getReward"] = ("show", [state("show", 0.5, False, [
        tr("light", "scale", [(0, 0.3), (0.4, 1.2)]), tr("light", "alpha", [(0, 0), (0.3, 1)]),
        tr("icon", "scale", [(0, 0), (0.25, 1.3), (0.4, 1)])]),
        state("idle", 6.0, True, [tr("light", "rotation", [(0, 0), (6.0, -360)]), tr("light", "scale", [(0, 1.2), (6.0, 1.2)])])],
        [obj("light", "fx_light"), obj("icon")])
    return c


def write_clips(anim_dir):
    for name, (default, states, prefab) in clip_defs().items():
        o = {"name": name, "default": default, "states": states}
        if prefab:
            o["prefab"] = prefab
        _write(os.path.join(anim_dir, name + ".json"), o)
