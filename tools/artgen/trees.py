"""The money tree of the piggy-bank screen in three growth stages: a coin sapling, a bushy tree with a lantern and a
big tree heavy with coins and red pockets. Each stands in a round brown pot."""
import math
import random

from PIL import Image

from common import (Canvas, rgb, lighten, darken, rrect, ellipse, circle, fill_stroke, fill, vgrad, rgrad, shine,
                    gloss, text, sparkle, OUTLINE)
import ui

LEAF_LIGHT, LEAF, LEAF_DARK = rgb("#B8F27A"), rgb("#5AC43C"), rgb("#2A8A2E")
BARK_LIGHT, BARK, BARK_DARK = rgb("#C88A50"), rgb("#9A5A2A"), rgb("#6A3A1A")
POT_TOP, POT_BOTTOM = rgb("#D88A4A"), rgb("#8A4420")
GOLD_TOP, GOLD_BOTTOM = rgb("#FFF08A"), rgb("#E8A200")


# ---------------------------------------------------------------- parts

def _pot(c, cx, rim_y, w, h, lw, label=False, gold_rim=False):
    """Round-bellied brown pot; rim_y = top of the rim. Returns the y of the soil surface."""
    rim_h = h * 0.2
    body_top = rim_y + rim_h * 0.6
    bottom = rim_y + h

    def belly(ctx):
        ctx.move_to(cx - w * 0.44, body_top)
        ctx.curve_to(cx - w * 0.58, body_top + h * 0.45, cx - w * 0.36, bottom, cx - w * 0.2, bottom)
        ctx.line_to(cx + w * 0.2, bottom)
        ctx.curve_to(cx + w * 0.36, bottom, cx + w * 0.58, body_top + h * 0.45, cx + w * 0.44, body_top)
        ctx.close_path()
    fill_stroke(c, belly, vgrad(body_top, bottom, POT_TOP, POT_BOTTOM), lw)
    # gold band round the belly
    band_y = body_top + (bottom - body_top) * 0.3
    c.save()
    c.new_path(); belly(c); c.clip()
    fill(c, lambda ctx: rrect(ctx, cx - w, band_y, 2 * w, h * 0.1, 0), vgrad(band_y, band_y + h * 0.1, GOLD_TOP, GOLD_BOTTOM))
    c.set_source_rgba(*OUTLINE); c.set_line_width(lw * 0.6)
    for y in (band_y, band_y + h * 0.1):
        c.move_to(cx - w, y); c.line_to(cx + w, y)
    c.stroke()
    # soft side shading and a glossy streak on the left
    fill(c, lambda ctx: ellipse(ctx, cx + w * 0.42, body_top + h * 0.4, w * 0.16, h * 0.5), darken(POT_BOTTOM, 0.2)[:3] + (0.35,))
    c.restore()
    gloss(c, cx - w * 0.4, body_top + h * 0.08, w * 0.08, h * 0.5, w * 0.04, 0.45)
    if label:   # a red diamond seal with 福 on the band
        s = h * 0.24
        by = band_y + h * 0.05
        fill_stroke(c, lambda ctx: (ctx.move_to(cx, by - s), ctx.line_to(cx + s, by), ctx.line_to(cx, by + s),
                                    ctx.line_to(cx - s, by), ctx.close_path()),
                    vgrad(by - s, by + s, rgb("#FF6A52"), rgb("#C81422")), lw * 0.8)
        text(c, "福", cx, by, s * 0.95, GOLD_TOP, GOLD_BOTTOM, darken(rgb("#C81422"), 0.3), lw=1.2, shadow=False)
    # rim
    rim_top, rim_bottom = (GOLD_TOP, GOLD_BOTTOM) if gold_rim else (lighten(POT_TOP, 0.25), darken(POT_TOP, 0.15))
    fill_stroke(c, lambda ctx: rrect(ctx, cx - w / 2, rim_y, w, rim_h, rim_h / 2), vgrad(rim_y, rim_y + rim_h, rim_top, rim_bottom), lw)
    gloss(c, cx - w / 2 + rim_h * 0.5, rim_y + rim_h * 0.14, w - rim_h, rim_h * 0.34, rim_h * 0.17, 0.55)
    # soil showing inside the rim
    soil_y = rim_y + rim_h * 0.22
    fill_stroke(c, lambda ctx: ellipse(ctx, cx, soil_y, w * 0.42, rim_h * 0.26),
                vgrad(soil_y - rim_h * 0.26, soil_y + rim_h * 0.26, rgb("#4A2A16"), rgb("#6A3E22")), lw * 0.6)
    return soil_y


