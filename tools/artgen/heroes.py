"""Hero figures: 6 classes x 12 ranks = levels 1..72, matching the hero table's names
(剑士 swordsman, 弓手 archer, 法师 mage, 骑士 knight, 枪兵 spearman, 刺客 assassin; ranks 见习 ... 至尊).

Level L -> class (L-1) % 6, rank (L-1) // 6. Ranks raise the armour material (cloth -> bronze -> silver -> gold
-> platinum -> diamond -> star -> king -> legend -> myth -> immortal -> supreme), then add shoulder pads, chest gem,
cape, aura, crown and finally wings.
Figures face left (the battle turns them to face right). Every layer shares one 128x128 frame whose
feet point is FEET; layers are trimmed later and placed by bone offsets.
"""
import math

from common import (Canvas, rgb, lighten, darken, mix, rrect, ellipse, circle, star_path, poly,
                    fill_stroke, fill, vgrad, rgrad, shine, sparkle, OUTLINE)

SIZE = 128
FEET = (64, 120)
SHOULDER = (47, 84)
LW = 3.6

ARCHETYPES = ["swordsman", "archer", "mage", "knight", "spearman", "assassin"]
ARCH_CN = ["剑士", "弓手", "法师", "骑士", "枪兵", "刺客"]
# drawing styles: head gear and weapon painter per class
HEAD_STYLE = [3, 1, 2, 4, 6, 5]
WEAPON_STYLE = [8, 1, 2, 9, 4, 5]

TIERS = [  # armour main, trim, rank name
    ("#7CC45A", "#8B5A2B", "见习"),
    ("#D88A4A", "#7A3E12", "青铜"),
    ("#CBD8E6", "#3F6DB3", "白银"),
    ("#FFCB3D", "#C8402F", "黄金"),
    ("#D6DEFF", "#7A6AE0", "铂金"),
    ("#5CD6FF", "#FFFFFF", "钻石"),
    ("#4A6AF0", "#FFE066", "星耀"),
    ("#8A62F0", "#FFE066", "王者"),
    ("#FF8A2C", "#FFF06A", "传说"),
    ("#EE4660", "#FFD43B", "神话"),
    ("#2ECC9A", "#D8FFF0", "不朽"),
    ("#FFFFFF", "#FFC83D", "至尊"),
]
TOP = len(TIERS) - 1
TIER_GLOW = ["#FFFFFF", "#FFB36B", "#E6F0FF", "#FFE680", "#D8D0FF", "#9BF0FF", "#8AA8FF", "#C9A8FF", "#FFB050",
             "#FF8FA3", "#7DFFC4", "#FFF4B0"]

SKIN = ["#FFD2A8", "#F6C28E", "#FFDCC0", "#E9B083", "#FFD6B0", "#F3C49A", "#DDA477", "#FFCFA0"]
HAIR = ["#6B3B1E", "#C8782E", "#F2F2F2", "#2E2E3A", "#E8B83A", "#1F1F2B", "#8A4A20", "#3A2A1A"]


def arch_tier(level):
    return (level - 1) % 6, (level - 1) // 6


def armour(tier):
    main = rgb(TIERS[tier][0])
    trim = rgb(TIERS[tier][1])
    return main, trim


def _metal_grad(y0, y1, base, tier):
    if tier == TOP:   # supreme: pearly rainbow: pearly rainbow
        import cairo
        g = cairo.LinearGradient(0, y0, 0, y1)
        g.add_color_stop_rgba(0, 1, 1, 1, 1)
        g.add_color_stop_rgba(0.4, 0.85, 0.93, 1, 1)
        g.add_color_stop_rgba(0.75, 1, 0.85, 0.95, 1)
        g.add_color_stop_rgba(1, 0.8, 0.75, 0.98, 1)
        return g
    return vgrad(y0, y1, lighten(base, 0.45), darken(base, 0.25), mid=base)


# ------------------------------------------------------------------ body layer

