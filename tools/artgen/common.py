"""Drawing helpers shared by every sprite painter: cairo paths, gradients, outlines, text."""
import math
import cairo

OUTLINE = (0.20, 0.10, 0.08)       # the thick dark-brown outline of the whole look
FONT = "WenQuanYi Micro Hei"


def rgb(hexstr, a=1.0):
    h = hexstr.lstrip("#")
    return (int(h[0:2], 16) / 255.0, int(h[2:4], 16) / 255.0, int(h[4:6], 16) / 255.0, a)


def mix(c1, c2, t):
    c1 = c1 if len(c1) == 4 else tuple(c1) + (1.0,)
    c2 = c2 if len(c2) == 4 else tuple(c2) + (1.0,)
    return tuple(c1[i] + (c2[i] - c1[i]) * t for i in range(4))


def lighten(c, t):
    return mix(c, (1, 1, 1, c[3] if len(c) == 4 else 1), t)


def darken(c, t):
    return mix(c, (0, 0, 0, c[3] if len(c) == 4 else 1), t)


class Canvas:
    """A cairo ARGB surface of w x h pixels."""

    def __init__(self, w, h):
        self.w, self.h = w, h
        self.surface = cairo.ImageSurface(cairo.FORMAT_ARGB32, w, h)
        self.ctx = cairo.Context(self.surface)
        self.ctx.set_line_join(cairo.LINE_JOIN_ROUND)
        self.ctx.set_line_cap(cairo.LINE_CAP_ROUND)

    def to_pil(self):
        from PIL import Image
        self.surface.flush()
        data = bytes(self.surface.get_data())
        img = Image.frombuffer("RGBA", (self.w, self.h), data, "raw", "BGRa", self.surface.get_stride(), 1)
        return img.copy()


# ---------------------------------------------------------------- paths

def rrect(ctx, x, y, w, h, r):
    r = max(0.0, min(r, w / 2.0, h / 2.0))
    ctx.new_sub_path()
    ctx.arc(x + w - r, y + r, r, -math.pi / 2, 0)
    ctx.arc(x + w - r, y + h - r, r, 0, math.pi / 2)
    ctx.arc(x + r, y + h - r, r, math.pi / 2, math.pi)
    ctx.arc(x + r, y + r, r, math.pi, 3 * math.pi / 2)
    ctx.close_path()


def ellipse(ctx, cx, cy, rx, ry):
    ctx.save()
    ctx.translate(cx, cy)
    ctx.scale(max(rx, 0.01), max(ry, 0.01))
    ctx.new_sub_path()
    ctx.arc(0, 0, 1, 0, 2 * math.pi)
    ctx.restore()
    ctx.close_path()


def circle(ctx, cx, cy, r):
    ctx.new_sub_path()
    ctx.arc(cx, cy, r, 0, 2 * math.pi)
    ctx.close_path()


def star_path(ctx, cx, cy, r1, r2, n=5, rot=-math.pi / 2):
    for i in range(n * 2):
        r = r1 if i % 2 == 0 else r2
        a = rot + i * math.pi / n
        x, y = cx + r * math.cos(a), cy + r * math.sin(a)
        if i == 0:
            ctx.move_to(x, y)
        else:
            ctx.line_to(x, y)
    ctx.close_path()


def poly(ctx, pts):
    ctx.move_to(*pts[0])
    for p in pts[1:]:
        ctx.line_to(*p)
    ctx.close_path()


# ---------------------------------------------------------------- paint

def vgrad(y0, y1, c0, c1, mid=None):
    g = cairo.LinearGradient(0, y0, 0, y1)
    g.add_color_stop_rgba(0, *c0)
    if mid is not None:
        g.add_color_stop_rgba(0.5, *mid)
    g.add_color_stop_rgba(1, *c1)
    return g


def rgrad(cx, cy, r, c0, c1, fx=None, fy=None):
    g = cairo.RadialGradient(fx if fx is not None else cx, fy if fy is not None else cy, 0, cx, cy, r)
    g.add_color_stop_rgba(0, *c0)
    g.add_color_stop_rgba(1, *c1)
    return g