def _mound(c, cx, soil_y, rx, ry, lw):
    """The little heap of soil round the foot of the stem/trunk (drawn over it)."""
    fill_stroke(c, lambda ctx: (ctx.move_to(cx - rx, soil_y + ry * 0.3),
                                ctx.curve_to(cx - rx * 0.5, soil_y - ry, cx + rx * 0.5, soil_y - ry, cx + rx, soil_y + ry * 0.3),
                                ctx.close_path()),
                vgrad(soil_y - ry, soil_y + ry * 0.3, rgb("#7A4A2A"), rgb("#4A2A16")), lw * 0.6)


def _strokes(c, paths, width, lw, light, dark, y0, y1):
    """Thick rounded strokes (stems, trunk and branches) outlined as one shape."""
    for p, wd in paths:
        c.new_path(); p(c)
        c.set_source_rgba(*OUTLINE); c.set_line_width(wd * width + 2 * lw); c.stroke()
    for p, wd in paths:
        c.new_path(); p(c)
        c.set_source(vgrad(y0, y1, light, dark)); c.set_line_width(wd * width); c.stroke()
    for p, wd in paths:   # light edge along the left side
        c.save(); c.translate(-wd * width * 0.22, 0)
        c.new_path(); p(c)
        c.set_source_rgba(1, 1, 1, 0.22); c.set_line_width(wd * width * 0.28); c.stroke()
        c.restore()


def _leaf(c, x, y, length, angle, lw):
    c.save(); c.translate(x, y); c.rotate(angle)
    fill_stroke(c, lambda ctx: (ctx.move_to(0, 0), ctx.curve_to(length * 0.3, -length * 0.42, length * 0.8, -length * 0.3, length, 0),
                                ctx.curve_to(length * 0.8, length * 0.3, length * 0.3, length * 0.42, 0, 0), ctx.close_path()),
                vgrad(-length * 0.4, length * 0.4, LEAF_LIGHT, LEAF_DARK), lw)
    c.set_source_rgba(*darken(LEAF_DARK, 0.2)[:3] + (0.7,)); c.set_line_width(lw * 0.5)
    c.move_to(length * 0.12, 0); c.curve_to(length * 0.4, -length * 0.05, length * 0.6, -length * 0.05, length * 0.86, 0); c.stroke()
    c.restore()


def _crown(c, blobs, lw):
    """A leafy crown made of overlapping round clumps: one outline round the union, shading per clump."""
    y0 = min(y - r for x, y, r in blobs)
    y1 = max(y + r for x, y, r in blobs)

    def union(ctx):
        for x, y, r in blobs:
            circle(ctx, x, y, r)
    c.new_path(); union(c)
    c.set_source_rgba(*OUTLINE); c.set_line_width(lw * 2); c.stroke()
    c.new_path(); union(c)
    c.set_source(vgrad(y0, y1, LEAF_LIGHT, LEAF_DARK, mid=LEAF)); c.fill()
    c.save()
    c.new_path(); union(c); c.clip()
    # back-to-front: lower clumps get a darker rim on their lower edge, then each clump a soft highlight
    for x, y, r in sorted(blobs, key=lambda b: b[1]):
        c.new_path(); c.arc(x, y, r * 0.96, math.pi * 0.15, math.pi * 0.85)
        c.set_source_rgba(*LEAF_DARK[:3] + (0.55,)); c.set_line_width(lw * 1.1); c.stroke()
    for x, y, r in blobs:
        shine(c, x - r * 0.3, y - r * 0.38, r * 0.5, r * 0.3, 0.3)
    c.restore()


