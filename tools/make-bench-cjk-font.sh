#!/usr/bin/env bash
# Makes the CJK font of the glyph atlas benchmark, build/bench/wqy-microhei-cjk3000.ttf: the first 3,000 CJK
# ideographs (from U+4E00) of WenQuanYi Micro Hei (Apache-2.0) with ASCII, so a benchmark can fill atlases with
# as many distinct glyphs as a long Chinese chat does. Not shipped: only the benchmark reads it. Needs Debian's
# fonts-wqy-microhei (downloaded, not installed) and fonttools (pyftsubset).
set -euo pipefail
cd "$(dirname "$0")/.."
out=build/bench
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
command -v pyftsubset >/dev/null || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonttools >/dev/null; }
(cd "$work" && apt-get download fonts-wqy-microhei >/dev/null 2>&1 && dpkg-deb -x fonts-wqy-microhei_*.deb x)
ttc=$(find "$work/x" -name 'wqy-microhei.ttc' | head -1)
[ -n "$ttc" ] || { echo "wqy-microhei.ttc not found in the package" >&2; exit 1; }
pyftsubset "$ttc" --font-number=0 --unicodes="U+0020-007E,U+4E00-5BFF" --no-hinting --desubroutinize \
  --output-file="$work/wide.ttf"
# keep exactly the first 3,000 ideographs the font has
# the python that runs pyftsubset has fonttools
py=$(head -1 "$(command -v pyftsubset)" | sed "s/^#! *//")
"$py" - "$work/wide.ttf" "$work/codes.txt" <<'PY'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
codes = sorted(c for c in cmap if c >= 0x4E00)[:3000]
if len(codes) < 3000:
    sys.exit("the font has only %d ideographs from U+4E00" % len(codes))
open(sys.argv[2], "w").write(",".join("U+%04X" % c for c in codes))
PY
pyftsubset "$ttc" --font-number=0 --unicodes="U+0020-007E,$(cat "$work/codes.txt")" --no-hinting --desubroutinize \
  --output-file="$out/wqy-microhei-cjk3000.ttf"
ls -l "$out/wqy-microhei-cjk3000.ttf"
