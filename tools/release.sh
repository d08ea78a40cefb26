#!/usr/bin/env bash
# Builds the installable release: dist/Ridgehaul-<version>-linux-x64.tar.gz (or in the folder given).
# Self-contained for linux-x64 (no .NET needed on the player's machine) and ReadyToRun, which
# starts the game noticeably faster; not trimmed. READY_TO_RUN=false builds without it, to compare.
# The ready-made code is final (no tiering): with tiering on, the JIT kept recompiling 45-65
# methods after a level's first 10 s (every ready-made method is recompiled once it is called),
# and the level's first frame came later with the recompiling beside the load. A method without
# ready-made code is compiled once, optimised. TIERED=true builds with tiering, to compare.
set -euo pipefail
cd "$(dirname "$0")/.."

out="$(mkdir -p "${1:-dist}" && cd "${1:-dist}" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version="$(dotnet msbuild src/game/Ridgehaul.csproj -getProperty:Version)"
name="Ridgehaul-$version-linux-x64"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
root="$stage/$name"

dotnet publish src/game/Ridgehaul.csproj -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun="${READY_TO_RUN:-true}" -p:TieredCompilation="${TIERED:-false}" \
  -o "$root/game" -nologo -v quiet
dotnet run --project tools/IconTool -c Release -- "$root/icons" 256 64 >/dev/null
cp tools/release/ridgehaul.desktop tools/release/install.sh tools/release/uninstall.sh "$root/"
chmod +x "$root/install.sh" "$root/uninstall.sh" "$root/game/Ridgehaul"
ln -s game/Ridgehaul "$root/ridgehaul"

# Every file the game needs at run time must be in the folder.
for need in game/Ridgehaul game/content/vehicles/truck.json game/content/courses/level15.json game/libraylib.so icons/ridgehaul-256.png icons/ridgehaul-64.png; do
  [ -e "$root/$need" ] || { echo "release: $need is missing from the release folder" >&2; exit 1; }
done

tar -C "$stage" --sort=name --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz"
