"""Effects: merge burst, glows, light rays, banners, bullets, hit bursts and muzzle flashes per bullet type."""
import math

from common import (Canvas, rgb, lighten, darken, rrect, ellipse, circle, star_path, poly,
                    fill_stroke, fill, vgrad, rgrad, shine, text, sparkle, OUTLINE)

# bullet / fire type k follows hero archetype k (see heroes.ARCHETYPES)
# index = BulletType / FireType: 0 arrow (sword, bow, knight), 1 magic orb, 2 shuriken, 3 blaster bolt, 4 javelin,
# 5 pebble, 6 cannonball, 7 lightning
BULLET_ORDER = [1, 2, 5, 3, 4, 0, 6, 7]
BULLET_COLS = ["#C8C8D0", "#E8C07A", "#7FD8FF", "#FF7A3C", "#D8E2EC", "#B8C4D0", "#3A3A4A", "#FFE14D"]
FLASH_COLS = ["#FFF0A0", "#FFFFFF", "#9BE8FF", "#FFB040", "#FFFFFF", "#E0E8FF", "#FF9A30", "#FFF060"]


def glow(size=128, col=(1, 0.95, 0.6)):
    cv = Canvas(size, size)
    fill(cv.ctx, lambda ctx: circle(ctx, size / 2, size / 2, size / 2),
         rgrad(size / 2, size / 2, size / 2, (col[0], col[1], col[2], 0.9), (col[0], col[1], col[2], 0)))
    return cv


def rays(size=320, n=14, col=(1, 0.92, 0.5)):
    cv = Canvas(size, size)
    c = cv.ctx
    cx = cy = size / 2
    for i in range(n):
        a = i * 2 * math.pi / n
        c.new_path()
        c.move_to(cx, cy)
        c.arc(cx, cy, size / 2, a - math.pi / n * 0.45, a + math.pi / n * 0.45)
        c.close_path()
        c.set_source(rgrad(cx, cy, size / 2, (col[0], col[1], col[2], 0.75), (col[0], col[1], col[2], 0)))
        c.fill()
    return cv


def ring(size=160, col=(1, 0.9, 0.4)):
    cv = Canvas(size, size)
    c = cv.ctx
    c.new_path(); c.arc(size / 2, size / 2, size / 2 - 10, 0, 2 * math.pi)
    c.set_source_rgba(col[0], col[1], col[2], 0.5); c.set_line_width(14); c.stroke()
    c.new_path(); c.arc(size / 2, size / 2, size / 2 - 10, 0, 2 * math.pi)
    c.set_source_rgba(1, 1, 1, 0.95); c.set_line_width(5); c.stroke()
    return cv


def star_small(size=40, col="#FFE14D"):
    cv = Canvas(size, size)
    fill_stroke(cv.ctx, lambda ctx: star_path(ctx, size / 2, size / 2 + 1, size / 2 - 3, size / 4 - 1),
                vgrad(0, size, rgb("#FFFBD0"), rgb(col)), 2.4)
    return cv


def sparkle_sprite(size=48):
    cv = Canvas(size, size)
    sparkle(cv.ctx, size / 2, size / 2, size / 2 - 2)
    return cv


def flash(size=140):
    cv = Canvas(size, size)
    c = cv.ctx
    fill(c, lambda ctx: star_path(ctx, size / 2, size / 2, size / 2, size / 7, 8, rot=0),
         rgrad(size / 2, size / 2, size / 2, (1, 1, 1, 1), (1, 0.9, 0.4, 0)))
    return cv


def cloud(w=220, h=110):
    cv = Canvas(w, h)
    c = cv.ctx

    def p(ctx):
        circle(ctx, 60, 66, 34); circle(ctx, 110, 50, 42); circle(ctx, 160, 66, 34); rrect(ctx, 30, 60, 160, 40, 20)
    c.push_group()
    fill(c, p, (1, 1, 1, 1))
    c.pop_group_to_source()
    c.paint_with_alpha(0.9)
    return cv


