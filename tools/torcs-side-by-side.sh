#!/usr/bin/env bash
# Times Ridgehaul and TORCS (a Debian peer: quick race on dirt-1, five robot cars) side by side on
# this machine, in interleaved runs (Ridgehaul, TORCS, Ridgehaul, ...), with the same tool for both:
# Mesa's frame-time dump. Each run is measured from 32 s to 62 s after launch, the dump's last frame
# anchored at the process's exit. Prints one line per run and the ratios, with the load average.
# Not part of CI; needs `apt-get install torcs xdotool xvfb`.
# Usage: bash tools/torcs-side-by-side.sh [pairs] [levels] [build-dir]
#   e.g. bash tools/torcs-side-by-side.sh 3 "15 12"
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-3}
levels=${2:-15 12}
build=${3:-}
from=32
to=62
command -v xdotool >/dev/null || { echo "needs xdotool (apt-get install xdotool)"; exit 2; }
[ -x /usr/games/torcs ] || { echo "needs TORCS (apt-get install torcs)"; exit 2; }
if [ -z "$build" ]; then
  dotnet build src/game -c Release -v q -nologo >/dev/null
  build=src/game/bin/Release/net10.0
fi
build=$(cd "$build" && pwd)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# A private home for TORCS with the package's setup, 1280x720, dirt-1, robots only, ten laps.
torcs_home=$scratch/torcs-home
mkdir -p "$torcs_home/.torcs"
(cd /usr/share/games/torcs && HOME=$torcs_home bash /usr/lib/x86_64-linux-gnu/torcs/setup_linux.sh "$torcs_home/.torcs" >/dev/null)
sed -i -e 's/<attnum name="x" val="[0-9]*"\/>/<attnum name="x" val="1280"\/>/' \
       -e 's/<attnum name="y" val="[0-9]*"\/>/<attnum name="y" val="720"\/>/' "$torcs_home/.torcs/config/screen.xml"
race=$torcs_home/.torcs/config/raceman/quickrace.xml
python3 - "$race" <<'PY'
import re, sys
path = sys.argv[1]
s = open(path).read()
tracks = s[s.index('<section name="Tracks">'):s.index('<section name="Races">')]
new = re.sub(r'(<attstr name="name" val=")[^"]*', r'\g<1>dirt-1', tracks, count=1)
new = re.sub(r'(<attstr name="category" val=")[^"]*', r'\g<1>dirt', new, count=1)
s = s.replace(tracks, new)
s = re.sub(r'(<attnum name="laps" val=")[^"]*', r'\g<1>10', s)
# The human's seat goes to the robot bt; the camera follows a robot.
s = s.replace('<attstr name="focused module" val="human"/>', '<attstr name="focused module" val="berniw"/>')
s = re.sub(r'(<attnum name="focused idx" val=")[^"]*', r'\g<1>4', s)
s = re.sub(r'<attnum name="idx" val="1"/>(\s*)<attstr name="module" val="human"/>',
           r'<attnum name="idx" val="1"/>\1<attstr name="module" val="bt"/>', s)
open(path, 'w').write(s)
PY

hud() { echo "GALLIUM_HUD=frametime GALLIUM_HUD_VISIBLE=false GALLIUM_HUD_PERIOD=0 GALLIUM_HUD_DUMP_DIR=$1"; }

# figures DUMP LAUNCH EXIT: median and p99 of the frames that ended between $from and $to s after launch.
figures() {
  awk -v launch="$2" -v exit_at="$3" -v from="$from" -v to="$to" '
    { ms[NR] = $1 }
    END {
      t = exit_at; n = 0
      for (i = NR; i >= 1; i--) {
        since = t - launch
        if (since >= from && since <= to) v[++n] = ms[i]
        t -= ms[i] / 1000
      }
      if (n == 0) { print "frames=0 median_ms=0 p99_ms=0"; exit }
      # insertion sort is fine for a few thousand frames
      for (i = 2; i <= n; i++) { x = v[i]; j = i - 1; while (j > 0 && v[j] > x) { v[j + 1] = v[j]; j-- } v[j + 1] = x }
      p = int(n * 0.99 + 0.999999); if (p < 1) p = 1; if (p > n) p = n
      printf "frames=%d median_ms=%.2f p99_ms=%.2f\n", n, v[int(n / 2) + 1], v[p]
    }' "$1"
}

