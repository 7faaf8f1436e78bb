"""UI pieces: buttons, panels, bars, icons, road, grid cell, backgrounds, avatars."""
import math
import random

from common import (Canvas, rgb, lighten, darken, mix, rrect, ellipse, circle, star_path, poly,
                    fill_stroke, fill, vgrad, rgrad, shine, gloss, text, sparkle, OUTLINE)

BUTTONS = {
    "green": ("#7EE05A", "#2F9E2F"),
    "yellow": ("#FFE45C", "#F29A18"),
    "red": ("#FF7A6B", "#D8283A"),
    "blue": ("#6BCBFF", "#2A78E0"),
    "grey": ("#D6D9DE", "#8A9099"),
    "orange": ("#FFB35C", "#E8631A"),
    "purple": ("#C59BFF", "#7A4CE0"),
}

RED = rgb("#F0443A")
GOLD = rgb("#FFC93C")


def button(colour, w=160, h=84, label=None, video=False):
    top, bottom = rgb(BUTTONS[colour][0]), rgb(BUTTONS[colour][1])
    cv = Canvas(w, h)
    c = cv.ctx
    # lip (darker base) then face
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 8, w - 6, h - 11, 26), darken(bottom, 0.25), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, w - 6, h - 14, 26), vgrad(3, h - 11, lighten(top, 0.15), bottom, mid=top), 4)
    gloss(c, 12, 8, w - 24, (h - 14) * 0.42, 14, 0.55)
    if video:
        vx = 26 if label else w / 2 - 14
        fill_stroke(c, lambda ctx: rrect(ctx, vx, h / 2 - 18, 28, 20, 5), (1, 1, 1, 1), 2.6)
        fill(c, lambda ctx: poly(ctx, [(vx + 10, h / 2 - 13), (vx + 20, h / 2 - 8), (vx + 10, h / 2 - 3)]), rgb("#F0443A"))
    if label:
        cx = w / 2 + (18 if video else 0)
        text(c, label, cx, h / 2 - 5, h * 0.4, (1, 1, 1, 1), None, darken(bottom, 0.45), lw=3.4)
    return cv


def close_button():
    cv = Canvas(68, 68)
    c = cv.ctx
    fill_stroke(c, lambda ctx: circle(ctx, 34, 36, 28), darken(RED, 0.3), 4)
    fill_stroke(c, lambda ctx: circle(ctx, 34, 33, 28), vgrad(5, 61, rgb("#FF8A7A"), rgb("#D8283A")), 4)
    shine(c, 28, 22, 14, 8, 0.6)
    c.set_line_cap(1)
    for w, col in ((11, OUTLINE), (6, (1, 1, 1, 1))):
        c.set_source_rgba(*col); c.set_line_width(w)
        c.move_to(24, 23); c.line_to(44, 43); c.move_to(44, 23); c.line_to(24, 43); c.stroke()
    return cv


def arrow_button(direction):
    cv = Canvas(72, 80)
    c = cv.ctx
    s = -1 if direction == "left" else 1
    cx = 36
    pts = [(cx - s * 18, 12), (cx + s * 22, 40), (cx - s * 18, 68)]
    fill_stroke(c, lambda ctx: poly(ctx, pts), vgrad(12, 68, rgb("#FFE45C"), rgb("#F29A18")), 5)
    return cv


def panel(w=160, h=160):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 6, w - 6, h - 9, 34), rgb("#C8642A"), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, w - 6, h - 10, 34), vgrad(3, h, rgb("#FFB04A"), rgb("#F07A2A")), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 16, 16, w - 32, h - 36, 22), vgrad(16, h - 20, rgb("#FFFBEA"), rgb("#FFEBC2")), 3)
    gloss(c, 10, 6, w - 20, 12, 6, 0.5)
    return cv


def inner_panel(w=72, h=72, col="#FFF3D6", edge="#E8B878"):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 2, 2, w - 4, h - 4, 18), vgrad(2, h, rgb(col), darken(rgb(col), 0.05)), 3, rgb(edge))
    return cv


def ribbon(w=320, h=84):
    cv = Canvas(w, h)
    c = cv.ctx
    red, dark = rgb("#FF5A4A"), rgb("#B81E2A")
    for sd in (0, 1):
        x = 4 if sd == 0 else w - 54
        pts = [(x, 26), (x + 50, 26), (x + 50, 74), (x, 74), (x + 16, 50)] if sd == 0 else \
              [(x, 26), (x + 50, 26), (x + 34, 50), (x + 50, 74), (x, 74)]
        fill_stroke(c, lambda ctx, p=pts: poly(ctx, p), darken(dark, 0.1), 3.5)
    fill_stroke(c, lambda ctx: rrect(ctx, 28, 8, w - 56, h - 22, 14), vgrad(8, h - 14, lighten(red, 0.2), dark, mid=red), 4)
    gloss(c, 36, 12, w - 72, 18, 8, 0.45)
    return cv


def bar(kind, w=80, h=30):
    cv = Canvas(w, h)
    c = cv.ctx
    if kind == "bg":
        fill_stroke(c, lambda ctx: rrect(ctx, 2, 2, w - 4, h - 4, h / 2 - 2), vgrad(2, h, rgb("#5A3A2A"), rgb("#7A5440")), 3)
    else:
        col = {"fill": ("#9BF05A", "#3CB82E"), "gold": ("#FFE45C", "#F29A18"), "red": ("#FF8A7A", "#D8283A"),
               "blue": ("#8BDBFF", "#2A88E0")}[kind]
        fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, w - 6, h - 6, h / 2 - 3), vgrad(3, h - 3, rgb(col[0]), rgb(col[1])), 2.4)
        gloss(c, 8, 5, w - 16, (h - 6) * 0.4, 5, 0.6)
    return cv


def red_point():
    cv = Canvas(28, 28)
    c = cv.ctx
    fill_stroke(c, lambda ctx: circle(ctx, 14, 14, 11), vgrad(3, 25, rgb("#FF7A6B"), rgb("#E0202A")), 3, (1, 1, 1, 1))
    shine(c, 11, 10, 5, 3, 0.7)
    return cv


# ---------------------------------------------------------------- money and item icons

def coin(size=96, big=True):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: circle(ctx, 48, 52, 38), rgb("#C87A10"), 4)
    fill_stroke(c, lambda ctx: circle(ctx, 48, 47, 38), vgrad(9, 85, rgb("#FFF08A"), rgb("#F2A516"), mid=rgb("#FFD23C")), 4)
    fill_stroke(c, lambda ctx: circle(ctx, 48, 47, 27), vgrad(20, 74, rgb("#F8B820"), rgb("#FFE066")), 3, rgb("#C87A10"))
    fill_stroke(c, lambda ctx: star_path(ctx, 48, 48, 15, 7), vgrad(33, 63, rgb("#FFFBD0"), rgb("#FFC21C")), 2.6, rgb("#C87A10"))
    shine(c, 36, 28, 12, 7, 0.75)
    return cv


def red_pocket(size=96, seal="福"):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: rrect(ctx, 16, 10, 64, 80, 12), vgrad(10, 90, rgb("#FF6A52"), rgb("#D81E28")), 4)
    fill_stroke(c, lambda ctx: (ctx.move_to(16, 22), ctx.curve_to(30, 44, 66, 44, 80, 22), ctx.line_to(80, 20),
                                ctx.curve_to(80, 14, 76, 10, 68, 10), ctx.line_to(28, 10), ctx.curve_to(20, 10, 16, 14, 16, 20),
                                ctx.close_path()), vgrad(10, 40, rgb("#FF8A6A"), rgb("#E8343A")), 3.5)
    fill_stroke(c, lambda ctx: circle(ctx, 48, 40, 13), vgrad(27, 53, rgb("#FFF08A"), rgb("#F2A516")), 3.2)
    text(c, seal, 48, 40, 15, rgb("#D81E28"), None, rgb("#FFF4C0"), lw=0.6, shadow=False)
    gloss(c, 22, 46, 8, 38, 4, 0.35)
    return cv


def red_bag(size=96):
    """The red money pouch that appears on grid cells."""
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: (ctx.move_to(34, 28), ctx.curve_to(8, 44, 10, 90, 48, 90), ctx.curve_to(86, 90, 88, 44, 62, 28),
                                ctx.close_path()), rgrad(40, 50, 50, rgb("#FF7A5A"), rgb("#C81422")), 4)
    fill_stroke(c, lambda ctx: (ctx.move_to(30, 10), ctx.curve_to(40, 18, 56, 18, 66, 10), ctx.line_to(62, 30),
                                ctx.curve_to(54, 33, 42, 33, 34, 30), ctx.close_path()), vgrad(8, 32, rgb("#FF8A6A"), rgb("#D8283A")), 3.5)
    fill_stroke(c, lambda ctx: rrect(ctx, 30, 26, 36, 8, 4), vgrad(26, 34, rgb("#FFF08A"), rgb("#E8A200")), 3)
    fill_stroke(c, lambda ctx: circle(ctx, 48, 62, 16), vgrad(46, 78, rgb("#FFF08A"), rgb("#F2A516")), 3.2)
    text(c, "¥", 48, 62, 20, rgb("#D81E28"), None, rgb("#FFF4C0"), lw=0.8, shadow=False)
    shine(c, 30, 50, 8, 12, 0.45)
    sparkle(c, 76, 28, 8)
    return cv


def pocket_stack(size=96):
    from PIL import Image
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    for i, (dx, dy, r) in enumerate(((-14, 4, -14), (14, 4, 14), (0, -2, 0))):
        p = red_pocket(int(size * 0.8)).to_pil().rotate(r, resample=Image.BICUBIC, expand=False)
        img.alpha_composite(p, (int(size * 0.1) + dx, int(size * 0.1) + dy))
    return img


def diamond(size=96, hue="#5CD6FF"):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    _diamond_shape(c, rgb(hue))
    return cv


