"""Sprite registry, shelf packer and atlas writer (PNG + index JSON)."""
import json
import os
import shutil
import subprocess

from PIL import Image

PAD = 2
MAX_SIZE = 2048


class Registry:
    def __init__(self):
        self.sprites = {}      # name -> dict(atlas, img, border, pivot)
        self.order = []

    def add(self, atlas, name, canvas_or_img, border=(0, 0, 0, 0), pivot=(0.5, 0.5), trim=False):
        if name in self.sprites:
            raise ValueError("duplicate sprite name " + name)
        img = canvas_or_img.to_pil() if hasattr(canvas_or_img, "to_pil") else canvas_or_img
        if trim:
            bbox = img.getbbox()
            if bbox:
                img = img.crop(bbox)
        self.sprites[name] = dict(atlas=atlas, img=img, border=list(border), pivot=list(pivot))
        self.order.append(name)
        return img

    def names(self, atlas=None):
        return [n for n in self.order if atlas is None or self.sprites[n]["atlas"] == atlas]


def _pack(items, width):
    """Shelf packing, tallest first. items: list of (name, w, h). Returns {name: (x, y)}, used height."""
    items = sorted(items, key=lambda t: (-t[2], -t[1], t[0]))
    pos = {}
    x = y = shelf_h = 0
    for name, w, h in items:
        if w + PAD > width:
            raise ValueError("sprite %s wider than atlas" % name)
        if x + w + PAD > width:
            y += shelf_h
            x = shelf_h = 0
        pos[name] = (x + PAD // 2, y + PAD // 2)
        x += w + PAD
        shelf_h = max(shelf_h, h + PAD)
    return pos, y + shelf_h


def _pow2(v):
    p = 64
    while p < v:
        p *= 2
    return p


def write_atlas(reg, atlas, out_dir):
    names = reg.names(atlas)
    items = [(n, reg.sprites[n]["img"].width, reg.sprites[n]["img"].height) for n in names]
    area = sum((w + PAD) * (h + PAD) for _, w, h in items)
    width = _pow2(max(256, max(w for _, w, _ in items) + PAD))
    while width < MAX_SIZE and width * MAX_SIZE < area * 1.1:
        width *= 2
    while True:
        pos, used = _pack(items, width)
        if used <= MAX_SIZE or width >= MAX_SIZE:
            break
        width *= 2
    height = (used + 63) // 64 * 64
    if height > MAX_SIZE:
        raise ValueError("atlas %s overflows: needs %dx%d" % (atlas, width, used))
    sheet = Image.new("RGBA", (width, height), (0, 0, 0, 0))
    index = {"name": atlas, "texture": atlas + ".png", "width": width, "height": height, "sprites": []}
    for n in sorted(names):
        s = reg.sprites[n]
        x, y = pos[n]
        sheet.paste(s["img"], (x, y))
        index["sprites"].append({"name": n, "x": x, "y": y, "w": s["img"].width, "h": s["img"].height,
                                 "border": s["border"], "pivot": s["pivot"]})
    png = os.path.join(out_dir, atlas + ".png")
    sheet.save(png, optimize=True)
    # the UI atlas keeps its full colours: its gradients band without dithering, and dithering noise turns into
    # streaks where a 9-slice centre is stretched
    if atlas != "ui":
        _shrink_png(png)
    with open(os.path.join(out_dir, atlas + ".json"), "w", encoding="utf-8") as f:
        json.dump(index, f, ensure_ascii=False, indent=1)
        f.write("\n")
    return width, height, os.path.getsize(png)


def _shrink_png(path):
    """Palette-quantise the atlas (pngquant when present, else Pillow) to keep the repo small."""
    if shutil.which("pngquant"):
        r = subprocess.run(["pngquant", "--force", "--skip-if-larger", "--quality=40-95", "--speed", "1",
                            "--output", path, "--", path], capture_output=True)
        if r.returncode in (0, 98, 99):
            return
    img = Image.open(path).convert("RGBA")
    q = img.quantize(colors=256, method=Image.Quantize.FASTOCTREE, dither=Image.Dither.FLOYDSTEINBERG)
    q.save(path, optimize=True)
