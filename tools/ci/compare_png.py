"""Compares screenshots with reference thumbnails within a tolerance. Standard library only.

    compare_png.py check SHOT.png REFERENCE.png   exit 1 when the shot differs from the reference beyond the tolerance
    compare_png.py make SHOT.png REFERENCE.png    write the reference thumbnail of a shot

Both pictures are reduced to a thumbnail of 4x4-pixel block means (so small shifts of animated pixels even out);
a shot passes when the mean difference per channel stays under MEAN_LIMIT and under SPOT_SHARE of the thumbnail's
pixels differ by more than SPOT_LIMIT in some channel.
"""
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from png_check import read_png  # noqa: E402

BLOCK = 4
MEAN_LIMIT = 6.0
SPOT_LIMIT = 60
SPOT_SHARE = 0.04


def thumbnail(path):
    """(w, h, rows of RGB bytes) of block means; a thumbnail PNG (written by "make") is read as it is."""
    w, h, bpp, rows = read_png(path)
    if path.endswith(".thumb.png"):
        return w, h, [bytes(r[x] for x in range(len(r)) if x % bpp < 3) for r in rows]
    tw, th = w // BLOCK, h // BLOCK
    out = []
    for ty in range(th):
        line = bytearray(tw * 3)
        block_rows = rows[ty * BLOCK:(ty + 1) * BLOCK]
        for tx in range(tw):
            for ch in range(3):
                s = 0
                for r in block_rows:
                    base = tx * BLOCK * bpp + ch
                    for k in range(BLOCK):
                        s += r[base + k * bpp]
                line[tx * 3 + ch] = s // (BLOCK * BLOCK)
        out.append(bytes(line))
    return tw, th, out


def write_png(path, w, h, rows):
    raw = b"".join(b"\x00" + r for r in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def compare(shot, reference):
    w1, h1, a = thumbnail(shot)
    w2, h2, b = thumbnail(reference)
    if (w1, h1) != (w2, h2):
        return False, "size %dx%d, reference %dx%d" % (w1, h1, w2, h2)
    total, spots = 0, 0
    for ra, rb in zip(a, b):
        for x in range(0, len(ra), 3):
            d = [abs(ra[x + c] - rb[x + c]) for c in range(3)]
            total += sum(d)
            if max(d) > SPOT_LIMIT:
                spots += 1
    n = w1 * h1
    mean = total / (n * 3)
    share = spots / n
    ok = mean <= MEAN_LIMIT and share <= SPOT_SHARE
    return ok, "mean difference %.2f (limit %.1f), %.1f%% of the picture changed (limit %.0f%%)" % (
        mean, MEAN_LIMIT, share * 100, SPOT_SHARE * 100)


def main(argv):
    if len(argv) != 4 or argv[1] not in ("check", "make"):
        print(__doc__)
        return 2
    mode, shot, reference = argv[1:]
    if mode == "make":
        w, h, rows = thumbnail(shot)
        os.makedirs(os.path.dirname(os.path.abspath(reference)), exist_ok=True)
        write_png(reference, w, h, rows)
        print("reference %s: %dx%d" % (reference, w, h))
        return 0
    if not os.path.exists(reference):
        print("%s: no reference %s (make it with: compare_png.py make SHOT %s)" % (shot, reference, reference))
        return 1
    ok, how = compare(shot, reference)
    print("%s against %s: %s -> %s" % (os.path.basename(shot), os.path.basename(reference), how, "ok" if ok else "DIFFERS"))
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv))