def _diamond_shape(c, base):
    """A cut gem in the 96-unit box."""
    outer = [(26, 22), (70, 22), (88, 40), (48, 86), (8, 40)]
    fill_stroke(c, lambda ctx: poly(ctx, outer), vgrad(22, 86, lighten(base, 0.5), darken(base, 0.3)), 4)
    for pts, a in (([(26, 22), (38, 40), (8, 40)], 0.35), ([(70, 22), (88, 40), (58, 40)], 0.1), ([(38, 40), (58, 40), (48, 86)], 0.3),
                   ([(26, 22), (70, 22), (58, 40), (38, 40)], 0.5)):
        fill(c, lambda ctx, p=pts: poly(ctx, p), (1, 1, 1, a))
    c.set_source_rgba(*darken(base, 0.35)); c.set_line_width(1.6)
    c.move_to(8, 40); c.line_to(88, 40); c.move_to(38, 40); c.line_to(48, 86); c.line_to(58, 40)
    c.move_to(26, 22); c.line_to(38, 40); c.line_to(48, 22); c.line_to(58, 40); c.line_to(70, 22); c.stroke()
    sparkle(c, 30, 30, 9)


def diamond_pile(size=96):
    """Review mode's heap of gems (in place of a heap of red pockets)."""
    from PIL import Image
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    for dx, dy, hue in ((-16, 8, "#FF6AD0"), (16, 8, "#7AE0FF"), (0, -6, "#5CD6FF")):
        p = diamond(int(size * 0.72), hue).to_pil()
        img.alpha_composite(p, (int(size * 0.14) + dx, int(size * 0.14) + dy))
    return img


def _shard_shape(c, cx, cy, k):
    """A violet crystal shard centred at (cx, cy), k = scale of the 96-unit drawing."""
    pts = [(48, 6), (70, 30), (62, 90), (34, 90), (24, 34)]
    pts = [(cx + (x - 48) * k, cy + (y - 48) * k) for x, y in pts]
    fill_stroke(c, lambda ctx: poly(ctx, pts), vgrad(cy - 42 * k, cy + 42 * k, rgb("#E8C8FF"), rgb("#7A3AE0")), 4)
    facet = [pts[0], pts[1], (cx + 4 * k, cy + 10 * k), pts[4]]
    fill(c, lambda ctx: poly(ctx, facet), (1, 1, 1, 0.4))
    c.set_source_rgba(*darken(rgb("#7A3AE0"), 0.3)); c.set_line_width(1.6)
    c.move_to(*pts[0]); c.line_to(cx + 4 * k, cy + 10 * k); c.line_to(*pts[2]); c.stroke()
    c.move_to(cx + 4 * k, cy + 10 * k); c.line_to(*pts[4]); c.stroke()


def shard(size=96):
    """Review mode's collectible shard (in place of the phone and its chips)."""
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    _shard_shape(c, 48, 48, 0.92)
    sparkle(c, 74, 20, 8)
    return cv


def energy(size=96, badge=False):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    if badge:
        fill_stroke(c, lambda ctx: circle(ctx, 48, 48, 40), vgrad(8, 88, rgb("#8BDBFF"), rgb("#2A78E0")), 4)
        shine(c, 38, 28, 16, 9, 0.5)
    bolt = [(56, 6), (20, 54), (44, 54), (36, 90), (76, 38), (52, 38), (62, 6)]
    if badge:
        bolt = [(x * 0.72 + 13.5, y * 0.72 + 13.5) for x, y in bolt]
    fill_stroke(c, lambda ctx: poly(ctx, bolt), vgrad(6, 90, rgb("#FFF6A0"), rgb("#FF9A1C"), mid=rgb("#FFD83C")), 4)
    if not badge:
        fill(c, lambda ctx: poly(ctx, [(54, 12), (30, 48), (38, 48)]), (1, 1, 1, 0.6))
    return cv


def phone(size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: rrect(ctx, 26, 6, 44, 84, 10), vgrad(6, 90, rgb("#5A6078"), rgb("#2A2E40")), 4)
    fill(c, lambda ctx: rrect(ctx, 31, 14, 34, 64, 4), vgrad(14, 78, rgb("#7FE0FF"), rgb("#6A6BFF")))
    fill(c, lambda ctx: poly(ctx, [(31, 40), (65, 20), (65, 34), (31, 54)]), (1, 1, 1, 0.35))
    fill(c, lambda ctx: circle(ctx, 48, 84, 2.6), (1, 1, 1, 0.8))
    sparkle(c, 72, 18, 8)
    return cv


def phone_chip(size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)

    def piece(ctx):
        ctx.move_to(16, 28); ctx.line_to(36, 28); ctx.curve_to(30, 12, 58, 12, 52, 28); ctx.line_to(76, 28)
        ctx.line_to(76, 48); ctx.curve_to(90, 42, 90, 70, 76, 64); ctx.line_to(76, 86); ctx.line_to(16, 86); ctx.close_path()
    fill_stroke(c, piece, vgrad(14, 86, rgb("#8BDBFF"), rgb("#4A68E8")), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 34, 40, 22, 38, 5), vgrad(40, 78, rgb("#5A6078"), rgb("#2A2E40")), 2.6)
    fill(c, lambda ctx: rrect(ctx, 37, 44, 16, 26, 2), rgb("#9FF0FF"))
    shine(c, 30, 36, 10, 6, 0.5)
    return cv


ORB_COLS = ["#FF5A4A", "#FF9A2C", "#FFD83C", "#5ADB5A", "#3CC8F0", "#4A6AF0", "#B05AF0"]


def orb(i, size=96):
    """Collectible piece i (1..7): a glossy crystal orb carrying i stars."""
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    col = rgb(ORB_COLS[(i - 1) % 7])
    fill_stroke(c, lambda ctx: circle(ctx, 48, 50, 38), rgrad(38, 36, 50, lighten(col, 0.6), darken(col, 0.25)), 4)
    n = i
    rr = 20 if n > 1 else 0
    for j in range(n):
        a = -math.pi / 2 + j * 2 * math.pi / n
        sx, sy = 48 + rr * math.cos(a), 52 + rr * math.sin(a)
        fill_stroke(c, lambda ctx, x=sx, y=sy: star_path(ctx, x, y, 9 if n > 1 else 16, 4 if n > 1 else 7),
                    vgrad(sy - 9, sy + 9, rgb("#FFF6C0"), rgb("#FF8A1C")), 2)
    shine(c, 34, 30, 14, 8, 0.8)
    return cv


def gold_sack(size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: (ctx.move_to(36, 30), ctx.curve_to(6, 44, 10, 90, 48, 90), ctx.curve_to(86, 90, 90, 44, 60, 30),
                                ctx.close_path()), rgrad(40, 50, 50, rgb("#E8C07A"), rgb("#A0642A")), 4)
    fill_stroke(c, lambda ctx: (ctx.move_to(30, 12), ctx.line_to(40, 24), ctx.line_to(56, 24), ctx.line_to(66, 12),
                                ctx.line_to(60, 32), ctx.line_to(36, 32), ctx.close_path()), rgb("#C8904A"), 3.5)
    fill_stroke(c, lambda ctx: rrect(ctx, 32, 26, 32, 8, 4), rgb("#D8283A"), 3)
    from PIL import Image
    img = cv.to_pil()
    cn = coin(44).to_pil()
    img.alpha_composite(cn, (26, 44))
    img.alpha_composite(coin(36).to_pil(), (54, 56))
    return img


