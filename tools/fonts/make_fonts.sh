#!/usr/bin/env bash
# Rebuilds assets/fonts from Debian's Noto Sans CJK collection:
# one subset face per script, plus the licence the faces ship under.
# Needs: apt-get install -y fonts-noto-cjk python3-fonttools (the system python; it carries fontTools).
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
collection=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
python=/usr/bin/python3
out="$root/assets/fonts"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

[ -f "$collection" ] || { echo "missing $collection (apt-get install fonts-noto-cjk)" >&2; exit 1; }
mkdir -p "$out"
"$python" "$root/tools/fonts/charset.py" "$work/chars.txt"

# Face numbers inside the collection: 0 JP, 2 SC, 3 TC.
for pair in TC:3 SC:2 JP:0; do
  name="${pair%%:*}"
  "$python" -m fontTools.subset "$collection" --font-number="${pair##*:}" \
    --text-file="$work/chars.txt" --no-hinting --layout-features='' \
    --name-IDs='*' --name-languages='*' --notdef-outline \
    --output-file="$out/GameSans-$name.otf"
  echo "GameSans-$name.otf: $(du -h "$out/GameSans-$name.otf" | cut -f1)"
done

# The faces' own copyright notice with the reserved name, then the licence text from the Debian package.
{
  "$python" -c "from fontTools.ttLib import TTFont; print(TTFont('$out/GameSans-TC.otf')['name'].getDebugName(0).rstrip('.') + \", with Reserved Font Name 'Source'.\")"
  echo "GameSans-TC.otf, GameSans-SC.otf and GameSans-JP.otf are subsets of Noto Sans CJK TC, SC and JP."
  echo
  awk 'prev == "" && $0 == "License: SIL-1.1" { on = 1; next } on && !/^ / { exit } on { print } { prev = $0 }' \
    /usr/share/doc/fonts-noto-cjk/copyright | sed -e 's/^ //' -e 's/^\.$//'
} > "$out/OFL.txt"