def draw_body(level):
    cls, t = arch_tier(level)
    a = HEAD_STYLE[cls]
    cv = Canvas(SIZE, SIZE)
    c = cv.ctx
    main, trim = armour(t)
    skin = rgb(SKIN[cls])
    hair = rgb(HAIR[cls])

    # wings (celestial) and cape (gold and up) behind everything
    if t >= TOP:
        for side in (-1, 1):
            def wing(ctx, s=side):
                x0 = 64 + s * 12
                ctx.move_to(x0, 80)
                ctx.curve_to(x0 + s * 24, 52, x0 + s * 40, 52, x0 + s * 44, 60)
                ctx.curve_to(x0 + s * 34, 66, x0 + s * 38, 72, x0 + s * 32, 78)
                ctx.curve_to(x0 + s * 26, 84, x0 + s * 28, 90, x0 + s * 18, 94)
                ctx.close_path()
            fill_stroke(c, wing, vgrad(50, 95, (1, 1, 1, 1), rgb("#CFE6FF")), LW)
    if t >= 4:
        cape_col = rgb(["#C8402F", "#2A78E0", "#2C4FB0", "#B0203A", "#C8402F", "#6A2AB0", "#1E8A6A", "#FF8FB8"][min(t - 4, 7)])
        fill_stroke(c, lambda ctx: (ctx.move_to(48, 76), ctx.curve_to(38, 96, 36, 110, 34, 116),
                                    ctx.line_to(94, 116), ctx.curve_to(92, 110, 90, 96, 80, 76), ctx.close_path()),
                    vgrad(76, 116, lighten(cape_col, 0.15), darken(cape_col, 0.3)), LW)

    # legs and boots
    for lx in (52, 68):
        fill_stroke(c, lambda ctx, x=lx: rrect(ctx, x, 100, 12, 16, 4), darken(trim, 0.1) if t else rgb("#5A4A8A"), LW)
        fill_stroke(c, lambda ctx, x=lx: rrect(ctx, x - 3, 110, 17, 9, 4.5), vgrad(110, 119, rgb("#7A4A2A"), rgb("#4A2A16")), LW)

    # torso: a chunky rounded barrel
    fill_stroke(c, lambda ctx: rrect(ctx, 44, 72, 40, 34, 13), _metal_grad(72, 106, main, t), LW)
    # belt
    fill_stroke(c, lambda ctx: rrect(ctx, 44, 94, 40, 7, 3), darken(trim, 0.15), 2.5)
    fill_stroke(c, lambda ctx: rrect(ctx, 59, 93, 10, 9, 2), rgb("#FFD43B"), 2.2)
    # chest emblem for silver and up
    if t >= 3:
        gem = rgb(["#C8402F", "#7A4CFF", "#37C8FF", "#FFE14D", "#FF3355", "#FFE14D", "#FF3355", "#37C8FF", "#FF3355"][min(t - 3, 8)])
        fill_stroke(c, lambda ctx: star_path(ctx, 64, 83, 7.5, 3.6) if t >= 6 else
                    poly(ctx, [(64, 76), (70, 83), (64, 90), (58, 83)]), vgrad(76, 90, lighten(gem, 0.5), gem), 2.4)
    elif t >= 1:
        fill_stroke(c, lambda ctx: circle(ctx, 64, 83, 4.5), trim, 2.2)
    # back (right) arm resting
    fill_stroke(c, lambda ctx: rrect(ctx, 80, 76, 11, 22, 5.5), _metal_grad(76, 98, main, t), LW)
    fill_stroke(c, lambda ctx: circle(ctx, 86, 99, 5.5), skin, 3)
    # shoulder pads from bronze up
    if t >= 2:
        for sx in (44, 84):
            fill_stroke(c, lambda ctx, x=sx: ellipse(ctx, x, 76, 10, 7), vgrad(69, 83, lighten(trim, 0.4), trim), LW)
            if t >= 5:
                fill_stroke(c, lambda ctx, x=sx: circle(ctx, x, 75, 2.4), rgb("#FFF3A0"), 1.5)

    # head
    hx, hy, hr = 64, 50, 27
    if a == 7:
        hr = 26
    fill_stroke(c, lambda ctx: circle(ctx, hx, hy, hr), rgrad(hx - 6, hy - 8, hr + 8, lighten(skin, 0.25), darken(skin, 0.08)), LW)
    # ears
    for ex in (hx - hr + 1, hx + hr - 1):
        fill_stroke(c, lambda ctx, x=ex: ellipse(ctx, x, hy + 3, 5, 6.5), skin, 3)

    _hair_and_hat_back(c, a, t, hx, hy, hr, hair, main, trim)
    _face(c, a, t, hx, hy, hr)
    _headgear(c, a, t, hx, hy, hr, hair, main, trim)
    if t >= 7:
        _crown(c, hx, hy - hr - 4, t)
    return cv


