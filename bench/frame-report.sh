#!/usr/bin/env bash
# Runs the real game under Xvfb (software OpenGL) in the Game scene with a crowd of walkers for a
# fixed time and prints its frame report.
#   bench/frame-report.sh [enemies=50] [seconds=30] [rays=100] [scene=Game]
# Each run uses its own display (xvfb-run -a) and a throw-away data folder.
set -euo pipefail
cd "$(dirname "$0")/.."
enemies=${1:-50}
seconds=${2:-30}
rays=${3:-100}
scene=${4:-Game}

# DEEPLIGHT_EXE runs an already built game (say, a copy of an older build) instead of building this tree.
exe=${DEEPLIGHT_EXE:-src/Deeplight/bin/Release/net10.0/Deeplight}
[ -n "${DEEPLIGHT_EXE:-}" ] || dotnet build src/Deeplight -c Release -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

env -u WAYLAND_DISPLAY XDG_CONFIG_HOME="$work/config" \
    xvfb-run -a -s "-screen 0 1280x720x24" \
    "$exe" --scene "$scene" --enemies "$enemies" --rays "$rays" --seconds "$seconds" \
           --frame-report "$work/report.txt" --data-dir "$work/data" >"$work/out.txt" 2>&1 || {
    echo "The game failed:"; cat "$work/out.txt"; exit 1; }
echo "scene $scene, $enemies walkers, $rays rays, $seconds s at 1280x720 under Xvfb:"
cat "$work/report.txt"
