#!/usr/bin/env bash
# Drives every level with the autopilot in the window (default quality, 1280x720) and prints one
# table of the bench figures, the load average beside it. Figures that machine noise barely moves
# (CPU ms, draws, triangles, allocation, collections, JIT) are the ones to compare between builds.
# Usage: bash tools/bench-levels.sh [seconds-timed] [first-level] [last-level] [build-dir]
#   build-dir: a Release output folder to time instead of building this tree (for A/B runs).
set -euo pipefail
cd "$(dirname "$0")/.."
timed=${1:-30}
first=${2:-1}
last=${3:-15}
build=${4:-}
warmup=${BENCH_WARMUP:-5}
if [ -z "$build" ]; then
  dotnet build src/game -c Release -v q -nologo >/dev/null
  build=src/game/bin/Release/net10.0
fi
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export XDG_DATA_HOME=$scratch/data XDG_STATE_HOME=$scratch/state XDG_CONFIG_HOME=$scratch/config XDG_PICTURES_DIR=$scratch/pics

echo "# $(date -u +%FT%TZ) $(uptime | sed 's/.*load/load/') build=$build timed=${timed}s warmup=${warmup}s"
printf '%-5s %6s %7s %7s %7s %7s %7s %6s %8s %6s %9s %4s %4s %4s %5s %5s %s\n' \
  level frames med_ms p99_ms cpu_med cpu_p99 proc_ms draws tris shadow alloc_B gc0 gc1 gc2 jit rssMiB load1
for level in $(seq "$first" "$last"); do
  line=$(xvfb-run -a -s "-screen 0 1280x720x24" "$build/Ridgehaul" --scene GamePlay --level "$level" --autopilot \
      --bench --bench-warmup "$warmup" --quit-after $((timed + warmup)) --prefs "$scratch/prefs-$level.json" 2>/dev/null \
      | grep '^bench:' || echo "bench: failed")
  load=$(cut -d' ' -f1 /proc/loadavg)
  echo "$line" | awk -v level="$level" -v load="$load" '
    { for (i = 2; i <= NF; i++) { split($i, kv, "="); f[kv[1]] = kv[2] } }
    END {
      if (!("frames" in f)) { printf "%-5s failed\n", level; exit }
      printf "%-5s %6s %7s %7s %7s %7s %7s %6s %8s %6s %9s %4s %4s %4s %5s %5s %s\n", level, f["frames"], f["median_ms"], f["p99_ms"],
        f["cpu_median_ms"], f["cpu_p99_ms"], f["process_cpu_ms"], f["draws"], f["triangles"], f["shadow_draws"], f["alloc_bytes_per_frame"],
        f["gc0"], f["gc1"], f["gc2"], f["jit_after_warmup"], f["peak_rss_mib"], load
    }'
done
echo "# done $(uptime | sed 's/.*load/load/')"