def thanks(size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    for a in range(4):  # four-leaf clover
        ang = a * math.pi / 2 + math.pi / 4
        x, y = 48 + 17 * math.cos(ang), 44 + 17 * math.sin(ang)
        fill_stroke(c, lambda ctx, x=x, y=y: circle(ctx, x, y, 17), rgrad(x - 5, y - 5, 20, rgb("#A8F07A"), rgb("#3CA83C")), 3.5)
    c.set_source_rgba(*OUTLINE); c.set_line_width(6); c.move_to(48, 50); c.curve_to(50, 70, 56, 80, 64, 90); c.stroke()
    c.set_source_rgba(*rgb("#3CA83C")); c.set_line_width(3); c.move_to(48, 50); c.curve_to(50, 70, 56, 80, 64, 90); c.stroke()
    text(c, "谢谢", 48, 44, 18, (1, 1, 1, 1), None, rgb("#2A6E2A"), lw=2)
    return cv


def research_icon(i, size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    bgc = rgb(["#FF7A5A", "#FFB84D", "#FF5A8A", "#5AC8FF", "#8AD65A", "#B07AFF"][i - 1])
    fill_stroke(c, lambda ctx: rrect(ctx, 6, 6, 84, 84, 22), vgrad(6, 90, lighten(bgc, 0.35), darken(bgc, 0.15)), 4)
    gloss(c, 12, 10, 72, 28, 14, 0.45)
    w = (1, 1, 1, 1)
    if i == 1:   # attack: sword
        c.save(); c.translate(48, 50); c.rotate(math.pi / 4)
        fill_stroke(c, lambda ctx: poly(ctx, [(-6, 14), (-6, -26), (0, -34), (6, -26), (6, 14)]), vgrad(-34, 14, w, rgb("#B8C4D0")), 3)
        fill_stroke(c, lambda ctx: rrect(ctx, -16, 12, 32, 7, 3), rgb("#FFD43B"), 3)
        fill_stroke(c, lambda ctx: rrect(ctx, -4, 18, 8, 14, 3), rgb("#8A4A20"), 3)
        c.restore()
    elif i == 2:  # critical chance: target
        for r, col in ((30, w), (22, rgb("#F0443A")), (14, w), (7, rgb("#F0443A"))):
            fill_stroke(c, lambda ctx, r=r: circle(ctx, 48, 50, r), col, 3)
    elif i == 3:  # critical damage: burst
        fill_stroke(c, lambda ctx: star_path(ctx, 48, 50, 34, 16, 8), vgrad(16, 84, rgb("#FFF6A0"), rgb("#FF7A1C")), 3.5)
        text(c, "!", 48, 50, 30, w, None, OUTLINE, lw=2.5, shadow=False)
    elif i == 4:  # attack speed: clock with wind lines
        fill_stroke(c, lambda ctx: circle(ctx, 52, 50, 26), vgrad(24, 76, w, rgb("#DDEEFF")), 3.5)
        c.set_source_rgba(*OUTLINE); c.set_line_width(4); c.move_to(52, 50); c.line_to(52, 34); c.move_to(52, 50); c.line_to(64, 56); c.stroke()
        c.set_source_rgba(1, 1, 1, 1); c.set_line_width(4)
        for y in (38, 50, 62):
            c.move_to(12, y); c.line_to(22, y); c.stroke()
    elif i == 5:  # enemy speed: snail
        fill_stroke(c, lambda ctx: (ctx.move_to(14, 72), ctx.line_to(80, 72), ctx.curve_to(84, 64, 78, 60, 74, 62), ctx.line_to(74, 44),
                                    ctx.curve_to(74, 38, 66, 38, 66, 46), ctx.line_to(66, 62), ctx.line_to(14, 64), ctx.close_path()), rgb("#FFE0A0"), 3)
        fill_stroke(c, lambda ctx: circle(ctx, 40, 48, 20), rgrad(34, 42, 24, rgb("#FFB07A"), rgb("#C8642A")), 3.5)
        c.set_source_rgba(*OUTLINE); c.set_line_width(2.5); c.arc(40, 48, 10, 0, 5); c.stroke()
    elif i == 6:  # enemy life: cracked heart
        fill_stroke(c, lambda ctx: (ctx.move_to(48, 80), ctx.curve_to(10, 56, 14, 18, 40, 26), ctx.curve_to(44, 28, 46, 30, 48, 34),
                                    ctx.curve_to(50, 30, 52, 28, 56, 26), ctx.curve_to(82, 18, 86, 56, 48, 80), ctx.close_path()),
                    vgrad(20, 80, rgb("#FF8A9A"), rgb("#D8283A")), 3.5)
        c.set_source_rgba(*OUTLINE); c.set_line_width(3.5)
        c.move_to(48, 34); c.line_to(42, 48); c.line_to(54, 56); c.line_to(46, 70); c.stroke()
    return cv


def menu_icon(kind, size=96):
    """Round-cornered tile icons for the main page's entry buttons."""
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    cols = {"sign": "#FF8A5A", "task": "#5AB8FF", "seven": "#FF6A8A", "winphone": "#8A6AFF", "withdraw": "#FF5A4A",
            "withdrawvideo": "#FFB84D", "zhanbu": "#B05AF0", "research": "#3CC8A0", "expedition": "#5AC85A",
            "upgrade": "#FF9A2C", "handbook": "#C8843C", "tree": "#4AB84A", "pig": "#FF8AB8", "roulette": "#FFC83C",
            "setting": "#8A9AB0", "gift": "#FF5A6A", "video": "#FFB84D", "shard": "#8A6AFF", "gem": "#5AB8FF"}
    bgc = rgb(cols[kind])
    fill_stroke(c, lambda ctx: circle(ctx, 48, 48, 40), rgrad(40, 34, 52, lighten(bgc, 0.5), darken(bgc, 0.2)), 4)
    shine(c, 38, 26, 18, 9, 0.45)
    w = (1, 1, 1, 1)
    if kind == "sign":
        fill_stroke(c, lambda ctx: rrect(ctx, 24, 28, 48, 44, 8), w, 3.5)
        fill_stroke(c, lambda ctx: rrect(ctx, 24, 28, 48, 13, 6), rgb("#F0443A"), 3.5)
        c.set_source_rgba(*rgb("#3CB82E")); c.set_line_width(5); c.move_to(36, 56); c.line_to(44, 64); c.line_to(60, 48); c.stroke()
    elif kind == "task":
        fill_stroke(c, lambda ctx: rrect(ctx, 28, 22, 40, 54, 7), w, 3.5)
        fill_stroke(c, lambda ctx: rrect(ctx, 38, 18, 20, 10, 4), rgb("#FFC83C"), 3)
        c.set_source_rgba(*rgb("#5AB8FF")); c.set_line_width(4)
        for y in (40, 52, 64):
            c.move_to(36, y); c.line_to(60, y); c.stroke()
    elif kind in ("seven", "gift"):
        fill_stroke(c, lambda ctx: rrect(ctx, 24, 44, 48, 30, 5), vgrad(44, 74, rgb("#FF8A7A"), rgb("#D8283A")), 3.5)
        fill_stroke(c, lambda ctx: rrect(ctx, 20, 34, 56, 14, 5), rgb("#FF6A5A"), 3.5)
        fill_stroke(c, lambda ctx: rrect(ctx, 42, 34, 12, 40, 2), rgb("#FFD43B"), 3)
        for sd in (-1, 1):
            fill_stroke(c, lambda ctx, s=sd: ellipse(ctx, 48 + s * 10, 28, 10, 7), rgb("#FFD43B"), 3)
        if kind == "seven":
            text(c, "7", 48, 60, 24, w, None, rgb("#8A1020"), lw=2.5, shadow=False)
    elif kind == "winphone":
        img_phone = True
        fill_stroke(c, lambda ctx: rrect(ctx, 32, 18, 32, 60, 7), vgrad(18, 78, rgb("#5A6078"), rgb("#2A2E40")), 3.5)
        fill(c, lambda ctx: rrect(ctx, 36, 24, 24, 44, 3), vgrad(24, 68, rgb("#7FE0FF"), rgb("#6A6BFF")))
        fill_stroke(c, lambda ctx: star_path(ctx, 66, 66, 14, 6), rgb("#FFD43B"), 3)
    elif kind == "withdraw":
        fill_stroke(c, lambda ctx: rrect(ctx, 18, 30, 60, 42, 9), vgrad(30, 72, rgb("#FFB07A"), rgb("#C8642A")), 3.5)
        fill_stroke(c, lambda ctx: rrect(ctx, 54, 42, 26, 18, 6), rgb("#FFD43B"), 3)
        text(c, "¥", 40, 52, 24, w, None, OUTLINE, lw=2.5, shadow=False)
    elif kind == "withdrawvideo":
        fill_stroke(c, lambda ctx: rrect(ctx, 18, 28, 60, 42, 10), w, 3.5)
        fill(c, lambda ctx: poly(ctx, [(40, 38), (60, 49), (40, 60)]), rgb("#F0443A"))
        fill_stroke(c, lambda ctx: circle(ctx, 70, 68, 12), rgb("#FFD43B"), 3)
        text(c, "¥", 70, 68, 14, rgb("#D8283A"), None, rgb("#FFF4C0"), lw=0.5, shadow=False)
    elif kind == "video":
        # review mode: the video screen with a star instead of the yuan coin
        fill_stroke(c, lambda ctx: rrect(ctx, 18, 28, 60, 42, 10), w, 3.5)
        fill(c, lambda ctx: poly(ctx, [(40, 38), (60, 49), (40, 60)]), rgb("#F0443A"))
        fill_stroke(c, lambda ctx: star_path(ctx, 70, 68, 13, 6), rgb("#FFD43B"), 3)
    elif kind == "shard":
        _shard_shape(c, 48, 50, 0.62)
        fill_stroke(c, lambda ctx: star_path(ctx, 68, 68, 12, 5), rgb("#FFD43B"), 3)
    elif kind == "gem":
        c.save(); c.translate(19, 17); c.scale(0.6, 0.6)
        _diamond_shape(c, rgb("#7AE0FF"))
        c.restore()
    elif kind == "zhanbu":
        fill_stroke(c, lambda ctx: rrect(ctx, 30, 66, 36, 12, 5), rgb("#8A4A20"), 3)
        fill_stroke(c, lambda ctx: circle(ctx, 48, 46, 22), rgrad(42, 38, 26, rgb("#F0E0FF"), rgb("#8A4AE0")), 3.5)
        sparkle(c, 42, 40, 8)
    elif kind == "research":
        fill_stroke(c, lambda ctx: (ctx.move_to(40, 18), ctx.line_to(56, 18), ctx.line_to(56, 38), ctx.line_to(74, 70),
                                    ctx.curve_to(76, 76, 72, 80, 66, 80), ctx.line_to(30, 80), ctx.curve_to(24, 80, 20, 76, 22, 70),
                                    ctx.line_to(40, 38), ctx.close_path()), w, 3.5)
        fill(c, lambda ctx: (ctx.move_to(33, 56), ctx.line_to(63, 56), ctx.line_to(72, 72), ctx.line_to(24, 72), ctx.close_path()), rgb("#6AF0B0"))
        for bx, by in ((44, 66), (54, 62)):
            fill(c, lambda ctx, x=bx, y=by: circle(ctx, x, y, 3), w)
    elif kind == "expedition":
        c.set_source_rgba(*OUTLINE); c.set_line_width(6); c.move_to(36, 80); c.line_to(36, 18); c.stroke()
        fill_stroke(c, lambda ctx: poly(ctx, [(38, 20), (74, 30), (38, 44)]), vgrad(20, 44, rgb("#FF8A7A"), rgb("#D8283A")), 3.5)
        fill_stroke(c, lambda ctx: ellipse(ctx, 48, 78, 24, 6), rgb("#8AD65A"), 3)
    elif kind == "upgrade":
        fill_stroke(c, lambda ctx: poly(ctx, [(48, 14), (74, 44), (58, 44), (58, 78), (38, 78), (38, 44), (22, 44)]),
                    vgrad(14, 78, rgb("#B8FF7A"), rgb("#2F9E2F")), 4)
    elif kind == "handbook":
        fill_stroke(c, lambda ctx: rrect(ctx, 24, 22, 48, 56, 6), vgrad(22, 78, rgb("#FF8A5A"), rgb("#C8402F")), 3.5)
        fill_stroke(c, lambda ctx: rrect(ctx, 30, 22, 6, 56, 2), rgb("#FFD43B"), 2.5)
        fill_stroke(c, lambda ctx: star_path(ctx, 52, 48, 11, 5), rgb("#FFD43B"), 2.5)
    elif kind == "tree":
        fill_stroke(c, lambda ctx: rrect(ctx, 42, 52, 12, 28, 4), rgb("#8A4A20"), 3)
        fill_stroke(c, lambda ctx: (circle(ctx, 36, 44, 16), circle(ctx, 60, 44, 16), circle(ctx, 48, 30, 18)),
                    rgrad(44, 30, 30, rgb("#A8F07A"), rgb("#2F9E2F")), 3.5)
        for cx, cy in ((36, 42), (58, 36), (48, 52)):
            fill_stroke(c, lambda ctx, x=cx, y=cy: circle(ctx, x, y, 6), rgb("#FFD43B"), 2.2)
    elif kind == "pig":
        fill_stroke(c, lambda ctx: ellipse(ctx, 48, 54, 28, 22), vgrad(32, 76, rgb("#FFD0E0"), rgb("#FF8AB0")), 3.5)
        fill_stroke(c, lambda ctx: poly(ctx, [(30, 38), (32, 24), (42, 34)]), rgb("#FF9AC0"), 3)
        fill_stroke(c, lambda ctx: ellipse(ctx, 26, 58, 8, 7), rgb("#FFB0C8"), 3)
        fill(c, lambda ctx: circle(ctx, 40, 48, 3), OUTLINE)
        fill_stroke(c, lambda ctx: rrect(ctx, 44, 30, 14, 4, 2), rgb("#8A3A5A"), 1.5)
    elif kind == "roulette":
        for j in range(8):
            col = rgb("#FF5A4A") if j % 2 == 0 else rgb("#FFF0C0")
            fill_stroke(c, lambda ctx, j=j: (ctx.move_to(48, 50), ctx.arc(48, 50, 28, j * math.pi / 4, (j + 1) * math.pi / 4), ctx.close_path()),
                        col, 2.2)
        fill_stroke(c, lambda ctx: circle(ctx, 48, 50, 7), rgb("#FFD43B"), 2.5)
        fill_stroke(c, lambda ctx: poly(ctx, [(42, 14), (54, 14), (48, 28)]), rgb("#F0443A"), 2.5)
    elif kind == "setting":
        fill_stroke(c, lambda ctx: star_path(ctx, 48, 48, 28, 20, 8, rot=0), w, 3.5)
        fill_stroke(c, lambda ctx: circle(ctx, 48, 48, 9), bgc, 3)
    return cv


def avatar(i, size=96):
    rnd = random.Random(i * 7919)
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    bgs = ["#FFD9A0", "#BFE6FF", "#FFC8D8", "#C8F0B0", "#E0D0FF"]
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, 90, 90, 20), vgrad(3, 93, rgb(bgs[i % 5]), darken(rgb(bgs[i % 5]), 0.12)), 3.5)
    skin = rgb(["#FFD2A8", "#F6C28E", "#FFDCC0", "#E9B083", "#F3C49A"][i % 5])
    hair = rgb(["#3A2A1A", "#6B3B1E", "#C8782E", "#1F1F2B", "#E8B83A", "#8A4A20", "#F08AB0"][i % 7])
    girl = i % 2 == 0
    if girl:
        fill_stroke(c, lambda ctx: ellipse(ctx, 48, 58, 32, 34), hair, 3)
    fill_stroke(c, lambda ctx: (ctx.move_to(18, 93), ctx.curve_to(20, 74, 76, 74, 78, 93), ctx.close_path()),
                rgb(["#F0443A", "#4FA3F0", "#7CC45A", "#FFB84D", "#8A62F0"][i % 5]), 3)
    fill_stroke(c, lambda ctx: circle(ctx, 48, 50, 24), skin, 3.2)
    fill_stroke(c, lambda ctx: (ctx.move_to(24, 48), ctx.curve_to(22, 20, 74, 20, 72, 48), ctx.curve_to(60, 36, 40, 30, 24, 48), ctx.close_path()),
                hair, 3)
    for ex in (40, 56):
        fill(c, lambda ctx, x=ex: ellipse(ctx, x, 52, 3, 3.8), OUTLINE)
        fill(c, lambda ctx, x=ex: circle(ctx, x - 1, 51, 1), (1, 1, 1, 1))
    for bx in (34, 62):
        fill(c, lambda ctx, x=bx: ellipse(ctx, x, 60, 4, 2.4), (1, 0.45, 0.45, 0.5))
    c.set_source_rgba(*OUTLINE); c.set_line_width(2.2); c.move_to(43, 62); c.curve_to(46, 66, 50, 66, 53, 62); c.stroke()
    if girl:
        fill_stroke(c, lambda ctx: (ellipse(ctx, 66, 30, 7, 5), ellipse(ctx, 78, 30, 7, 5)), rgb("#FF5A8A"), 2.2)
    return cv


