#!/bin/sh
# Builds data/fonts/game.ttf: WenQuanYi Micro Hei (Apache-2.0, Debian package fonts-wqy-microhei) with every
# character it has (all of GBK's hanzi, so every name a player can type into a field, and more), taken out of the
# collection as a single TrueType font without hinting or layout tables. The game rasterises only the characters
# it shows, adding each new one (a typed name) at run time.
# Needs: apt-get install -y fonts-wqy-microhei python3-fonttools
set -e
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
SRC=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
OUT="$ROOT/data/fonts"
PY=/usr/bin/python3
[ -f "$SRC" ] || { echo "missing $SRC: apt-get install -y fonts-wqy-microhei" >&2; exit 1; }
mkdir -p "$OUT"
TMP=$(mktemp)
trap 'rm -f "$TMP"' EXIT
"$PY" "$ROOT/tools/font/collect_chars.py" "$ROOT" > "$TMP"
"$PY" -m fontTools.subset "$SRC" --font-number=0 --unicodes='*' --text-file="$TMP" \
  --output-file="$OUT/game.ttf" --layout-features='' --no-hinting --desubroutinize \
  --name-IDs='*' --name-languages='*' --notdef-outline --drop-tables+=DSIG,GSUB,GPOS,GDEF
cp /usr/share/common-licenses/Apache-2.0 "$OUT/LICENSE-Apache-2.0.txt"
cat > "$OUT/LICENSE.txt" <<'TXT'
game.ttf is a subset of "WenQuanYi Micro Hei" 0.2.0-beta (Debian package fonts-wqy-microhei),
used under the Apache License, Version 2.0 (full text in LICENSE-Apache-2.0.txt).

Copyright 2008-2009, The WenQuanYi Project Board of Trustees
Copyright 2008-2009, Qianqian Fang, mozbug
Based on the Google Droid font family (Droid Sans Fallback, Droid Sans, Droid Sans Mono):
Copyright 2006-2008, Google Corporation; Steve Matteson, Ascender Corp.
Some CJK punctuation from Ume-Font: Electronic Font Open Laboratory; Wada Laboratory, University of Tokyo.

Changes: the first font of the collection as a TrueType font with all its characters (tools/font/make_font.sh);
hinting and layout tables removed.
TXT
echo "game.ttf: $(wc -c < "$OUT/game.ttf") bytes"