def _face(c, a, t, hx, hy, hr):
    ey = hy + 2
    for ex in (hx - 10, hx + 8):
        fill_stroke(c, lambda ctx, x=ex: ellipse(ctx, x, ey, 5.2, 6.4), (1, 1, 1, 1), 2.4)
        fill(c, lambda ctx, x=ex: ellipse(ctx, x - 1.6, ey + 0.8, 3.3, 4.3), rgb("#2A1A12"))
        fill(c, lambda ctx, x=ex: circle(ctx, x - 2.6, ey - 1.2, 1.4), (1, 1, 1, 1))
    # brows: determined for higher tiers
    c.set_source_rgba(*OUTLINE)
    c.set_line_width(2.6)
    tilt = 2.5 if t >= 3 else 0.5
    c.move_to(hx - 15, ey - 9 - tilt * 0.3); c.line_to(hx - 6, ey - 9 + tilt); c.stroke()
    c.move_to(hx + 3, ey - 9 + tilt); c.line_to(hx + 12, ey - 9 - tilt * 0.3); c.stroke()
    # cheeks
    for cx in (hx - 16, hx + 15):
        fill(c, lambda ctx, x=cx: ellipse(ctx, x, hy + 11, 4.5, 2.8), (1, 0.45, 0.45, 0.45))
    if a == 5:   # ninja mask covers the mouth
        return
    # smile
    c.new_path()
    c.set_line_width(2.4)
    c.set_source_rgba(*OUTLINE)
    if t >= 5:
        c.move_to(hx - 6, hy + 12); c.curve_to(hx - 4, hy + 19, hx + 4, hy + 19, hx + 5, hy + 12); c.close_path()
        c.set_source_rgba(*rgb("#B0303A")); c.fill_preserve(); c.set_source_rgba(*OUTLINE); c.stroke()
    else:
        c.move_to(hx - 5, hy + 13); c.curve_to(hx - 3, hy + 17, hx + 3, hy + 17, hx + 5, hy + 13); c.stroke()
    if a == 0:   # freckles
        for fx, fy in ((hx - 18, hy + 6), (hx - 15, hy + 8), (hx + 14, hy + 6), (hx + 17, hy + 8)):
            fill(c, lambda ctx, x=fx, y=fy: circle(ctx, x, y, 0.9), rgb("#B0603A"))


def _hair_and_hat_back(c, a, t, hx, hy, hr, hair, main, trim):
    if a in (0, 3, 4, 6):
        # fringe of hair over the forehead
        def fringe(ctx):
            ctx.move_to(hx - hr + 2, hy - 2)
            ctx.curve_to(hx - hr, hy - hr - 6, hx + hr, hy - hr - 6, hx + hr - 2, hy - 2)
            for i in range(6, -1, -1):
                x = hx - hr + 4 + i * (2 * hr - 8) / 6.0
                ctx.line_to(x + 3, hy - 12 + (i % 2) * 4)
            ctx.close_path()
        fill_stroke(c, fringe, vgrad(hy - hr, hy, lighten(hair, 0.25), hair), 3)
    if a == 3:   # spiky top
        def spikes(ctx):
            ctx.move_to(hx - 22, hy - 14)
            for i, (dx, dy) in enumerate([(-18, -34), (-8, -22), (0, -40), (8, -22), (18, -34), (22, -14)]):
                ctx.line_to(hx + dx, hy + dy)
            ctx.close_path()
        fill_stroke(c, spikes, vgrad(hy - 40, hy - 12, lighten(hair, 0.3), hair), 3)