def title_text(s, w=260, h=96, top="#FFF6A0", bottom="#FF9A1C", outline="#8A2A10"):
    cv = Canvas(w, h)
    text(cv.ctx, s, w / 2, h / 2, h * 0.62, rgb(top), rgb(bottom), rgb(outline), lw=h * 0.06)
    return cv


# ---------------------------------------------------------------- playfield

def road_tile(vertical=False, corner=False, size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    edge = rgb("#B07A4A")
    mid = rgb("#F2D29A")
    if corner:
        # path turning from left to down: quarter ring around the bottom-left corner
        c.new_path(); c.move_to(0, size * 0.12); c.arc(0, size, size * 0.88, -math.pi / 2, 0); c.line_to(size * 0.12, size)
        c.arc_negative(0, size, size * 0.12, 0, -math.pi / 2); c.close_path()
        c.set_source(rgrad(0, size, size, lighten(mid, 0.1), darken(mid, 0.05))); c.fill()
        for r in (size * 0.12, size * 0.88):
            c.new_path(); c.arc(0, size, r, -math.pi / 2, 0); c.set_source_rgba(*edge); c.set_line_width(6); c.stroke()
        return cv
    c.save()
    if vertical:
        c.translate(size, 0)
        c.rotate(math.pi / 2)
    c.rectangle(0, size * 0.12, size, size * 0.76)
    c.set_source(vgrad(size * 0.12, size * 0.88, lighten(mid, 0.15), darken(mid, 0.08), mid=mid)); c.fill()
    c.set_source_rgba(*edge); c.set_line_width(6)
    c.move_to(0, size * 0.12); c.line_to(size, size * 0.12); c.move_to(0, size * 0.88); c.line_to(size, size * 0.88); c.stroke()
    rnd = random.Random(3 if vertical else 5)
    for _ in range(7):   # pebbles (tile repeats seamlessly along its axis)
        x, y = rnd.uniform(8, size - 8), rnd.uniform(size * 0.25, size * 0.75)
        fill(c, lambda ctx, x=x, y=y: ellipse(ctx, x, y, rnd.uniform(2, 4), rnd.uniform(1.5, 3)), (0.75, 0.55, 0.35, 0.55))
    c.restore()
    return cv


def cell_bg(size=116):
    cv = Canvas(size, size)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 6, size - 8, size - 8, 20), rgb("#8A5A32"), 0)
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 3, size - 8, size - 9, 20), vgrad(3, size, rgb("#FFE9B8"), rgb("#F5C983")), 3.5, rgb("#B07A4A"))
    fill(c, lambda ctx: rrect(ctx, 14, 12, size - 28, size - 28, 14), rgrad(size / 2, size * 0.4, size * 0.5, (1, 1, 1, 0.35), (1, 1, 1, 0)))
    return cv


def cell_outline(size=120):
    cv = Canvas(size, size)
    c = cv.ctx
    c.new_path(); rrect(c, 5, 5, size - 10, size - 10, 22)
    c.set_source_rgba(1, 0.85, 0.2, 0.5); c.set_line_width(10); c.stroke_preserve()
    c.set_source_rgba(1, 1, 0.7, 1); c.set_line_width(4); c.stroke()
    return cv


def level_badge():
    cv = Canvas(52, 34)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 2, 2, 48, 30, 14), vgrad(2, 32, rgb("#FF8A5A"), rgb("#D8402A")), 3)
    gloss(c, 8, 4, 36, 10, 5, 0.5)
    return cv


def sell_area(w=240, h=120):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 8, w - 8, h - 12, 28), rgb("#8A2A20"), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 4, w - 8, h - 14, 28), vgrad(4, h, rgb("#FF8A6A"), rgb("#D8283A")), 4)
    c.set_source_rgba(1, 1, 1, 0.6); c.set_line_width(3); c.set_dash([10, 8])
    c.new_path(); rrect(c, 16, 14, w - 32, h - 36, 18); c.stroke(); c.set_dash([])
    # coin bin
    fill_stroke(c, lambda ctx: (ctx.move_to(40, 40), ctx.line_to(88, 40), ctx.line_to(82, 88), ctx.line_to(46, 88), ctx.close_path()),
                vgrad(40, 88, rgb("#FFFFFF"), rgb("#E0E6F0")), 3.5)
    fill_stroke(c, lambda ctx: rrect(ctx, 34, 30, 60, 10, 4), rgb("#FFD43B"), 3)
    text(c, "出售", w / 2 + 34, h / 2 - 4, 36, (1, 1, 1, 1), rgb("#FFE9A0"), rgb("#8A1020"), lw=3)
    return cv


def buy_button(w=230, h=120):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 10, w - 8, h - 14, 34), rgb("#B85A10"), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 4, w - 8, h - 16, 34), vgrad(4, h - 12, rgb("#FFF08A"), rgb("#F29A18"), mid=rgb("#FFD23C")), 4)
    gloss(c, 16, 10, w - 32, 36, 18, 0.55)
    fill_stroke(c, lambda ctx: circle(ctx, 58, h / 2 - 4, 40), vgrad(14, 96, rgb("#FFFBEA"), rgb("#FFE0A0")), 3.5, rgb("#C87A10"))
    return cv


