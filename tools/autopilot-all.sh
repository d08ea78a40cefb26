#!/usr/bin/env bash
# Lets the autopilot drive every level with both vehicles, headless, and prints one result line each.
# Usage: bash tools/autopilot-all.sh [first-level] [last-level]
# RESTARTS=N restarts each level N times (3 s of driving apart) before the run that counts, so a
# course loaded again in the same process can be checked against a fresh one.
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-15}
restarts=()
if [ "${RESTARTS:-0}" -gt 0 ]; then restarts=(--bench --bench-restarts "$RESTARTS"); fi
dotnet build src/game -v q -nologo >/dev/null
prefs=$(mktemp -d)
trap 'rm -rf "$prefs"' EXIT
for level in $(seq "$first" "$last"); do
  for vehicle in truck atv; do
    dotnet run --project src/game --no-build -- --scene GamePlay --level "$level" --vehicle "$vehicle" \
      --headless --autopilot --quit-after 1200 "${restarts[@]}" --prefs "$prefs/$level-$vehicle.json" 2>/dev/null | grep '^result:' \
      || echo "result: level=$level vehicle=$vehicle outcome=error"
  done
done