def _headgear(c, a, t, hx, hy, hr, hair, main, trim):
    top = hy - hr
    mcol = main if t != TOP else rgb("#FFF6D8")
    if a == 0:   # backwards cap (unused style)
        fill_stroke(c, lambda ctx: (ctx.arc(hx, hy - 6, hr - 1, math.pi, 2 * math.pi), ctx.close_path()),
                    vgrad(top, hy - 6, lighten(mcol, 0.35), darken(mcol, 0.15)), LW)
        fill_stroke(c, lambda ctx: rrect(ctx, hx + 12, hy - 12, 22, 7, 3.5), darken(mcol, 0.2), 3)
        fill_stroke(c, lambda ctx: circle(ctx, hx, top + 4, 3.2), trim, 2)
    elif a == 1:  # feathered archer hat
        fill_stroke(c, lambda ctx: (ctx.move_to(hx - hr - 4, hy - 4), ctx.curve_to(hx - 20, top - 18, hx + 22, top - 22,
                                    hx + hr + 6, hy - 6), ctx.curve_to(hx + 10, hy - 14, hx - 10, hy - 14, hx - hr - 4, hy - 4),
                                    ctx.close_path()), vgrad(top - 20, hy, lighten(rgb("#3E9E4A"), 0.3), rgb("#2A6E34")), LW)
        feather = rgb(TIERS[t][1]) if t else rgb("#E8453C")
        fill_stroke(c, lambda ctx: (ctx.move_to(hx + 8, top - 8), ctx.curve_to(hx + 22, top - 24, hx + 36, top - 22,
                                    hx + 34, top - 16), ctx.curve_to(hx + 28, top - 10, hx + 18, top - 6, hx + 8, top - 8),
                                    ctx.close_path()), feather, 3)
    elif a == 2:  # wizard hat with a star
        hat = rgb("#5B4FD0") if t == 0 else (rgb("#F0E6FF") if t == TOP else darken(main, 0.12))
        fill_stroke(c, lambda ctx: (ctx.move_to(hx - hr - 8, hy - 8), ctx.curve_to(hx - 10, top - 10, hx - 2, top - 30,
                                    hx + 16, top - 36), ctx.curve_to(hx + 10, top - 20, hx + 14, top - 8, hx + hr + 8, hy - 8),
                                    ctx.curve_to(hx + 8, hy - 2, hx - 8, hy - 2, hx - hr - 8, hy - 8), ctx.close_path()),
                    vgrad(top - 36, hy, lighten(hat, 0.3), darken(hat, 0.25)), LW)
        fill_stroke(c, lambda ctx: star_path(ctx, hx + 2, top + 2, 7, 3), rgb("#FFE14D"), 2.2)
        for i in range(3):   # beard for the wise
            pass
    elif a == 3:  # swordsman headband with a metal plate
        fill_stroke(c, lambda ctx: rrect(ctx, hx - hr + 1, hy - 17, 2 * hr - 2, 8, 3.5), rgb("#E8453C") if t < 3 else darken(trim, 0.05), 2.6)
        fill_stroke(c, lambda ctx: rrect(ctx, hx - 9, hy - 19, 18, 12, 4), _metal_grad(hy - 19, hy - 7, mcol, t), 2.6)
        fill_stroke(c, lambda ctx: (ctx.move_to(hx + hr - 2, hy - 15), ctx.line_to(hx + hr + 14, hy - 22),
                                    ctx.line_to(hx + hr + 10, hy - 12), ctx.close_path()), rgb("#E8453C") if t < 3 else darken(trim, 0.05), 2.4)
    elif a == 4:  # knight helmet + plume
        fill_stroke(c, lambda ctx: (ctx.arc(hx, hy - 2, hr + 3, math.pi * 1.02, math.pi * 1.98), ctx.line_to(hx + hr + 3, hy + 2),
                                    ctx.line_to(hx + hr - 6, hy + 2), ctx.line_to(hx + hr - 6, hy - 10),
                                    ctx.line_to(hx - hr + 6, hy - 10), ctx.line_to(hx - hr + 6, hy + 2),
                                    ctx.line_to(hx - hr - 3, hy + 2), ctx.close_path()),
                    _metal_grad(top - 3, hy + 2, mcol if t else rgb("#B8C4D0"), t), LW)
        plume = rgb("#E8453C") if t < 7 else rgb("#FFE066")
        fill_stroke(c, lambda ctx: (ctx.move_to(hx - 2, top - 2), ctx.curve_to(hx - 4, top - 24, hx + 20, top - 26,
                                    hx + 30, top - 12), ctx.curve_to(hx + 18, top - 16, hx + 10, top - 8, hx + 6, top - 1),
                                    ctx.close_path()), vgrad(top - 26, top, lighten(plume, 0.3), plume), 3)
    elif a == 5:  # ninja hood, headband and mask
        dark = rgb("#2B2D42") if t < TOP else rgb("#E0E6FF")
        fill_stroke(c, lambda ctx: (ctx.arc(hx, hy, hr + 1, math.pi * 0.98, math.pi * 2.02), ctx.line_to(hx + hr - 2, hy - 6),
                                    ctx.curve_to(hx + 6, hy - 10, hx - 6, hy - 10, hx - hr + 2, hy - 6), ctx.close_path()),
                    vgrad(top, hy, lighten(dark, 0.2), dark), LW)
        fill_stroke(c, lambda ctx: rrect(ctx, hx - hr + 1, hy - 10, 2 * hr - 2, 7, 3), mcol, 2.5)
        fill_stroke(c, lambda ctx: (ctx.move_to(hx + hr - 2, hy - 8), ctx.line_to(hx + hr + 16, hy - 16),
                                    ctx.line_to(hx + hr + 12, hy - 6), ctx.line_to(hx + hr + 18, hy + 2),
                                    ctx.line_to(hx + hr - 2, hy - 3), ctx.close_path()), mcol, 2.5)
        fill_stroke(c, lambda ctx: (ctx.move_to(hx - hr + 4, hy + 7), ctx.curve_to(hx - 8, hy + 6, hx + 8, hy + 6,
                                    hx + hr - 4, hy + 7), ctx.curve_to(hx + hr - 6, hy + 26, hx - hr + 6, hy + 26,
                                    hx - hr + 4, hy + 7), ctx.close_path()), vgrad(hy + 6, hy + 26, lighten(dark, 0.2), dark), 3)
    elif a == 6:  # hard hat with a star
        fill_stroke(c, lambda ctx: (ctx.arc(hx, hy - 8, hr - 2, math.pi, 2 * math.pi), ctx.close_path()),
                    _metal_grad(top, hy - 8, mcol if t else rgb("#6E8B3D"), t), LW)
        fill_stroke(c, lambda ctx: rrect(ctx, hx - hr - 5, hy - 11, 2 * hr + 10, 7, 3.5), darken(mcol if t else rgb("#6E8B3D"), 0.2), 3)
        fill_stroke(c, lambda ctx: star_path(ctx, hx, hy - 20, 6, 2.8), rgb("#FFE14D"), 2)
        # moustache
        fill_stroke(c, lambda ctx: (ctx.move_to(hx, hy + 10), ctx.curve_to(hx - 6, hy + 5, hx - 14, hy + 8, hx - 14, hy + 13),
                                    ctx.curve_to(hx - 8, hy + 12, hx - 4, hy + 13, hx, hy + 11), ctx.curve_to(hx + 4, hy + 13, hx + 8, hy + 12,
                                    hx + 14, hy + 13), ctx.curve_to(hx + 14, hy + 8, hx + 6, hy + 5, hx, hy + 10), ctx.close_path()),
                    rgb("#6B3B1E"), 2)
    elif a == 7:  # thunder monk: headband with lightning horns, forehead dots
        fill_stroke(c, lambda ctx: rrect(ctx, hx - hr + 1, hy - 14, 2 * hr - 2, 7, 3), mcol, 2.6)
        for s in (-1, 1):
            fill_stroke(c, lambda ctx, s=s: poly(ctx, [(hx + s * 10, hy - 13), (hx + s * 18, hy - 34), (hx + s * 16, hy - 24),
                                                         (hx + s * 24, hy - 42), (hx + s * 14, hy - 13)]),
                        vgrad(hy - 42, hy - 13, rgb("#FFF6A0"), rgb("#FFB800")), 2.6)
        for dx in (-5, 0, 5):
            fill(c, lambda ctx, x=dx: circle(ctx, hx + x, top + 6, 1.8), rgb("#C8782E"))