def hud_pill(w=150, h=50):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, w - 6, h - 6, h / 2 - 3), vgrad(3, h - 3, (0.25, 0.12, 0.08, 0.75), (0.35, 0.18, 0.1, 0.75)), 3,
                (1, 0.85, 0.55, 1))
    return cv


def toast_bg(w=120, h=60):
    cv = Canvas(w, h)
    fill(cv.ctx, lambda ctx: rrect(ctx, 0, 0, w, h, 24), (0.12, 0.06, 0.04, 0.78))
    return cv


def top_bar(w=120, h=110):
    cv = Canvas(w, h)
    c = cv.ctx
    c.rectangle(0, 0, w, h - 14)
    c.set_source(vgrad(0, h, rgb("#FF8A4A"), rgb("#E8502A"))); c.fill()
    fill(c, lambda ctx: (ctx.move_to(0, h - 16), ctx.curve_to(w * 0.3, h - 4, w * 0.7, h - 4, w, h - 16), ctx.line_to(w, h - 14 - 8),
                         ctx.line_to(0, h - 22), ctx.close_path()), rgb("#C8402A"))
    c.set_source_rgba(*OUTLINE); c.set_line_width(3); c.move_to(0, h - 16); c.curve_to(w * 0.3, h - 4, w * 0.7, h - 4, w, h - 16); c.stroke()
    return cv


def bg_battle(w=360, h=640):
    cv = Canvas(w, h)
    c = cv.ctx
    c.rectangle(0, 0, w, h)
    c.set_source(vgrad(0, h, rgb("#9BE06A"), rgb("#5CB848"), mid=rgb("#7CD05A"))); c.fill()
    rnd = random.Random(11)
    for _ in range(60):   # lighter grass patches
        x, y = rnd.uniform(0, w), rnd.uniform(0, h)
        fill(c, lambda ctx, x=x, y=y: ellipse(ctx, x, y, rnd.uniform(14, 34), rnd.uniform(6, 12)), (1, 1, 0.7, 0.12))
    for _ in range(90):   # tufts
        x, y = rnd.uniform(0, w), rnd.uniform(0, h)
        c.set_source_rgba(0.2, 0.5, 0.15, 0.45); c.set_line_width(1.6)
        c.move_to(x - 3, y); c.line_to(x - 5, y - 6); c.move_to(x, y); c.line_to(x, y - 8); c.move_to(x + 3, y); c.line_to(x + 5, y - 6); c.stroke()
    for _ in range(14):   # round bushes and pebbles near the edges
        x = rnd.choice([rnd.uniform(-10, 40), rnd.uniform(w - 40, w + 10), rnd.uniform(0, w)])
        y = rnd.uniform(0, h)
        if rnd.random() < 0.6:
            for dx, dy, r in ((-9, 3, 10), (9, 3, 10), (0, -5, 12)):
                fill_stroke(c, lambda ctx, dx=dx, dy=dy, r=r: circle(ctx, x + dx, y + dy, r),
                            rgrad(x + dx - 3, y + dy - 4, r + 3, rgb("#9BE870"), rgb("#3E9A3A")), 2.0, rgb("#2A5A22"))
        else:
            fill_stroke(c, lambda ctx: ellipse(ctx, x, y, 8, 5.5), vgrad(y - 6, y + 6, rgb("#E6E8EE"), rgb("#9AA0AE")), 1.8, rgb("#4A4A5A"))
    for _ in range(26):   # flowers
        x, y = rnd.uniform(0, w), rnd.uniform(0, h)
        col = rgb(rnd.choice(["#FFFFFF", "#FFE14D", "#FF8AB0", "#8AD0FF"]))
        for j in range(5):
            a = j * 2 * math.pi / 5
            fill(c, lambda ctx, a=a: circle(ctx, x + 3.2 * math.cos(a), y + 3.2 * math.sin(a), 2.4), col)
        fill(c, lambda ctx: circle(ctx, x, y, 1.8), rgb("#FF9A1C"))
    return cv


def bg_main(w=360, h=640):
    cv = Canvas(w, h)
    c = cv.ctx
    c.rectangle(0, 0, w, h)
    c.set_source(vgrad(0, h, rgb("#FFE2A8"), rgb("#FFB870"), mid=rgb("#FFD08A"))); c.fill()
    rnd = random.Random(17)
    for _ in range(22):   # soft bokeh
        x, y, r = rnd.uniform(0, w), rnd.uniform(0, h), rnd.uniform(12, 40)
        fill(c, lambda ctx: circle(ctx, x, y, r), rgrad(x, y, r, (1, 1, 1, 0.28), (1, 1, 1, 0)))
    for y in range(0, h, 40):   # faint diagonal pattern
        c.set_source_rgba(1, 1, 1, 0.08); c.set_line_width(10); c.move_to(-20, y); c.line_to(w + 20, y - 60); c.stroke()
    return cv


def bg_audit(w=360, h=640, battle=False):
    cv = Canvas(w, h)
    c = cv.ctx
    c.rectangle(0, 0, w, h)
    c.set_source(vgrad(0, h, rgb("#BFE6FF") if not battle else rgb("#C8F0D0"), rgb("#7ABDF0") if not battle else rgb("#7CC88A"))); c.fill()
    rnd = random.Random(23 if battle else 29)
    for _ in range(18):
        x, y, r = rnd.uniform(0, w), rnd.uniform(0, h), rnd.uniform(12, 36)
        fill(c, lambda ctx: circle(ctx, x, y, r), rgrad(x, y, r, (1, 1, 1, 0.3), (1, 1, 1, 0)))
    return cv


def hand():
    cv = Canvas(84, 96)
    c = cv.ctx
    skin = vgrad(10, 90, rgb("#FFFFFF"), rgb("#FFE0C8"))

    def h(ctx):
        ctx.move_to(30, 10); ctx.curve_to(30, 4, 42, 4, 42, 10); ctx.line_to(42, 42)
        ctx.curve_to(44, 36, 54, 36, 54, 44); ctx.curve_to(56, 40, 66, 40, 66, 48); ctx.curve_to(68, 44, 78, 44, 78, 54)
        ctx.line_to(76, 70); ctx.curve_to(72, 86, 62, 92, 48, 92); ctx.curve_to(32, 92, 24, 84, 18, 70)
        ctx.line_to(10, 52); ctx.curve_to(8, 44, 18, 42, 22, 50); ctx.line_to(30, 60); ctx.close_path()
    fill_stroke(c, h, skin, 4)
    return cv


def tick():
    cv = Canvas(64, 56)
    c = cv.ctx
    pts = [(6, 30), (16, 20), (26, 32), (50, 6), (60, 16), (26, 50)]
    fill_stroke(c, lambda ctx: poly(ctx, pts), vgrad(6, 50, rgb("#B8FF7A"), rgb("#2F9E2F")), 4)
    return cv


def lock():
    cv = Canvas(64, 72)
    c = cv.ctx
    c.set_source_rgba(*OUTLINE); c.set_line_width(12); c.arc(32, 30, 14, math.pi, 0); c.stroke()
    c.set_source_rgba(*rgb("#B8C4D0")); c.set_line_width(6); c.arc(32, 30, 14, math.pi, 0); c.stroke()
    fill_stroke(c, lambda ctx: rrect(ctx, 10, 30, 44, 36, 8), vgrad(30, 66, rgb("#FFE45C"), rgb("#E8A200")), 4)
    fill(c, lambda ctx: circle(ctx, 32, 46, 5), OUTLINE)
    return cv


def arrow_marker():
    cv = Canvas(48, 40)
    fill_stroke(cv.ctx, lambda ctx: poly(ctx, [(4, 10), (24, 10), (24, 2), (44, 20), (24, 38), (24, 30), (4, 30)]),
                vgrad(2, 38, rgb("#FFFFFF"), rgb("#FFE0A0")), 3.5)
    return cv


def toggle(on):
    cv = Canvas(104, 56)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, 98, 50, 25), vgrad(3, 53, rgb("#9BF05A") if on else rgb("#D6D9DE"),
                                                                  rgb("#3CB82E") if on else rgb("#8A9099")), 3.5)
    fill_stroke(c, lambda ctx: circle(ctx, 76 if on else 28, 28, 19), vgrad(9, 47, rgb("#FFFFFF"), rgb("#E6E6EE")), 3)
    return cv


def video_icon():
    cv = Canvas(56, 44)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, 50, 38, 9), vgrad(3, 41, rgb("#FF8A7A"), rgb("#D8283A")), 3.5)
    fill(c, lambda ctx: poly(ctx, [(22, 12), (38, 22), (22, 32)]), (1, 1, 1, 1))
    return cv


def plus_button():
    cv = Canvas(48, 48)
    c = cv.ctx
    fill_stroke(c, lambda ctx: circle(ctx, 24, 24, 20), vgrad(4, 44, rgb("#9BF05A"), rgb("#2F9E2F")), 3.5)
    for w, col in ((10, OUTLINE), (5, (1, 1, 1, 1))):
        c.set_source_rgba(*col); c.set_line_width(w); c.move_to(24, 14); c.line_to(24, 34); c.move_to(14, 24); c.line_to(34, 24); c.stroke()
    return cv


def card(back=True):
    cv = Canvas(120, 168)
    c = cv.ctx
    if back:
        fill_stroke(c, lambda ctx: rrect(ctx, 4, 4, 112, 160, 16), vgrad(4, 164, rgb("#B07AFF"), rgb("#5A2AB0")), 4)
        fill_stroke(c, lambda ctx: rrect(ctx, 14, 14, 92, 140, 10), (1, 1, 1, 0.0), 3, rgb("#FFD43B"))
        fill_stroke(c, lambda ctx: star_path(ctx, 60, 84, 28, 12, 5), vgrad(56, 112, rgb("#FFF6A0"), rgb("#FF9A1C")), 3.5)
        for sx, sy in ((30, 34), (90, 134), (92, 36), (28, 132)):
            sparkle(c, sx, sy, 7)
    else:
        fill_stroke(c, lambda ctx: rrect(ctx, 4, 4, 112, 160, 16), vgrad(4, 164, rgb("#FFFBEA"), rgb("#FFE0A0")), 4)
        fill_stroke(c, lambda ctx: rrect(ctx, 14, 14, 92, 140, 10), (1, 1, 1, 0.0), 3, rgb("#E8A24A"))
    return cv


