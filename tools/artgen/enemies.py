"""Enemy and boss figures: cute round monsters of 8 species; colour variants repeat every 8 numbers.
A figure is a body sprite plus one foot sprite (used for both feet). Bosses are bigger, crowned and toothy."""
import math

from common import (Canvas, rgb, lighten, darken, rrect, ellipse, circle, star_path, poly,
                    fill_stroke, fill, vgrad, rgrad, shine, OUTLINE)

SPECIES = ["slime", "goblin", "mushroom", "bat", "golem", "pumpkin", "ghost", "imp"]
PALETTES = [
    ["#7ED957", "#5CC8FF", "#E85D75", "#A070E8", "#A0A8B8", "#FF9A3C", "#E8ECF8", "#E84A3C"],
    ["#FFB84D", "#FF7AB8", "#5CE0C8", "#FF6B5A", "#C08A5A", "#C8E85A", "#BCE8FF", "#8A5AE8"],
    ["#5A8AE8", "#E8D25A", "#B070FF", "#5AE87A", "#7A7AA0", "#FF5A8A", "#FFE0F0", "#2ECC71"],
]


def species_color(n):
    s = (n - 1) % 8
    v = ((n - 1) // 8) % len(PALETTES)
    return s, rgb(PALETTES[v][s])


def draw_body(n, boss=False):
    s, col = species_color(n)
    size = 180 if boss else 110
    k = size / 110.0
    cv = Canvas(size, size)
    c = cv.ctx
    c.scale(k, k)
    lw = 3.6
    cx, cy = 55, 60
    light, dark = lighten(col, 0.4), darken(col, 0.28)

    if s == 3:  # bat wings behind
        for sd in (-1, 1):
            fill_stroke(c, lambda ctx, d=sd: (ctx.move_to(cx + d * 20, cy - 6), ctx.curve_to(cx + d * 40, cy - 34, cx + d * 54, cy - 22, cx + d * 53, cy - 8),
                                              ctx.curve_to(cx + d * 46, cy - 12, cx + d * 44, cy - 2, cx + d * 40, cy + 2),
                                              ctx.curve_to(cx + d * 34, cy - 4, cx + d * 30, cy + 4, cx + d * 22, cy + 8), ctx.close_path()),
                        vgrad(cy - 34, cy + 8, lighten(dark, 0.2), darken(dark, 0.2)), lw)

    # main shape
    if s == 0:    # slime drop
        shape = lambda ctx: (ctx.move_to(cx, cy - 40), ctx.curve_to(cx + 18, cy - 22, cx + 38, cy - 6, cx + 36, cy + 16),
                             ctx.curve_to(cx + 34, cy + 36, cx - 34, cy + 36, cx - 36, cy + 16),
                             ctx.curve_to(cx - 38, cy - 6, cx - 18, cy - 22, cx, cy - 40), ctx.close_path())
    elif s == 4:  # golem block
        shape = lambda ctx: rrect(ctx, cx - 34, cy - 30, 68, 62, 14)
    elif s == 5:  # pumpkin
        shape = lambda ctx: (ellipse(ctx, cx - 14, cy + 4, 20, 28), ellipse(ctx, cx + 14, cy + 4, 20, 28), ellipse(ctx, cx, cy + 4, 22, 30))
    elif s == 6:  # ghost
        def shape(ctx):
            ctx.move_to(cx - 32, cy + 30)
            ctx.line_to(cx - 32, cy - 4)
            ctx.curve_to(cx - 32, cy - 44, cx + 32, cy - 44, cx + 32, cy - 4)
            ctx.line_to(cx + 32, cy + 30)
            for i in range(4):
                x1 = cx + 32 - (i + 1) * 16
                ctx.curve_to(x1 + 12, cy + 22, x1 + 4, cy + 22, x1, cy + 30)
            ctx.close_path()
    elif s == 2:  # mushroom: stalk body
        shape = lambda ctx: rrect(ctx, cx - 24, cy - 8, 48, 42, 18)
    else:
        shape = lambda ctx: ellipse(ctx, cx, cy + 2, 34, 32)
    fill_stroke(c, shape, rgrad(cx - 10, cy - 14, 52, light, dark) if s != 2 else vgrad(cy - 8, cy + 34, rgb("#FFF4DC"), rgb("#E8C89A")), lw)
    if s == 5:
        fill_stroke(c, lambda ctx: rrect(ctx, cx - 4, cy - 34, 8, 10, 3), rgb("#4A8A2A"), 3)
    if s == 4:  # cracks and moss
        c.set_source_rgba(*darken(col, 0.45)); c.set_line_width(2.2)
        c.move_to(cx + 20, cy - 28); c.line_to(cx + 14, cy - 18); c.line_to(cx + 22, cy - 12); c.stroke()
        fill_stroke(c, lambda ctx: ellipse(ctx, cx - 16, cy - 28, 14, 5), rgb("#6BBF59"), 2.5)
    shine(c, cx - 14, cy - 16, 10, 7, 0.55)

    if s == 2:  # mushroom cap
        fill_stroke(c, lambda ctx: (ctx.move_to(cx - 44, cy), ctx.curve_to(cx - 44, cy - 52, cx + 44, cy - 52, cx + 44, cy),
                                    ctx.curve_to(cx + 20, cy + 6, cx - 20, cy + 6, cx - 44, cy), ctx.close_path()),
                    rgrad(cx - 10, cy - 30, 52, light, dark), lw)
        for dx, dy, r in ((-20, -18, 7), (8, -30, 6), (24, -10, 5), (-2, -10, 4)):
            fill(c, lambda ctx, x=dx, y=dy, rr=r: circle(ctx, cx + x, cy + y, rr), (1, 1, 1, 0.95))
    if s == 1:  # pointy ears
        for sd in (-1, 1):
            fill_stroke(c, lambda ctx, d=sd: poly(ctx, [(cx + d * 28, cy - 12), (cx + d * 50, cy - 24), (cx + d * 32, cy + 4)]), col, lw)
    if s == 7 or boss:  # horns
        for sd in (-1, 1):
            fill_stroke(c, lambda ctx, d=sd: (ctx.move_to(cx + d * 14, cy - 26), ctx.curve_to(cx + d * 22, cy - 44, cx + d * 34, cy - 46, cx + d * 36, cy - 50),
                                              ctx.curve_to(cx + d * 32, cy - 36, cx + d * 30, cy - 28, cx + d * 26, cy - 20), ctx.close_path()),
                        vgrad(cy - 50, cy - 20, rgb("#FFF6E0"), rgb("#D8B890")), 3)
    if s == 0:  # little antenna drop
        pass

    # face
    ey = cy - 2 if s != 2 else cy + 10
    eye_r = 8 if not boss else 7
    for ex in (cx - 13, cx + 13):
        fill_stroke(c, lambda ctx, x=ex: ellipse(ctx, x, ey, eye_r, eye_r + 1.5), (1, 1, 1, 1), 2.6)
        fill(c, lambda ctx, x=ex: ellipse(ctx, x - 2, ey + 1, eye_r * 0.55, eye_r * 0.7), rgb("#2A1A12") if not boss else rgb("#C81E1E"))
        fill(c, lambda ctx, x=ex: circle(ctx, x - 3.5, ey - 2, 1.8), (1, 1, 1, 1))
    c.set_source_rgba(*OUTLINE); c.set_line_width(3)
    if boss or s in (1, 7):  # angry brows
        c.move_to(cx - 22, ey - 12); c.line_to(cx - 6, ey - 7); c.stroke()
        c.move_to(cx + 22, ey - 12); c.line_to(cx + 6, ey - 7); c.stroke()
    my = ey + 14
    if boss:
        fill_stroke(c, lambda ctx: (ctx.move_to(cx - 14, my), ctx.curve_to(cx - 8, my + 12, cx + 8, my + 12, cx + 14, my), ctx.close_path()),
                    rgb("#8A1E2A"), 2.6)
        for tx in (cx - 9, cx + 5):
            fill_stroke(c, lambda ctx, x=tx: poly(ctx, [(x, my + 0.5), (x + 4, my + 0.5), (x + 2, my + 6)]), (1, 1, 1, 1), 1.4)
    elif s == 5:
        fill_stroke(c, lambda ctx: poly(ctx, [(cx - 12, my - 2), (cx - 6, my + 4), (cx, my - 1), (cx + 6, my + 4), (cx + 12, my - 2), (cx, my + 8)]),
                    rgb("#5A2A00"), 2.2)
    else:
        c.new_path(); c.move_to(cx - 7, my); c.curve_to(cx - 4, my + 6, cx + 4, my + 6, cx + 7, my); c.stroke()
    for bx in (cx - 22, cx + 22):
        fill(c, lambda ctx, x=bx: ellipse(ctx, x, ey + 9, 4.5, 2.6), (1, 0.4, 0.5, 0.5))
    if boss:
        fill_stroke(c, lambda ctx: poly(ctx, [(cx - 16, cy - 34), (cx - 18, cy - 50), (cx - 8, cy - 42), (cx, cy - 56),
                                               (cx + 8, cy - 42), (cx + 18, cy - 50), (cx + 16, cy - 34)]),
                    vgrad(cy - 56, cy - 34, rgb("#FFF6B0"), rgb("#E8A200")), 3)
        fill_stroke(c, lambda ctx: circle(ctx, cx, cy - 40, 3.2), rgb("#FF3355"), 1.6)
    return cv


def draw_foot(n, boss=False):
    s, col = species_color(n)
    k = 180 / 110.0 if boss else 1.0
    w, h = int(26 * k), int(16 * k)
    cv = Canvas(w, h)
    c = cv.ctx
    c.scale(k, k)
    fill_stroke(c, lambda ctx: ellipse(ctx, 13, 8, 10, 6), vgrad(2, 14, lighten(darken(col, 0.3), 0.1), darken(col, 0.45)), 3)
    return cv


def draw_icon(n, boss=False):
    from PIL import Image
    body = draw_body(n, boss).to_pil()
    foot = draw_foot(n, boss).to_pil()
    k = body.width / 110.0
    img = Image.new("RGBA", body.size, (0, 0, 0, 0))
    fy = int(88 * k)
    img.alpha_composite(foot, (int(30 * k), fy))
    img.alpha_composite(foot, (int(54 * k), fy))
    img.alpha_composite(body)
    out = 96 if not boss else 128
    return img.resize((out, out), Image.LANCZOS)
