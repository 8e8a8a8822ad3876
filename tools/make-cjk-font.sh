#!/usr/bin/env bash
# Makes the interface font content/Fonts/wqy-microhei-subset.ttf once: a subset of WenQuanYi Micro Hei
# (Apache-2.0) with Latin text and every CJK character the game shows: those in src/ and content/ text files
# and in content/Fonts/extra-chars.txt (texts not in the code yet). Run it again after adding new Chinese
# texts. Needs Debian's fonts-wqy-microhei (downloaded, not installed) and fonttools (pyftsubset).
set -euo pipefail
cd "$(dirname "$0")/.."
out=content/Fonts
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
command -v pyftsubset >/dev/null || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonttools >/dev/null; }
(cd "$work" && apt-get download fonts-wqy-microhei >/dev/null 2>&1 && dpkg-deb -x fonts-wqy-microhei_*.deb x)
ttc=$(find "$work/x" -name 'wqy-microhei.ttc' | head -1)
[ -n "$ttc" ] || { echo "wqy-microhei.ttc not found in the package" >&2; exit 1; }
# every character outside ASCII/Latin-1 that a source or content text uses, plus the extra list
python3 - "$work/chars.txt" <<'PY'
import os, sys
chars = set()
for root in ("src", "content"):
    for d, _, files in os.walk(root):
        if "/bin" in d or "/obj" in d:
            continue
        for f in files:
            if f.endswith((".cs", ".lua", ".xml", ".txt", ".json", ".byte")):
                try:
                    text = open(os.path.join(d, f), encoding="utf-8").read()
                except (UnicodeDecodeError, OSError):
                    continue
                chars.update(c for c in text if 0x2E80 <= ord(c) <= 0x9FFF or 0xFF00 <= ord(c) <= 0xFFEF)
open(sys.argv[1], "w", encoding="utf-8").write("".join(sorted(chars)))
print(len(chars), "CJK characters")
PY
pyftsubset "$ttc" --font-number=0 --text-file="$work/chars.txt" \
  --unicodes="U+0020-007E,U+00A0-00FF,U+2010-2027,U+2030-203A,U+20AC,U+3000-303F,U+FF01-FF5E" \
  --layout-features='*' --no-hinting --desubroutinize --output-file="$out/wqy-microhei-subset.ttf"
{
  echo "wqy-microhei-subset.ttf is a subset (only some glyphs kept, hinting removed) of WenQuanYi Micro Hei"
  echo "0.2.0-beta, made by tools/make-cjk-font.sh from Debian's fonts-wqy-microhei. Licensed under the Apache"
  echo "License 2.0 (the upstream font is dual-licensed Apache-2.0 or GPL-3+ with font exception; Apache-2.0 is"
  echo "chosen here). Upstream copyright notice:"
  echo
  sed -n '/^Files: \*/,/^License:/p' "$work/x/usr/share/doc/fonts-wqy-microhei/copyright" | sed '1d;$d' | sed 's/^ *//; s/^\.$//'
  echo
  cat /usr/share/common-licenses/Apache-2.0
} > "$out/LICENSE-WenQuanYi.txt"
ls -l "$out/wqy-microhei-subset.ttf"
