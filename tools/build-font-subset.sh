#!/usr/bin/env bash
# Rebuilds content/fonts/GobbleSans-{Regular,Bold}.otf and OFL.txt from Debian's Noto Sans CJK.
# Run again whenever the game's texts change (language pack, tools/font-text.txt, texts in the sources).
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc ] || need+=(fonts-noto-cjk)
/usr/bin/python3 -c 'import fontTools' 2>/dev/null || need+=(python3-fonttools)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    apt-get update -qq && apt-get install -y -qq "${need[@]}"
  else
    echo "missing: ${need[*]} (sudo apt-get install -y ${need[*]})" >&2
    exit 1
  fi
fi

# Debian's Python, where python3-fonttools lives (a pyenv python3 may shadow it).
exec /usr/bin/python3 tools/font_subset.py
