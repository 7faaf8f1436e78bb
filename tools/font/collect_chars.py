#!/usr/bin/python3
"""Writes the character set of the game font (one big UTF-8 text) to stdout.

Set (beyond all the characters of the font, see make_font.sh) = printable ASCII + every GB2312 character (symbols, level-1 and level-2 hanzi)
    + CJK symbols/punctuation + full-width forms + a few common typographic marks
    + every character found in data/**/*.txt, data/**/*.json and string literals of src/**/*.cs.
"""
import os
import re
import sys
import unicodedata

root = sys.argv[1] if len(sys.argv) > 1 else "."
chars = set()
chars.update(chr(c) for c in range(0x20, 0x7F))
for b1 in range(0xA1, 0xF8):
    for b2 in range(0xA1, 0xFF):
        try:
            chars.add(bytes([b1, b2]).decode("gb2312"))
        except UnicodeDecodeError:
            pass
chars.update(chr(c) for c in range(0x3000, 0x3040))   # CJK symbols and punctuation
chars.update(chr(c) for c in range(0xFF01, 0xFF5F))   # full-width ASCII
chars.update(chr(c) for c in range(0xFFE0, 0xFFE7))   # full-width signs (yen, pound ...)
chars.update("\u00a5\u00b7\u00d7\u00f7\u2014\u2026\u2018\u2019\u201c\u201d\u2022\u2103\u2190\u2191\u2192\u2193\u2605\u2606\u25cf\u25cb\u00a9\u00ae\u2122")

literal = re.compile(r'"(?:[^"\\\n]|\\.)*"')
for sub, exts in (("data", (".txt", ".json")), ("src", (".cs",))):
    base = os.path.join(root, sub)
    for dirpath, dirnames, filenames in os.walk(base):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for fn in filenames:
            if not fn.endswith(exts):
                continue
            try:
                text = open(os.path.join(dirpath, fn), encoding="utf-8-sig").read()
            except (UnicodeDecodeError, OSError):
                continue
            if fn.endswith(".cs"):
                text = "".join(m.group(0) for m in literal.finditer(text))
            chars.update(ch for ch in text if ord(ch) >= 0x20 and unicodedata.category(ch) not in ("Cc", "Cf", "Zl", "Zp", "Cs"))

# Control characters and lone surrogates never go into the font.
sys.stdout.write("".join(sorted(c for c in chars if ord(c) >= 0x20 and not 0xD800 <= ord(c) <= 0xDFFF)))