def fill_stroke(ctx, path, fill, lw=4.0, outline=OUTLINE):
    """Build the path, fill it (colour tuple or cairo pattern), stroke it with the dark outline."""
    ctx.new_path()
    path(ctx)
    if isinstance(fill, cairo.Pattern):
        ctx.set_source(fill)
    else:
        ctx.set_source_rgba(*fill)
    if lw > 0:
        ctx.fill_preserve()
        ctx.set_source_rgba(*(outline if len(outline) == 4 else tuple(outline) + (1,)))
        ctx.set_line_width(lw)
        ctx.stroke()
    else:
        ctx.fill()


def fill(ctx, path, paint):
    ctx.new_path()
    path(ctx)
    if isinstance(paint, cairo.Pattern):
        ctx.set_source(paint)
    else:
        ctx.set_source_rgba(*paint)
    ctx.fill()


def body(ctx, path, base, lw=4.0, top=None, bottom=None, y0=0, y1=100, shine=True):
    """Soft vertical gradient fill from a lighter top to a darker bottom, outlined."""
    top = top or lighten(base, 0.35)
    bottom = bottom or darken(base, 0.22)
    fill_stroke(ctx, path, vgrad(y0, y1, top, bottom), lw)


def shine(ctx, cx, cy, rx, ry, a=0.55):
    g = rgrad(cx, cy, max(rx, ry), (1, 1, 1, a), (1, 1, 1, 0))
    ctx.save()
    ctx.translate(cx, cy)
    ctx.scale(rx / max(rx, ry), ry / max(rx, ry))
    ctx.translate(-cx, -cy)
    ctx.new_path()
    circle(ctx, cx, cy, max(rx, ry))
    ctx.set_source(g)
    ctx.fill()
    ctx.restore()


def gloss(ctx, x, y, w, h, r, a=0.45):
    """A glossy white highlight band in the upper part of a rounded shape."""
    ctx.new_path()
    rrect(ctx, x, y, w, h, r)
    ctx.set_source(vgrad(y, y + h, (1, 1, 1, a), (1, 1, 1, 0.0)))
    ctx.fill()


def text(ctx, s, cx, cy, size, fill_top=(1, 1, 1, 1), fill_bottom=None, outline=OUTLINE, lw=None,
         bold=True, shadow=True):
    """Chunky outlined text centred on (cx, cy)."""
    ctx.save()
    ctx.select_font_face(FONT, cairo.FONT_SLANT_NORMAL,
                         cairo.FONT_WEIGHT_BOLD if bold else cairo.FONT_WEIGHT_NORMAL)
    ctx.set_font_size(size)
    ext = ctx.text_extents(s)
    x = cx - ext.width / 2 - ext.x_bearing
    y = cy - ext.height / 2 - ext.y_bearing
    lw = lw if lw is not None else max(2.0, size * 0.16)
    if shadow:
        ctx.new_path()
        ctx.move_to(x, y + size * 0.08)
        ctx.text_path(s)
        ctx.set_source_rgba(outline[0], outline[1], outline[2], 0.6)
        ctx.set_line_width(lw * 1.6)
        ctx.stroke()
    ctx.new_path()
    ctx.move_to(x, y)
    ctx.text_path(s)
    ctx.set_source_rgba(*(outline if len(outline) == 4 else tuple(outline) + (1,)))
    ctx.set_line_width(lw * 1.6)
    ctx.stroke_preserve()
    if fill_bottom is not None:
        ctx.set_source(vgrad(cy - size / 2, cy + size / 2, fill_top, fill_bottom))
    else:
        ctx.set_source_rgba(*fill_top)
    ctx.fill()
    ctx.restore()


def sparkle(ctx, cx, cy, r, col=(1, 1, 1, 0.95)):
    ctx.new_path()
    ctx.move_to(cx, cy - r)
    ctx.curve_to(cx + r * 0.12, cy - r * 0.12, cx + r * 0.12, cy - r * 0.12, cx + r, cy)
    ctx.curve_to(cx + r * 0.12, cy + r * 0.12, cx + r * 0.12, cy + r * 0.12, cx, cy + r)
    ctx.curve_to(cx - r * 0.12, cy + r * 0.12, cx - r * 0.12, cy + r * 0.12, cx - r, cy)
    ctx.curve_to(cx - r * 0.12, cy - r * 0.12, cx - r * 0.12, cy - r * 0.12, cx, cy - r)
    ctx.close_path()
    ctx.set_source_rgba(*col)
    ctx.fill()