def _crown(c, cx, cy, t):
    col = rgb("#FFD43B")
    fill_stroke(c, lambda ctx: poly(ctx, [(cx - 14, cy + 6), (cx - 16, cy - 8), (cx - 7, cy - 1), (cx, cy - 12),
                                          (cx + 7, cy - 1), (cx + 16, cy - 8), (cx + 14, cy + 6)]),
                vgrad(cy - 12, cy + 6, rgb("#FFF6B0"), rgb("#E8A200")), 3)
    gem = rgb(["#FF3355", "#37C8FF", "#B06BFF", "#FF3355", "#37C8FF"][min(t - 7, 4)])
    fill_stroke(c, lambda ctx: circle(ctx, cx, cy + 1, 3), gem, 1.6)


# ------------------------------------------------------------------ weapon layer

def draw_weapon(level):
    """The front (left) arm holding the archetype's weapon. The arm hangs from SHOULDER."""
    cls, t = arch_tier(level)
    a = WEAPON_STYLE[cls]
    cv = Canvas(SIZE, SIZE)
    c = cv.ctx
    main, trim = armour(t)
    skin = rgb(SKIN[cls])
    sx, sy = SHOULDER
    hand = (34, 92)
    glow = rgb(TIER_GLOW[t])
    wood = vgrad(60, 120, rgb("#C98A4B"), rgb("#7A4A22"))
    metal = _metal_grad(60, 120, rgb("#D8E2EC") if t < 4 else rgb(TIERS[t][1]), t if t >= 4 else 2)

    def weapon_behind():
        if a == 1:   # bow, vertical in front of the hand
            fill_stroke(c, lambda ctx: (ctx.move_to(30, 62), ctx.curve_to(14, 76, 14, 108, 30, 122),
                                        ctx.curve_to(22, 106, 22, 78, 30, 62), ctx.close_path()),
                        vgrad(62, 122, lighten(trim, 0.3) if t else rgb("#C98A4B"), darken(trim, 0.2) if t else rgb("#7A4A22")), 3)
            c.set_source_rgba(0.95, 0.95, 0.9, 1); c.set_line_width(1.5); c.move_to(30, 63); c.line_to(30, 121); c.stroke()
        elif a == 4:   # spear across
            fill_stroke(c, lambda ctx: (ctx.save(), ctx.translate(*hand), ctx.rotate(-0.35), rrect(ctx, -30, -3, 62, 6, 3), ctx.restore()), wood, 2.6)
            fill_stroke(c, lambda ctx: (ctx.save(), ctx.translate(*hand), ctx.rotate(-0.35),
                                        poly(ctx, [(-30, -7), (-48, 0), (-30, 7)]), ctx.restore()), metal, 2.6)
        elif a == 2:   # staff
            fill_stroke(c, lambda ctx: rrect(ctx, 31, 58, 6, 62, 3), wood, 2.6)
            fill_stroke(c, lambda ctx: circle(ctx, 34, 54, 9), rgrad(31, 51, 11, (1, 1, 1, 1), glow if t else rgb("#7FD8FF")), 3)
            sparkle(c, 31, 51, 4)
        elif a == 9:   # knight's round shield behind the sword hand
            fill_stroke(c, lambda ctx: circle(ctx, 30, 98, 17), _metal_grad(81, 115, main if t else rgb("#B07A4A"), t), LW)
            fill_stroke(c, lambda ctx: circle(ctx, 30, 98, 10), (1, 1, 1, 0), 2.4, darken(trim, 0.1))
            fill_stroke(c, lambda ctx: star_path(ctx, 30, 98, 6, 2.6) if t >= 3 else circle(ctx, 30, 98, 3.5), rgb("#FFD43B"), 2)
        elif a == 6:   # bazooka tube
            fill_stroke(c, lambda ctx: (ctx.save(), ctx.translate(40, 84), ctx.rotate(-0.08), rrect(ctx, -34, -9, 56, 18, 7),
                                        ctx.restore()), _metal_grad(75, 93, rgb("#6E8B3D") if t < 2 else main, t), LW)
            fill_stroke(c, lambda ctx: ellipse(ctx, 7, 86, 5, 10), darken(trim, 0.2), 3)
            fill(c, lambda ctx: ellipse(ctx, 7, 86, 2.5, 6), rgb("#2A1A12"))

    weapon_behind()
    # arm: sleeve + hand
    fill_stroke(c, lambda ctx: (ctx.save(), ctx.translate(sx, sy), ctx.rotate(math.atan2(hand[1] - sy, hand[0] - sx) - math.pi / 2),
                                rrect(ctx, -6, -4, 12, math.hypot(hand[0] - sx, hand[1] - sy) + 2, 6), ctx.restore()),
                _metal_grad(76, 96, main, t), LW)
    fill_stroke(c, lambda ctx: circle(ctx, hand[0], hand[1], 6.5), skin, 3)

    if a == 0:   # slingshot
        fill_stroke(c, lambda ctx: (ctx.move_to(30, 96), ctx.line_to(30, 80), ctx.line_to(22, 68), ctx.line_to(26, 66),
                                    ctx.line_to(32, 76), ctx.line_to(38, 66), ctx.line_to(42, 68), ctx.line_to(34, 80),
                                    ctx.line_to(34, 96), ctx.close_path()), wood, 2.6)
        c.set_source_rgba(*rgb("#E84A5F")); c.set_line_width(2.4)
        c.move_to(24, 67); c.line_to(14, 74); c.line_to(40, 67); c.stroke()
        fill_stroke(c, lambda ctx: circle(ctx, 14, 74, 4), rgb("#9AA5B1"), 2)
    elif a == 1:  # arrow
        c.set_source_rgba(*OUTLINE); c.set_line_width(4.5); c.move_to(8, 92); c.line_to(36, 92); c.stroke()
        c.set_source_rgba(*rgb("#E8C07A")); c.set_line_width(2.2); c.move_to(8, 92); c.line_to(36, 92); c.stroke()
        fill_stroke(c, lambda ctx: poly(ctx, [(2, 92), (10, 87), (10, 97)]), metal, 2)
    elif a == 3:  # blaster
        fill_stroke(c, lambda ctx: rrect(ctx, 8, 82, 30, 12, 5), _metal_grad(82, 94, main if t else rgb("#E85A4F"), t), LW)
        fill_stroke(c, lambda ctx: rrect(ctx, 28, 90, 8, 12, 3), darken(trim, 0.25), 3)
        fill_stroke(c, lambda ctx: rrect(ctx, 2, 84, 8, 8, 3), rgrad(6, 88, 6, (1, 1, 1, 1), glow if t else rgb("#7FD8FF")), 2.5)
        fill_stroke(c, lambda ctx: circle(ctx, hand[0], hand[1], 6.5), skin, 3)
    elif a == 5:  # shuriken
        col = metal
        fill_stroke(c, lambda ctx: star_path(ctx, 24, 86, 13, 4.5, 4, rot=0.3), col, 2.8)
        fill_stroke(c, lambda ctx: circle(ctx, 24, 86, 3), rgb("#2B2D42"), 1.5)
    elif a == 7:  # thunder orb in palm
        fill(c, lambda ctx: circle(ctx, 26, 84, 15), rgrad(26, 84, 15, (1, 1, 0.7, 0.9), (1, 0.85, 0.2, 0)))
        fill_stroke(c, lambda ctx: circle(ctx, 26, 84, 8), rgrad(24, 82, 9, (1, 1, 1, 1), glow if t else rgb("#FFE14D")), 2.5)
        c.set_source_rgba(1, 0.95, 0.4, 1); c.set_line_width(2)
        c.move_to(18, 72); c.line_to(22, 78); c.line_to(19, 80); c.line_to(24, 86); c.stroke()
    elif a == 6:
        fill_stroke(c, lambda ctx: rrect(ctx, 38, 90, 7, 12, 3), darken(trim, 0.25), 2.5)
    if a in (8, 9):   # sword raised from the hand
        c.save()
        c.translate(hand[0], hand[1])
        c.rotate(-0.5 if a == 8 else -0.2)
        blade = _metal_grad(-46, 0, rgb("#E6EEF6") if t < 3 else lighten(main, 0.3), t if t >= 3 else 2)
        fill_stroke(c, lambda ctx: poly(ctx, [(-4, -8), (-4, -40), (0, -48), (4, -40), (4, -8)]), blade, 3)
        c.set_source_rgba(1, 1, 1, 0.7); c.set_line_width(1.4); c.move_to(-1, -12); c.line_to(-1, -40); c.stroke()
        fill_stroke(c, lambda ctx: rrect(ctx, -11, -10, 22, 6, 3), rgb("#FFD43B") if t >= 3 else rgb("#8A5A2B"), 2.6)
        fill_stroke(c, lambda ctx: rrect(ctx, -3, -5, 6, 10, 2), rgb("#6A3A1E"), 2.2)
        if t >= 6:
            fill(c, lambda ctx: circle(ctx, 0, -30, 12), rgrad(0, -30, 12, (1, 1, 1, 0.6), (1, 1, 1, 0)))
        c.restore()
        fill_stroke(c, lambda ctx: circle(ctx, hand[0], hand[1], 6.5), skin, 3)
    return cv