def omen(s, good):
    cv = Canvas(96, 96)
    c = cv.ctx
    col = (rgb("#FF6A4A"), rgb("#C81E1E")) if good else (rgb("#8A9AB0"), rgb("#4A5A70"))
    fill_stroke(c, lambda ctx: circle(ctx, 48, 48, 42), vgrad(6, 90, *col), 4)
    fill_stroke(c, lambda ctx: circle(ctx, 48, 48, 34), (1, 1, 1, 0), 2.5, rgb("#FFE0A0"))
    text(c, s, 48, 48, 44, rgb("#FFF6C0"), rgb("#FFD43B"), OUTLINE, lw=3)
    return cv


def wheel(size=420):
    cv = Canvas(size, size)
    c = cv.ctx
    cx = cy = size / 2
    r = size / 2 - 8
    fill_stroke(c, lambda ctx: circle(ctx, cx, cy, r), vgrad(0, size, rgb("#FFD23C"), rgb("#E8841A")), 6)
    cols = ["#FF6A5A", "#FFF3D0", "#FFB84D", "#FFF3D0", "#FF6A5A", "#FFF3D0", "#FFB84D", "#FFF3D0"]
    for j in range(8):
        a0 = -math.pi / 2 - math.pi / 8 + j * math.pi / 4
        fill_stroke(c, lambda ctx, a0=a0: (ctx.move_to(cx, cy), ctx.arc(cx, cy, r - 22, a0, a0 + math.pi / 4), ctx.close_path()),
                    rgb(cols[j]), 3)
    for j in range(16):
        a = j * math.pi / 8
        fill_stroke(c, lambda ctx, a=a: circle(ctx, cx + (r - 11) * math.cos(a), cy + (r - 11) * math.sin(a), 5),
                    (1, 1, 0.85, 1) if j % 2 else rgb("#FF5A4A"), 2)
    return cv


def wheel_pointer():
    cv = Canvas(120, 140)
    c = cv.ctx
    fill_stroke(c, lambda ctx: (ctx.move_to(60, 4), ctx.line_to(82, 60), ctx.arc(60, 84, 36, -0.65, math.pi + 0.65), ctx.close_path()),
                vgrad(4, 120, rgb("#FF8A7A"), rgb("#C81E28")), 5)
    fill_stroke(c, lambda ctx: circle(ctx, 60, 84, 26), vgrad(58, 110, rgb("#FFF08A"), rgb("#F2A516")), 4)
    shine(c, 52, 74, 12, 7, 0.6)
    return cv


def slot_frame(selected=False, size=120):
    cv = Canvas(size, size)
    c = cv.ctx
    if selected:
        c.new_path(); rrect(c, 4, 4, size - 8, size - 8, 22)
        c.set_source_rgba(1, 0.9, 0.3, 0.45); c.fill_preserve()
        c.set_source_rgba(1, 0.75, 0.1, 1); c.set_line_width(7); c.stroke()
    else:
        fill_stroke(c, lambda ctx: rrect(ctx, 4, 4, size - 8, size - 8, 22), vgrad(4, size, rgb("#FFFBEA"), rgb("#FFE0B0")), 3.5, rgb("#D89A4A"))
    return cv


def pig_big(size=200):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 200.0
    c.scale(k, k)
    pink, dark = rgb("#FFB8D0"), rgb("#F07AA0")
    for lx in (62, 92, 112, 140):
        fill_stroke(c, lambda ctx, x=lx: rrect(ctx, x - 10, 140, 22, 38, 9), vgrad(140, 178, pink, dark), 4)
    fill_stroke(c, lambda ctx: ellipse(ctx, 100, 112, 78, 58), rgrad(84, 86, 90, rgb("#FFE0EC"), dark), 4.5)
    for ex in (58, 120):
        fill_stroke(c, lambda ctx, x=ex: poly(ctx, [(x, 66), (x + 8, 36), (x + 26, 60)]), vgrad(36, 66, pink, dark), 4)
    fill_stroke(c, lambda ctx: ellipse(ctx, 38, 122, 20, 17), vgrad(105, 139, rgb("#FFC8DC"), dark), 4)
    for nx in (32, 44):
        fill(c, lambda ctx, x=nx: ellipse(ctx, x, 122, 3.5, 5.5), rgb("#B04A70"))
    for ex in (62, 92):
        fill(c, lambda ctx, x=ex: ellipse(ctx, x, 96, 5.5, 7), OUTLINE)
        fill(c, lambda ctx, x=ex: circle(ctx, x - 2, 93, 2.2), (1, 1, 1, 1))
    fill(c, lambda ctx: ellipse(ctx, 56, 118, 9, 5), (1, 0.4, 0.5, 0.5))
    fill_stroke(c, lambda ctx: rrect(ctx, 92, 56, 40, 9, 4), rgb("#8A3A5A"), 3)
    shine(c, 110, 80, 26, 12, 0.5)
    from PIL import Image
    img = cv.to_pil()
    img.alpha_composite(coin(int(64 * k)).to_pil(), (int(104 * k), int(8 * k)))
    return img


def pig_level(i, size=96):
    """Piggy-bank level i (1..10): the pig grows richer: pink -> gold, coins, then a crown."""
    from PIL import Image
    cv = Canvas(size, size)
    c = cv.ctx
    ring = mix(rgb("#FFB8D0"), rgb("#FFD23C"), (i - 1) / 9.0)
    fill_stroke(c, lambda ctx: circle(ctx, size / 2, size / 2, size / 2 - 4), vgrad(4, size - 4, lighten(ring, 0.5), ring), 3.5)
    img = cv.to_pil()
    pig = pig_big(200).resize((int(size * 0.8), int(size * 0.8)), Image.LANCZOS)
    img.alpha_composite(pig, (int(size * 0.1), int(size * 0.12)))
    over = Canvas(size, size)
    oc = over.ctx
    if i >= 8:
        cx, cy = size * 0.5, size * 0.18
        fill_stroke(oc, lambda ctx: poly(ctx, [(cx - 14, cy + 6), (cx - 16, cy - 8), (cx - 7, cy - 1), (cx, cy - 12),
                                               (cx + 7, cy - 1), (cx + 16, cy - 8), (cx + 14, cy + 6)]),
                    vgrad(cy - 12, cy + 6, rgb("#FFF6B0"), rgb("#E8A200")), 2.6)
    n = min(i, 7)
    for j in range(n):
        a = math.pi * (0.15 + 0.7 * j / max(n - 1, 1))
        x, y = size / 2 - (size / 2 - 10) * math.cos(a), size / 2 + (size / 2 - 10) * math.sin(a)
        fill_stroke(oc, lambda ctx, x=x, y=y: star_path(ctx, x, y, 6, 2.8), rgb("#FFD43B"), 1.6)
    img.alpha_composite(over.to_pil())
    return img


def goal_icon(i, size=96):
    """Seven-day goal types: 1 adverts, 2 hero level, 3 win-a-phone sign-in, 4 spins, 5 red pockets."""
    kind = {1: "withdrawvideo", 2: "upgrade", 3: "winphone", 4: "roulette", 5: "gift"}.get(i, "gift")
    if i == 5:
        return red_pocket(size)
    return menu_icon(kind, size)


def audit_goal_icon(i, size=96):
    """Review-mode seven-day goal icons for the money ones: 1 adverts (no yuan sign), 3 shards, 5 gems."""
    return menu_icon({1: "video", 3: "shard", 5: "gem"}[i], size)


SCENES = [("#8AD65A", "#2F9E2F", "forest"), ("#B8A07A", "#6A5030", "mine"), ("#7FD8FF", "#2A78E0", "sea"),
          ("#FFD88A", "#E8A040", "desert"), ("#C8D8F0", "#6A7A9A", "mountain"), ("#D0A0FF", "#6A3AC0", "castle")]


def tech_icon(i, size=96):
    """Expedition destinations drawn as little landscape badges."""
    top, bottom, kind = SCENES[(i - 1) % 6]
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: rrect(ctx, 5, 5, 86, 86, 20), vgrad(5, 91, rgb("#DFF4FF"), rgb("#9FD8FF")), 4)
    c.save(); c.new_path(); rrect(c, 7, 7, 82, 82, 18); c.clip()
    fill(c, lambda ctx: (ctx.move_to(0, 66), ctx.curve_to(30, 56, 60, 60, 96, 54), ctx.line_to(96, 96), ctx.line_to(0, 96), ctx.close_path()),
         vgrad(54, 96, rgb(top), rgb(bottom)))
    if kind == "forest":
        for x in (28, 50, 70):
            fill_stroke(c, lambda ctx, x=x: poly(ctx, [(x, 24), (x + 14, 58), (x - 14, 58)]), vgrad(24, 58, rgb("#A8F07A"), rgb("#2F9E2F")), 3)
    elif kind == "mine":
        fill_stroke(c, lambda ctx: (ctx.move_to(22, 66), ctx.curve_to(22, 30, 74, 30, 74, 66), ctx.close_path()), rgb("#8A6A4A"), 3)
        fill(c, lambda ctx: (ctx.move_to(34, 66), ctx.curve_to(34, 44, 62, 44, 62, 66), ctx.close_path()), rgb("#2A1A12"))
        fill_stroke(c, lambda ctx: poly(ctx, [(48, 52), (54, 58), (48, 64), (42, 58)]), rgb("#5CD6FF"), 2)
    elif kind == "sea":
        fill_stroke(c, lambda ctx: (ctx.move_to(26, 56), ctx.line_to(70, 56), ctx.line_to(62, 66), ctx.line_to(34, 66), ctx.close_path()), rgb("#C8642A"), 3)
        c.set_source_rgba(*OUTLINE); c.set_line_width(3); c.move_to(48, 56); c.line_to(48, 24); c.stroke()
        fill_stroke(c, lambda ctx: poly(ctx, [(50, 26), (68, 50), (50, 50)]), (1, 1, 1, 1), 3)
    elif kind == "desert":
        fill_stroke(c, lambda ctx: poly(ctx, [(48, 22), (74, 62), (22, 62)]), vgrad(22, 62, rgb("#FFE0A0"), rgb("#D8A040")), 3)
        fill_stroke(c, lambda ctx: circle(ctx, 74, 24, 9), rgb("#FFD43B"), 2.5)
    elif kind == "mountain":
        fill_stroke(c, lambda ctx: poly(ctx, [(10, 64), (38, 24), (56, 50), (66, 36), (90, 64)]), vgrad(24, 64, rgb("#FFFFFF"), rgb("#6A7A9A")), 3)
    else:
        fill_stroke(c, lambda ctx: rrect(ctx, 26, 36, 44, 30, 3), vgrad(36, 66, rgb("#E0C8FF"), rgb("#8A5AE0")), 3)
        for x in (26, 58):
            fill_stroke(c, lambda ctx, x=x: rrect(ctx, x, 26, 12, 40, 2), rgb("#B08AF0"), 3)
            fill_stroke(c, lambda ctx, x=x: poly(ctx, [(x - 2, 26), (x + 6, 14), (x + 14, 26)]), rgb("#F0443A"), 2.5)
        fill(c, lambda ctx: (ctx.move_to(42, 66), ctx.curve_to(42, 50, 54, 50, 54, 66), ctx.close_path()), rgb("#2A1A12"))
    c.restore()
    return cv