def banner(label, w=520, h=150, top="#FF6A5A", bottom="#B81E2A", txt_top="#FFF6A0", txt_bottom="#FFB020"):
    cv = Canvas(w, h)
    c = cv.ctx
    for sd in (0, 1):
        x = 6 if sd == 0 else w - 86
        pts = [(x, 40), (x + 80, 40), (x + 80, 126), (x, 126), (x + 26, 83)] if sd == 0 else \
              [(x, 40), (x + 80, 40), (x + 54, 83), (x + 80, 126), (x, 126)]
        fill_stroke(c, lambda ctx, p=pts: poly(ctx, p), darken(rgb(bottom), 0.2), 4)
    fill_stroke(c, lambda ctx: rrect(ctx, 46, 14, w - 92, h - 40, 24), vgrad(14, h - 26, lighten(rgb(top), 0.2), rgb(bottom), mid=rgb(top)), 5)
    c.new_path(); rrect(c, 58, 24, w - 116, 24, 12); c.set_source(vgrad(24, 48, (1, 1, 1, 0.45), (1, 1, 1, 0))); c.fill()
    text(c, label, w / 2, h / 2 - 8, 64, rgb(txt_top), rgb(txt_bottom), darken(rgb(bottom), 0.5), lw=5)
    return cv


def warning_strip(w=96, h=72):
    cv = Canvas(w, h)
    c = cv.ctx
    c.rectangle(0, 0, w, h)
    c.set_source(vgrad(0, h, (0.9, 0.1, 0.1, 0.0), (0.9, 0.1, 0.1, 0.0), mid=(0.95, 0.15, 0.1, 0.85)))
    c.fill()
    c.set_source_rgba(1, 0.85, 0.2, 0.9)
    for x in range(-h, w, 32):
        c.move_to(x, h * 0.3); c.line_to(x + 16, h * 0.3); c.line_to(x + 16 + h * 0.4, h * 0.7); c.line_to(x + h * 0.4, h * 0.7); c.close_path()
    c.fill()
    return cv


def bullet(index):
    k = BULLET_ORDER[index]
    col = rgb(BULLET_COLS[k])
    if k == 0:   # pebble
        cv = Canvas(28, 28)
        fill_stroke(cv.ctx, lambda ctx: ellipse(ctx, 14, 14, 10, 9), rgrad(10, 10, 14, lighten(col, 0.5), darken(col, 0.3)), 3)
    elif k == 1:  # arrow (points right: +x is the flight axis)
        cv = Canvas(64, 20)
        c = cv.ctx
        c.set_source_rgba(*OUTLINE); c.set_line_width(5); c.move_to(6, 10); c.line_to(50, 10); c.stroke()
        c.set_source_rgba(*col); c.set_line_width(2.5); c.move_to(6, 10); c.line_to(50, 10); c.stroke()
        fill_stroke(c, lambda ctx: poly(ctx, [(62, 10), (48, 3), (48, 17)]), rgb("#D8E2EC"), 2.4)
        fill_stroke(c, lambda ctx: poly(ctx, [(4, 3), (14, 10), (4, 17), (10, 10)]), rgb("#F0443A"), 2)
    elif k == 2:  # magic orb with a tail
        cv = Canvas(64, 36)
        c = cv.ctx
        fill(c, lambda ctx: (ctx.move_to(4, 18), ctx.curve_to(20, 6, 36, 8, 46, 18), ctx.curve_to(36, 28, 20, 30, 4, 18), ctx.close_path()),
             (0.5, 0.85, 1, 0.55))
        fill_stroke(c, lambda ctx: circle(ctx, 46, 18, 12), rgrad(43, 15, 14, (1, 1, 1, 1), col), 3)
    elif k == 3:  # blaster bolt
        cv = Canvas(48, 22)
        c = cv.ctx
        fill_stroke(c, lambda ctx: rrect(ctx, 3, 4, 42, 14, 7), vgrad(4, 18, lighten(col, 0.6), col), 2.6)
        fill(c, lambda ctx: rrect(ctx, 20, 7, 20, 5, 2.5), (1, 1, 1, 0.9))
    elif k == 4:  # javelin
        cv = Canvas(80, 20)
        c = cv.ctx
        fill_stroke(c, lambda ctx: rrect(ctx, 4, 7, 56, 6, 3), vgrad(7, 13, rgb("#C98A4B"), rgb("#7A4A22")), 2.4)
        fill_stroke(c, lambda ctx: poly(ctx, [(58, 2), (78, 10), (58, 18)]), vgrad(2, 18, (1, 1, 1, 1), col), 2.4)
    elif k == 5:  # shuriken
        cv = Canvas(40, 40)
        fill_stroke(cv.ctx, lambda ctx: star_path(ctx, 20, 20, 17, 6, 4, rot=0.3), vgrad(3, 37, (1, 1, 1, 1), col), 2.8)
        fill(cv.ctx, lambda ctx: circle(ctx, 20, 20, 3.5), rgb("#2B2D42"))
    elif k == 6:  # cannonball
        cv = Canvas(40, 40)
        fill_stroke(cv.ctx, lambda ctx: circle(ctx, 20, 20, 15), rgrad(15, 14, 20, rgb("#8A8AA0"), col), 3.2)
        shine(cv.ctx, 14, 13, 6, 4, 0.7)
    else:  # lightning segment (stretched by the beam bullet)
        cv = Canvas(96, 28)
        c = cv.ctx
        pts = [(2, 14), (20, 6), (34, 18), (52, 6), (66, 20), (82, 8), (94, 14)]
        for wdt, colr in ((9, (1, 0.85, 0.2, 0.45)), (5, (1, 0.95, 0.4, 1)), (2, (1, 1, 1, 1))):
            c.set_source_rgba(*colr); c.set_line_width(wdt); c.move_to(*pts[0])
            for p in pts[1:]:
                c.line_to(*p)
            c.stroke()
    return cv


