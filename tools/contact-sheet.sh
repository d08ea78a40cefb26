#!/usr/bin/env bash
# A contact sheet of every course: one shot at the start and one at the finish per level, taken with
# CourseTool view, tiled five settings by three levels (start | finish) into one PNG.
# Usage: bash tools/contact-sheet.sh [out-dir]   (needs xvfb-run; writes out-dir/sheet.png and the single shots)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/contact-sheet}
mkdir -p "$out"
export XDG_DATA_HOME="$out/data" XDG_STATE_HOME="$out/state" XDG_CONFIG_HOME="$out/config" XDG_PICTURES_DIR="$out/pictures"
dotnet build tools/CourseTool -c Release -v q -nologo >/dev/null
shot() {
  local level=$1 where=$2 height=5 back=12
  # The finish from higher and farther back, so the depot round it is in the picture.
  if [[ $where == finish ]]; then height=9; back=24; fi
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/CourseTool -c Release --no-build -- view --level "$level" \
    --at "$where" --height "$height" --back "$back" --prefs "$out/prefs-$level-$where.json" \
    --screenshot "$out/level$level-$where.png" --after 4 --quit-after 6 >/dev/null 2>&1 \
    || echo "level $level $where: no shot" >&2
}
for level in $(seq 1 15); do
  for where in 0 finish; do
    shot "$level" "$where" &
  done
  # Three levels at a time: the machine is shared.
  if (( level % 3 == 0 )); then wait; fi
done
wait
python3 tools/contact_sheet.py "$out" "$out/sheet.png"
echo "contact sheet: $out/sheet.png"