def draw_full(level):
    """The whole figure, composited from its layers (used for the grid/drag picture)."""
    body = draw_body(level).to_pil()
    weapon = draw_weapon(level).to_pil()
    from PIL import Image
    img = Image.new("RGBA", (SIZE, SIZE), (0, 0, 0, 0))
    img.alpha_composite(body)
    img.alpha_composite(weapon)
    return img


def draw_badge(level, full_img, size=104):
    """The "_3" icon: the figure on a round badge whose rim shows the tier."""
    a, t = arch_tier(level)
    cv = Canvas(size, size)
    c = cv.ctx
    main, trim = armour(t)
    r = size / 2 - 4
    rim = lighten(rgb(TIER_GLOW[t]), 0.0) if t else rgb("#A8D67E")
    bg_top = lighten(rim, 0.55)
    bg_bottom = lighten(rim, 0.1)
    fill_stroke(c, lambda ctx: circle(ctx, size / 2, size / 2, r), vgrad(4, size - 4, bg_top, bg_bottom), 4)
    fill(c, lambda ctx: circle(ctx, size / 2, size / 2, r - 5), rgrad(size / 2, size * 0.42, r, (1, 1, 1, 0.75), (1, 1, 1, 0)))
    from PIL import Image
    fig = full_img.resize((int(size * 0.98), int(size * 0.98)), Image.LANCZOS)
    img = cv.to_pil()
    img.alpha_composite(fig, (int(size * 0.01), -6))
    # rank ribbon along the bottom rim
    from common import text as draw_text
    cv2 = Canvas(size, size)
    c2 = cv2.ctx
    rw, rh = size * 0.56, 19
    rx, ry = (size - rw) / 2, size - rh - 3
    band = darken(rgb(TIERS[t][0]), 0.2) if t not in (2, 4, TOP) else darken(rgb(TIERS[t][1]), 0.1)
    fill_stroke(c2, lambda ctx: rrect(ctx, rx, ry, rw, rh, 8), vgrad(ry, ry + rh, lighten(band, 0.25), band), 2.6)
    draw_text(c2, TIERS[t][2], size / 2, ry + rh / 2, 13, (1, 1, 1, 1), rgb("#FFF0B0"), OUTLINE, lw=1.2, shadow=False)
    img.alpha_composite(cv2.to_pil())
    return img


def draw_shadow():
    cv = Canvas(72, 22)
    fill(cv.ctx, lambda ctx: ellipse(ctx, 36, 11, 34, 9), rgrad(36, 11, 34, (0, 0, 0, 0.35), (0, 0, 0, 0)))
    return cv


def draw_aura(tier, size=150):
    cv = Canvas(size, size)
    c = cv.ctx
    g = rgb(TIER_GLOW[tier])
    cx = cy = size / 2
    fill(c, lambda ctx: circle(ctx, cx, cy, size / 2 - 2), rgrad(cx, cy, size / 2 - 2, (g[0], g[1], g[2], 0.55), (g[0], g[1], g[2], 0)))
    for i in range(12):
        ang = i * math.pi / 6
        c.save()
        c.translate(cx, cy)
        c.rotate(ang)
        c.new_path()
        c.move_to(0, -size * 0.2)
        c.line_to(-5, -size * 0.47)
        c.line_to(5, -size * 0.47)
        c.close_path()
        c.set_source(rgrad(0, -size * 0.3, size * 0.2, (g[0], g[1], g[2], 0.5), (g[0], g[1], g[2], 0)))
        c.fill()
        c.restore()
    return cv