def hit(index, size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    col = rgb(FLASH_COLS[BULLET_ORDER[index]])
    cx = cy = size / 2
    fill(c, lambda ctx: circle(ctx, cx, cy, size / 2 - 2), rgrad(cx, cy, size / 2, (col[0], col[1], col[2], 0.8), (col[0], col[1], col[2], 0)))
    fill_stroke(c, lambda ctx: star_path(ctx, cx, cy, size * 0.36, size * 0.16, 7, rot=0.2), vgrad(0, size, (1, 1, 1, 1), col), 3)
    return cv


def muzzle(index, frame, size=72):
    cv = Canvas(size, size)
    c = cv.ctx
    col = rgb(FLASH_COLS[BULLET_ORDER[index]])
    cx = cy = size / 2
    r = size * (0.42 if frame == 1 else 0.3)
    fill(c, lambda ctx: circle(ctx, cx, cy, r), rgrad(cx, cy, r, (1, 1, 1, 0.95), (col[0], col[1], col[2], 0)))
    fill(c, lambda ctx: star_path(ctx, cx, cy, r, r * 0.35, 6, rot=0.25 * frame), (col[0], col[1], col[2], 0.8))
    return cv


def coin_small(size=44):
    import ui
    return ui.coin(size)


def crit_burst(size=140):
    cv = Canvas(size, size)
    fill_stroke(cv.ctx, lambda ctx: star_path(ctx, size / 2, size / 2, size / 2 - 4, size / 3, 12, rot=0),
                vgrad(0, size, rgb("#FFF06A"), rgb("#FF6A1C")), 3.5)
    return cv


def smoke(size=96):
    cv = Canvas(size, size)
    c = cv.ctx
    c.push_group()
    for dx, dy, r in ((-16, 8, 20), (14, 10, 18), (0, -8, 24), (-4, 16, 16)):
        fill(c, lambda ctx, dx=dx, dy=dy, r=r: circle(ctx, size / 2 + dx, size / 2 + dy, r),
             rgrad(size / 2 + dx - 5, size / 2 + dy - 6, r + 6, (1, 1, 1, 1), (0.82, 0.84, 0.9, 1)))
    c.pop_group_to_source()
    c.paint_with_alpha(0.85)
    return cv
