#!/usr/bin/env bash
# Rebuilds assets/Resources/Fonts/NotoSansSC-Bold-Subset.ttf from Debian's Noto CJK collection.
# Run by hand (not in CI) after changing the character set; needs:
#   apt-get update && apt-get install -y fonts-noto-cjk python3-fonttools
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
extra=()
# Han characters used by the shipped Chinese texts are always kept, even outside GB2312 level 1.
while IFS= read -r -d '' f; do extra+=("$f"); done < <(find "$root/assets/Resources" -type f -name '*String*' -print0 2>/dev/null)
/usr/bin/python3 "$root/tools/FontSubset/subset_font.py" \
  --out "$root/assets/Resources/Fonts/NotoSansSC-Bold-Subset.ttf" \
  ${extra[@]+--chars-from "${extra[@]}"}