run_ridgehaul() { # LEVEL DUMPDIR
  local prefs=$scratch/prefs-$RANDOM.json
  env $(hud "$2") XDG_DATA_HOME=$scratch/data XDG_STATE_HOME=$scratch/state XDG_CONFIG_HOME=$scratch/config \
    XDG_PICTURES_DIR=$scratch/pics xvfb-run -a -s "-screen 0 1280x720x24" \
    "$build/Ridgehaul" --scene GamePlay --level "$1" --autopilot --bench --quit-after $((to + 2)) --prefs "$prefs" >/dev/null 2>&1 || true
}

run_torcs() { # DUMPDIR
  cat > "$scratch/torcs-drive.sh" <<SH
#!/usr/bin/env bash
cd "$torcs_home"
env $(hud "$1") HOME="$torcs_home" ALSOFT_DRIVERS=null setsid /usr/games/torcs >/dev/null 2>&1 &
pid=\$!
sleep 8
# No window manager: give the window the keyboard, then Race, Quick Race, New Race.
for w in \$(xdotool search --name . 2>/dev/null); do xdotool windowfocus \$w 2>/dev/null || true; done
for k in 1 2 3; do xdotool key Return; sleep 2; done
sleep $((to + 2 - 14))
kill -- -\$pid 2>/dev/null || kill \$pid 2>/dev/null || true
wait \$pid 2>/dev/null || true
SH
  chmod +x "$scratch/torcs-drive.sh"
  xvfb-run -a -s "-screen 0 1280x720x24" "$scratch/torcs-drive.sh" >/dev/null 2>&1 || true
}

echo "# $(date -u +%FT%TZ) $(uptime | sed 's/.*load/load/') build=$build, frames from ${from}s to ${to}s after launch"
for level in $levels; do
  rh_med=(); rh_p99=(); tc_med=(); tc_p99=()
  for pair in $(seq "$pairs"); do
    for who in ridgehaul torcs; do
      dump=$scratch/dump-$level-$pair-$who
      rm -rf "$dump"; mkdir -p "$dump"
      launch=$(date +%s.%N)
      if [ $who = ridgehaul ]; then run_ridgehaul "$level" "$dump"; else run_torcs "$dump"; fi
      exit_at=$(date +%s.%N)
      file=$(ls "$dump"/frametime* 2>/dev/null | head -1 || true)
      line=$( [ -n "$file" ] && figures "$file" "$launch" "$exit_at" || echo "frames=0 median_ms=0 p99_ms=0")
      echo "level=$level pair=$pair $who $line $(cut -d' ' -f1-3 /proc/loadavg)"
      med=$(echo "$line" | sed 's/.*median_ms=\([0-9.]*\).*/\1/'); p99=$(echo "$line" | sed 's/.*p99_ms=\([0-9.]*\).*/\1/')
      if [ $who = ridgehaul ]; then rh_med+=("$med"); rh_p99+=("$p99"); else tc_med+=("$med"); tc_p99+=("$p99"); fi
    done
    i=$((pair - 1))
    awk -v l="$level" -v p="$pair" -v a="${rh_med[$i]}" -v b="${tc_med[$i]}" -v c="${rh_p99[$i]}" -v d="${tc_p99[$i]}" \
      'BEGIN { printf "level=%s pair=%s ratio median=%.2f p99=%.2f (Ridgehaul/TORCS; targets 0.67 and 0.5)\n", l, p, (b > 0 ? a / b : 0), (d > 0 ? c / d : 0) }'
  done
done
echo "# done $(uptime | sed 's/.*load/load/')"