def skill_icon(i, size=96):
    """Study skills: a book in the skill's colour with its symbol."""
    cols = ["#F0443A", "#FFB020", "#3CB82E", "#2A88E0", "#8A62F0", "#FF6AB0"]
    col = rgb(cols[(i - 1) % 6])
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: rrect(ctx, 20, 12, 58, 74, 8), vgrad(12, 86, lighten(col, 0.3), darken(col, 0.2)), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 20, 74, 58, 12, 4), (1, 1, 0.95, 1), 3)
    fill_stroke(c, lambda ctx: rrect(ctx, 26, 12, 8, 62, 2), rgb("#FFD43B"), 2.5)
    gloss(c, 36, 16, 36, 20, 8, 0.4)
    sym = ["攻", "暴", "速", "金", "能", "福"][(i - 1) % 6]
    text(c, sym, 54, 44, 26, (1, 1, 1, 1), rgb("#FFF0A0"), darken(col, 0.5), lw=2.4)
    return cv


def white(size=16):
    """Plain white square for tinted rectangles."""
    cv = Canvas(size, size)
    cv.ctx.set_source_rgba(1, 1, 1, 1)
    cv.ctx.paint()
    return cv


def tab(on, w=180, h=76):
    cv = Canvas(w, h)
    c = cv.ctx
    top, bottom = (rgb("#FFB04A"), rgb("#F07A2A")) if on else (rgb("#F6E2C0"), rgb("#D8B888"))
    fill_stroke(c, lambda ctx: (ctx.move_to(4, h), ctx.line_to(4, 22), ctx.curve_to(4, 8, 10, 4, 24, 4), ctx.line_to(w - 24, 4),
                                ctx.curve_to(w - 10, 4, w - 4, 8, w - 4, 22), ctx.line_to(w - 4, h), ctx.close_path()),
                vgrad(4, h, lighten(top, 0.15), bottom), 3.5, rgb("#8A4A1E") if on else rgb("#B08A5A"))
    if on:
        gloss(c, 14, 8, w - 28, 20, 10, 0.45)
    return cv


def stamp(label="已领取", size=120, col="#E8453C"):
    cv = Canvas(size, size)
    c = cv.ctx
    base = rgb(col)
    c.save()
    c.translate(size / 2, size / 2)
    c.rotate(-0.35)
    c.new_path(); c.arc(0, 0, size / 2 - 8, 0, 2 * math.pi)
    c.set_source_rgba(base[0], base[1], base[2], 0.9); c.set_line_width(6); c.stroke()
    c.new_path(); c.arc(0, 0, size / 2 - 16, 0, 2 * math.pi)
    c.set_line_width(2.5); c.stroke()
    c.new_path(); rrect(c, -size * 0.42, -size * 0.14, size * 0.84, size * 0.28, 6)
    c.set_source_rgba(1, 1, 1, 0.92); c.fill_preserve()
    c.set_source_rgba(base[0], base[1], base[2], 0.95); c.set_line_width(3); c.stroke()
    text(c, label, 0, 0, size * 0.22, (base[0], base[1], base[2], 1), None, (1, 1, 1, 1), lw=0.6, shadow=False)
    c.restore()
    return cv


def logo(w=560, h=260):
    cv = Canvas(w, h)
    c = cv.ctx
    # back plate: a golden shield-like ribbon
    fill_stroke(c, lambda ctx: rrect(ctx, 20, 40, w - 40, h - 90, 50), vgrad(40, h - 50, rgb("#FFE45C"), rgb("#F29A18"), mid=rgb("#FFD23C")), 6)
    gloss(c, 40, 48, w - 80, 40, 20, 0.5)
    for sx in (46, w - 46):
        fill_stroke(c, lambda ctx, x=sx: star_path(ctx, x, 46, 24, 11), vgrad(22, 70, rgb("#FFFBD0"), rgb("#FF9A1C")), 4)
    text(c, "Merge Lane", w / 2, h / 2 - 10, 84, rgb("#FFFFFF"), rgb("#FFE0A0"), rgb("#8A2A10"), lw=6)
    fill_stroke(c, lambda ctx: rrect(ctx, w / 2 - 130, h - 70, 260, 52, 24), vgrad(h - 70, h - 18, rgb("#FF7A6B"), rgb("#D8283A")), 4)
    text(c, "合成英雄 守卫大道", w / 2, h - 44, 28, (1, 1, 1, 1), rgb("#FFF0B0"), rgb("#7A1020"), lw=2.4, shadow=False)
    return cv


def bg_login(w=360, h=640):
    cv = Canvas(w, h)
    c = cv.ctx
    c.rectangle(0, 0, w, h)
    c.set_source(vgrad(0, h * 0.7, rgb("#7FD0FF"), rgb("#D8F2FF"))); c.fill()
    fill(c, lambda ctx: circle(ctx, w * 0.78, h * 0.14, 34), rgrad(w * 0.78, h * 0.14, 60, (1, 1, 0.85, 1), (1, 0.9, 0.4, 0)))
    fill(c, lambda ctx: circle(ctx, w * 0.78, h * 0.14, 22), rgb("#FFF3A0"))
    rnd = random.Random(31)
    for _ in range(5):   # clouds
        x, y = rnd.uniform(0, w), rnd.uniform(h * 0.05, h * 0.4)
        fill(c, lambda ctx: (circle(ctx, x, y, 16), circle(ctx, x + 18, y - 8, 20), circle(ctx, x + 38, y, 15), rrect(ctx, x - 4, y - 2, 46, 16, 8)),
             (1, 1, 1, 0.9))
    # hills
    for k, (yy, col) in enumerate(((0.62, "#8FD866"), (0.7, "#6CC650"), (0.8, "#56B444"))):
        y0 = h * yy
        fill_stroke(c, lambda ctx, y0=y0, k=k: (ctx.move_to(0, y0), ctx.curve_to(w * 0.3, y0 - 40 + k * 10, w * 0.6, y0 + 30, w, y0 - 20),
                                                ctx.line_to(w, h), ctx.line_to(0, h), ctx.close_path()),
                    vgrad(y0 - 40, h, lighten(rgb(col), 0.15), rgb(col)), 3, rgb("#2A6A22"))
    # a little castle on the far hill
    cx, cy = w * 0.26, h * 0.6
    fill_stroke(c, lambda ctx: rrect(ctx, cx - 26, cy - 34, 52, 40, 3), vgrad(cy - 34, cy + 6, rgb("#FFF0DC"), rgb("#E0C8A8")), 2.5)
    for tx in (cx - 32, cx + 18):
        fill_stroke(c, lambda ctx, x=tx: rrect(ctx, x, cy - 52, 14, 58, 2), vgrad(cy - 52, cy + 6, rgb("#FFF0DC"), rgb("#E0C8A8")), 2.5)
        fill_stroke(c, lambda ctx, x=tx: poly(ctx, [(x - 3, cy - 52), (x + 7, cy - 70), (x + 17, cy - 52)]), rgb("#F0443A"), 2.5)
    fill(c, lambda ctx: (ctx.move_to(cx - 7, cy + 6), ctx.curve_to(cx - 7, cy - 12, cx + 7, cy - 12, cx + 7, cy + 6), ctx.close_path()), rgb("#6A3A1E"))
    # winding road
    fill_stroke(c, lambda ctx: (ctx.move_to(w * 0.45, h * 0.66), ctx.curve_to(w * 0.2, h * 0.75, w * 0.9, h * 0.82, w * 0.35, h),
                                ctx.line_to(w * 0.75, h), ctx.curve_to(w * 1.1, h * 0.82, w * 0.35, h * 0.76, w * 0.52, h * 0.66), ctx.close_path()),
                vgrad(h * 0.66, h, rgb("#F8DEA8"), rgb("#E8C07A")), 3, rgb("#B07A4A"))
    return cv


def age_badge(age=8):
    cv = Canvas(84, 104)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 4, 76, 96, 12), vgrad(4, 100, rgb("#7EE05A"), rgb("#2F9E2F")), 3.5, rgb("#1E5A1E"))
    text(c, "%d+" % age, 42, 44, 40, (1, 1, 1, 1), None, rgb("#1E5A1E"), lw=2.5, shadow=False)
    fill(c, lambda ctx: rrect(ctx, 10, 72, 64, 22, 6), (1, 1, 1, 1))
    text(c, "适龄提示", 42, 83, 13, rgb("#2F9E2F"), None, (1, 1, 1, 1), lw=0.1, shadow=False)
    return cv