def _lantern(c, x, top, h, lw, string_from=None):
    """Red paper lantern hanging from string_from (x, y) with gold caps and a tassel."""
    w = h * 0.82
    if string_from:
        c.new_path(); c.move_to(*string_from); c.line_to(x, top)
        c.set_source_rgba(*OUTLINE); c.set_line_width(lw * 0.7); c.stroke()
    cap = h * 0.12
    body_cy, body_ry = top + cap + h * 0.34, h * 0.38
    # tassel
    tas_y = body_cy + body_ry + cap * 0.7
    c.set_source_rgba(*OUTLINE); c.set_line_width(lw * 0.6)
    c.move_to(x, tas_y); c.line_to(x, tas_y + h * 0.1); c.stroke()
    fill_stroke(c, lambda ctx: (ctx.move_to(x - w * 0.1, tas_y + h * 0.1), ctx.line_to(x + w * 0.1, tas_y + h * 0.1),
                                ctx.line_to(x + w * 0.14, tas_y + h * 0.36), ctx.line_to(x - w * 0.14, tas_y + h * 0.36), ctx.close_path()),
                vgrad(tas_y, tas_y + h * 0.36, rgb("#FF6A52"), rgb("#C81422")), lw * 0.6)
    body = lambda ctx: ellipse(ctx, x, body_cy, w / 2, body_ry)   # noqa: E731
    fill_stroke(c, body, rgrad(x - w * 0.15, body_cy - body_ry * 0.3, w * 0.6, rgb("#FF8A6A"), rgb("#C81422")), lw)
    c.save(); c.new_path(); body(c); c.clip()
    c.set_source_rgba(*darken(rgb("#C81422"), 0.3)[:3] + (0.6,)); c.set_line_width(lw * 0.5)
    for f in (0.3, 0.65):
        c.new_path(); ellipse(c, x, body_cy, w / 2 * f, body_ry); c.stroke()
    c.restore()
    shine(c, x - w * 0.2, body_cy - body_ry * 0.45, w * 0.16, body_ry * 0.22, 0.6)
    text(c, "福", x, body_cy, h * 0.3, GOLD_TOP, GOLD_BOTTOM, darken(rgb("#C81422"), 0.35), lw=1.4, shadow=False)
    for cy in (top, body_cy + body_ry - cap * 0.3):
        fill_stroke(c, lambda ctx, y=cy: rrect(ctx, x - w * 0.3, y, w * 0.6, cap, cap * 0.35), vgrad(cy, cy + cap, GOLD_TOP, GOLD_BOTTOM),
                    lw * 0.8)


def _spots(rnd, blobs, n, size, margin, keep_out=()):
    """n points inside the crown, at least `size` apart (deterministic, rejection sampling)."""
    pts = []
    tries = 0
    while len(pts) < n and tries < 5000:
        tries += 1
        x, y, r = blobs[rnd.randrange(len(blobs))]
        a, d = rnd.uniform(0, 2 * math.pi), math.sqrt(rnd.random()) * max(r - margin, 1)
        px, py = x + d * math.cos(a), y + d * math.sin(a)
        if all(math.hypot(px - qx, py - qy) >= size for qx, qy in pts) and \
                all(math.hypot(px - qx, py - qy) >= qs for qx, qy, qs in keep_out):
            pts.append((px, py))
    return sorted(pts, key=lambda p: p[1])


def _paste_coin(img, x, y, size, angle=0):
    cn = ui.coin(size).to_pil()
    if angle:
        cn = cn.rotate(angle, resample=Image.BICUBIC, expand=True)
    img.alpha_composite(cn, (int(round(x - cn.width / 2)), int(round(y - cn.height / 2))))


def _paste_pocket(img, x, y, size, angle):
    p = ui.red_pocket(size).to_pil().rotate(angle, resample=Image.BICUBIC, expand=True)
    img.alpha_composite(p, (int(round(x - p.width / 2)), int(round(y - p.height / 2))))


def _sparkles(img, pts):
    cv = Canvas(img.width, img.height)
    for x, y, r, gold in pts:
        col = (1, 0.93, 0.55, 1) if gold else (1, 1, 1, 0.95)
        fill(cv.ctx, lambda ctx, x=x, y=y, r=r: circle(ctx, x, y, r * 0.9), rgrad(x, y, r * 0.9, col[:3] + (0.45,), col[:3] + (0,)))
        sparkle(cv.ctx, x, y, r, col)
    img.alpha_composite(cv.to_pil())


# ---------------------------------------------------------------- the three stages

def tree_1(size=280):
    """Stage 1: a green sapling whose leaves are three gold coins, in a small round pot."""
    k = size / 280.0
    cv = Canvas(size, size)
    c = cv.ctx
    c.scale(k, k)
    lw = 4.5
    soil = _pot(c, 140, 190, 150, 84, lw)
    stem = [(lambda ctx: (ctx.move_to(140, soil + 2), ctx.curve_to(132, 150, 150, 120, 140, 84)), 1.0),
            (lambda ctx: (ctx.move_to(139, 138), ctx.curve_to(120, 128, 106, 118, 92, 104)), 0.7),
            (lambda ctx: (ctx.move_to(142, 116), ctx.curve_to(160, 106, 174, 96, 186, 86)), 0.7)]
    _strokes(c, stem, 11, lw, rgb("#8AE05A"), rgb("#2F9E2F"), 80, soil)
    _leaf(c, 138, 160, 40, math.radians(200), lw * 0.8)
    _leaf(c, 142, 146, 44, math.radians(-25), lw * 0.8)
    _leaf(c, 140, 96, 30, math.radians(-120), lw * 0.8)
    _mound(c, 140, soil, 30, 12, lw)
    img = cv.to_pil()
    for x, y, s, a in ((88, 92, 66, 12), (190, 76, 70, -10), (140, 56, 74, 0)):
        _paste_coin(img, x * k, y * k, int(s * k), a)
    _sparkles(img, [(s * k, t * k, r * k, g) for s, t, r, g in ((52, 54, 11, True), (236, 128, 9, False), (200, 26, 8, True))])
    return img


