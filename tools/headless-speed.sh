#!/usr/bin/env bash
# How many times faster than real time the autopilot drives a level headless: simulated seconds
# over wall seconds from the process's start (start-up and scene load included), from the result
# line, for one or more builds run in turn so that the machine's load falls on all of them alike.
# The load average goes beside each run.
# Usage: bash tools/headless-speed.sh [rounds] [level] [vehicle] [game-binary ...]
#   game-binary: a built Ridgehaul (e.g. src/game/bin/Release/net10.0/Ridgehaul or an unpacked
#   release's game/Ridgehaul); none given builds this tree in Release and times that.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
level=${2:-15}
vehicle=${3:-truck}
shift $(($# < 3 ? $# : 3))
builds=("$@")
if [ ${#builds[@]} -eq 0 ]; then
  dotnet build src/game -c Release -v q -nologo >/dev/null
  builds=(src/game/bin/Release/net10.0/Ridgehaul)
fi
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export XDG_DATA_HOME=$scratch/data XDG_STATE_HOME=$scratch/state XDG_CONFIG_HOME=$scratch/config XDG_PICTURES_DIR=$scratch/pics

echo "# $(date -u +%FT%TZ) level=$level vehicle=$vehicle $(uptime | sed 's/.*load/load/')"
for round in $(seq "$rounds"); do
  for i in "${!builds[@]}"; do
    line=$("${builds[$i]}" --scene GamePlay --level "$level" --vehicle "$vehicle" --headless --autopilot \
        --quit-after 1200 --prefs "$scratch/prefs-$round-$i.json" 2>/dev/null | grep '^result:' || echo "result: failed")
    load=$(cut -d' ' -f1 /proc/loadavg)
    echo "$line" | awk -v round="$round" -v build="${builds[$i]}" -v load="$load" '
      { for (i = 2; i <= NF; i++) { split($i, kv, "="); f[kv[1]] = kv[2] } }
      END {
        if (!("wall_seconds" in f) || f["wall_seconds"] <= 0) { printf "round %d %s failed\n", round, build; exit }
        printf "round %d x%.1f sim=%s wall=%s load1=%s %s\n", round, f["sim_seconds"] / f["wall_seconds"], f["sim_seconds"], f["wall_seconds"], load, build
      }'
  done
done