def bubble(w=200, h=120):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: (rrect(ctx, 4, 4, w - 8, h - 28, 28), ), (1, 1, 1, 1), 0)
    fill_stroke(c, lambda ctx: (ctx.move_to(36, h - 26), ctx.line_to(40, h - 4), ctx.line_to(64, h - 26), ctx.close_path()), (1, 1, 1, 1), 3.5)
    fill_stroke(c, lambda ctx: rrect(ctx, 4, 4, w - 8, h - 28, 28), (1, 1, 1, 1), 3.5)
    fill(c, lambda ctx: rrect(ctx, 38, h - 30, 24, 8, 2), (1, 1, 1, 1))
    return cv


def guide_ring(size=160):
    cv = Canvas(size, size)
    c = cv.ctx
    c.new_path(); c.arc(size / 2, size / 2, size / 2 - 12, 0, 2 * math.pi)
    c.set_source_rgba(1, 0.85, 0.2, 0.45); c.set_line_width(18); c.stroke()
    c.new_path(); c.arc(size / 2, size / 2, size / 2 - 12, 0, 2 * math.pi)
    c.set_source_rgba(1, 1, 0.8, 1); c.set_line_width(5); c.set_dash([14, 9]); c.stroke(); c.set_dash([])
    return cv


def guide_npc(size=200, review=False):
    """The tutorial helper: a cheerful girl in a red jacket holding a red pocket (review mode: a gem)."""
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 200.0
    c.scale(k, k)
    skin, hair = rgb("#FFD8B8"), rgb("#4A2A1A")
    fill_stroke(c, lambda ctx: ellipse(ctx, 100, 84, 62, 64), hair, 4)
    fill_stroke(c, lambda ctx: (ctx.move_to(44, 200), ctx.curve_to(46, 140, 154, 140, 156, 200), ctx.close_path()),
                vgrad(140, 200, rgb("#FF7A5A"), rgb("#D8283A")), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 92, 140, 16, 60, 4), rgb("#FFD43B"), 3)
    fill_stroke(c, lambda ctx: circle(ctx, 100, 92, 46), rgrad(90, 80, 56, lighten(skin, 0.2), darken(skin, 0.06)), 4)
    fill_stroke(c, lambda ctx: (ctx.move_to(52, 88), ctx.curve_to(50, 36, 150, 36, 148, 88), ctx.curve_to(130, 62, 90, 56, 52, 88), ctx.close_path()),
                vgrad(40, 88, lighten(hair, 0.2), hair), 3.5)
    for bx in (50, 150):
        fill_stroke(c, lambda ctx, x=bx: circle(ctx, x, 60, 16), hair, 3.5)
        fill_stroke(c, lambda ctx, x=bx: rrect(ctx, x - 8, 66, 16, 7, 3), rgb("#F0443A"), 2.5)
    for ex in (82, 118):
        fill_stroke(c, lambda ctx, x=ex: ellipse(ctx, x, 96, 8, 10), (1, 1, 1, 1), 3)
        fill(c, lambda ctx, x=ex: ellipse(ctx, x - 2, 98, 5, 7), rgb("#2A1A12"))
        fill(c, lambda ctx, x=ex: circle(ctx, x - 4, 94, 2.2), (1, 1, 1, 1))
    for bx in (70, 130):
        fill(c, lambda ctx, x=bx: ellipse(ctx, x, 112, 8, 4.5), (1, 0.45, 0.45, 0.5))
    fill_stroke(c, lambda ctx: (ctx.move_to(88, 116), ctx.curve_to(92, 128, 108, 128, 112, 116), ctx.close_path()), rgb("#C83A4A"), 3)
    from PIL import Image
    img = cv.to_pil()
    held = diamond(int(70 * k)) if review else red_pocket(int(70 * k))
    pocket = held.to_pil().rotate(-15, resample=Image.BICUBIC, expand=True)
    img.alpha_composite(pocket, (int(128 * k), int(118 * k)))
    return img


def pedestal(w=220, h=80):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: ellipse(ctx, w / 2, h / 2 + 8, w / 2 - 6, h / 2 - 12), vgrad(10, h, rgb("#C8A070"), rgb("#7A5430")), 4)
    fill_stroke(c, lambda ctx: ellipse(ctx, w / 2, h / 2 - 2, w / 2 - 10, h / 2 - 16), vgrad(6, h - 20, rgb("#FFE9B8"), rgb("#E0B878")), 3.5)
    for a in range(8):
        ang = a * math.pi / 4
        fill(c, lambda ctx, ang=ang: circle(ctx, w / 2 + (w / 2 - 30) * math.cos(ang), h / 2 - 2 + (h / 2 - 24) * math.sin(ang), 3),
             rgb("#FFD43B"))
    return cv


def stage_banner(w=240, h=64):
    cv = Canvas(w, h)
    c = cv.ctx
    fill_stroke(c, lambda ctx: rrect(ctx, 3, 3, w - 6, h - 6, h / 2 - 3), vgrad(3, h - 3, rgb("#6A4AE0"), rgb("#3A2A9A")), 3.5)
    gloss(c, 14, 6, w - 28, 18, 9, 0.4)
    for sx in (22, w - 22):
        fill_stroke(c, lambda ctx, x=sx: star_path(ctx, x, h / 2, 11, 5), rgb("#FFD43B"), 2.4)
    return cv


def wallet_green(size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    k = size / 96.0
    c.scale(k, k)
    fill_stroke(c, lambda ctx: rrect(ctx, 8, 8, 80, 80, 22), vgrad(8, 88, rgb("#7EE05A"), rgb("#2FAE3F")), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 20, 30, 56, 40, 8), (1, 1, 1, 1), 3)
    fill_stroke(c, lambda ctx: rrect(ctx, 54, 42, 24, 16, 5), rgb("#FFD43B"), 2.6)
    text(c, "¥", 38, 50, 20, rgb("#2FAE3F"), None, (1, 1, 1, 1), lw=0.2, shadow=False)
    return cv


def down_arrow():
    cv = Canvas(64, 80)
    fill_stroke(cv.ctx, lambda ctx: poly(ctx, [(20, 4), (44, 4), (44, 40), (60, 40), (32, 76), (4, 40), (20, 40)]),
                vgrad(4, 76, rgb("#FFF08A"), rgb("#FF8A1C")), 4)
    return cv


def divider(w=200, h=12):
    cv = Canvas(w, h)
    c = cv.ctx
    c.rectangle(0, h / 2 - 1.5, w, 3)
    g = cairo_linear(0, w)
    c.set_source(g); c.fill()
    return cv


def cairo_linear(x0, x1):
    import cairo
    g = cairo.LinearGradient(x0, 0, x1, 0)
    g.add_color_stop_rgba(0, 0.78, 0.55, 0.3, 0)
    g.add_color_stop_rgba(0.5, 0.78, 0.55, 0.3, 1)
    g.add_color_stop_rgba(1, 0.78, 0.55, 0.3, 0)
    return g


def portal(size=120):
    """Where enemies come from: a swirling purple portal."""
    cv = Canvas(size, size)
    c = cv.ctx
    cx = cy = size / 2
    fill_stroke(c, lambda ctx: ellipse(ctx, cx, cy, size / 2 - 6, size / 2 - 6), rgrad(cx, cy, size / 2, rgb("#2A1050"), rgb("#9A5AF0")), 4)
    for k in range(3):
        c.new_path()
        for i in range(60):
            a = i / 60.0 * 4.0 + k * 2.09
            r = 4 + i * (size / 2 - 16) / 60.0
            x, y = cx + r * math.cos(a), cy + r * math.sin(a)
            if i == 0:
                c.move_to(x, y)
            else:
                c.line_to(x, y)
        c.set_source_rgba(0.85, 0.7, 1, 0.8); c.set_line_width(3.5); c.stroke()
    for sx, sy in ((cx - 30, cy - 30), (cx + 34, cy + 20), (cx + 20, cy - 38)):
        sparkle(c, sx, sy, 6)
    return cv


def home_gate(w=140, h=140):
    """The end of the road the heroes defend: a little fortified gate with a flag."""
    cv = Canvas(w, h)
    c = cv.ctx
    wall = vgrad(40, h, rgb("#F4E6CC"), rgb("#C8A880"))
    fill_stroke(c, lambda ctx: rrect(ctx, 14, 50, w - 28, h - 56, 6), wall, 4)
    for x in range(14, w - 20, 22):
        fill_stroke(c, lambda ctx, x=x: rrect(ctx, x, 40, 16, 16, 3), wall, 3.5)
    fill(c, lambda ctx: (ctx.move_to(w / 2 - 22, h - 6), ctx.line_to(w / 2 - 22, h - 44), ctx.curve_to(w / 2 - 22, h - 70, w / 2 + 22, h - 70,
                                                                                                        w / 2 + 22, h - 44), ctx.line_to(w / 2 + 22, h - 6), ctx.close_path()), rgb("#6A3A1E"))
    c.set_source_rgba(*OUTLINE); c.set_line_width(4); c.move_to(w / 2, 42); c.line_to(w / 2, 6); c.stroke()
    fill_stroke(c, lambda ctx: poly(ctx, [(w / 2 + 2, 6), (w / 2 + 34, 14), (w / 2 + 2, 24)]), vgrad(6, 24, rgb("#FF8A7A"), rgb("#D8283A")), 3)
    return cv


def stripe(w=48, h=64):
    """One stripe of the conveyor belt: a soft chevron."""
    cv = Canvas(w, h)
    fill_stroke(cv.ctx, lambda ctx: poly(ctx, [(6, 6), (26, 6), (42, 32), (26, 58), (6, 58), (22, 32)]),
                vgrad(6, 58, (1, 1, 1, 0.9), (1, 0.9, 0.6, 0.9)), 3, (0.55, 0.35, 0.2, 0.8))
    return cv