def tree_2(size=320):
    """Stage 2: a bushy young tree carrying a dozen gold coins and a red lantern."""
    k = size / 320.0
    cv = Canvas(size, size)
    c = cv.ctx
    c.scale(k, k)
    lw = 4.5
    soil = _pot(c, 170, 232, 160, 84, lw, label=True)
    trunk = [(lambda ctx: (ctx.move_to(170, soil + 2), ctx.curve_to(164, 200, 176, 170, 170, 130)), 1.0),
             (lambda ctx: (ctx.move_to(169, 176), ctx.curve_to(150, 160, 134, 150, 118, 132)), 0.6),
             (lambda ctx: (ctx.move_to(171, 162), ctx.curve_to(192, 150, 208, 140, 222, 124)), 0.6)]
    _strokes(c, trunk, 20, lw, BARK_LIGHT, BARK_DARK, 120, soil)
    blobs = [(170, 72, 56), (116, 104, 48), (224, 102, 50), (136, 142, 42), (206, 144, 42), (170, 118, 58),
             (84, 132, 32), (256, 134, 30)]
    _crown(c, blobs, lw)
    _mound(c, 170, soil, 38, 13, lw)
    _lantern(c, 54, 176, 80, lw, string_from=(62, 146))
    img = cv.to_pil()
    rnd = random.Random(2)
    for x, y in _spots(rnd, blobs, 12, 38, 14):
        _paste_coin(img, x * k, y * k, int(rnd.choice((40, 44, 46)) * k), rnd.uniform(-18, 18))
    _sparkles(img, [(s * k, t * k, r * k, g) for s, t, r, g in ((262, 52, 12, True), (36, 70, 10, False), (286, 196, 9, True),
                                                                 (120, 26, 8, False))])
    return img


def tree_3(size=360, review=False):
    """Stage 3: a big lush tree heavy with gold coins and red pockets, with little sparkles round it (review mode:
    gold coins where the red pockets hang)."""
    k = size / 360.0
    cv = Canvas(size, size)
    c = cv.ctx
    c.scale(k, k)
    lw = 4.5
    soil = _pot(c, 180, 270, 180, 86, lw, label=True, gold_rim=True)
    trunk = [(lambda ctx: (ctx.move_to(180, soil + 2), ctx.curve_to(172, 236, 188, 206, 180, 160)), 1.0),
             (lambda ctx: (ctx.move_to(179, 214), ctx.curve_to(154, 196, 128, 184, 100, 166)), 0.55),
             (lambda ctx: (ctx.move_to(181, 200), ctx.curve_to(206, 186, 234, 176, 262, 160)), 0.55)]
    _strokes(c, trunk, 28, lw, BARK_LIGHT, BARK_DARK, 150, soil)
    blobs = [(180, 74, 62), (118, 94, 54), (244, 92, 56), (72, 136, 44), (292, 134, 46), (122, 152, 52), (240, 152, 52),
             (180, 130, 66), (180, 184, 40), (100, 56, 36), (262, 54, 36), (40, 170, 28), (320, 172, 28)]
    _crown(c, blobs, lw)
    _mound(c, 180, soil, 50, 22, lw)
    # red pockets hang on short strings below the crown's edge
    pockets = ((58, 194, -14), (128, 198, 10), (236, 198, -8), (304, 200, 14), (180, 36, 0))
    c.set_source_rgba(*OUTLINE); c.set_line_width(lw * 0.6)
    for x, y, a in pockets[:4]:
        c.move_to(x, y - 28); c.line_to(x, y - 12); c.stroke()
    img = cv.to_pil()
    rnd = random.Random(3)
    keep = [(x, y, 42) for x, y, a in pockets]
    for x, y in _spots(rnd, blobs, 20, 40, 14, keep):
        _paste_coin(img, x * k, y * k, int(rnd.choice((40, 44, 48)) * k), rnd.uniform(-20, 20))
    for x, y, a in pockets:
        if review:
            _paste_coin(img, x * k, y * k, int(46 * k), a)
        else:
            _paste_pocket(img, x * k, y * k, int(46 * k), a)
    _sparkles(img, [(s * k, t * k, r * k, g) for s, t, r, g in
                    ((30, 40, 13, True), (336, 44, 11, False), (20, 236, 10, True), (346, 246, 12, True), (144, 16, 8, False),
                     (232, 22, 9, True), (96, 116, 8, False), (266, 120, 9, False))])
    return img
