#!/usr/bin/env bash
# The drawing benchmark in a window under Xvfb: engine frames against one instanced raw raylib draw of the same cubes.
# Usage: bench/draw-window.sh [--parts N] [--rounds N] [--frames N] [--shots DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release bench -v quiet -nologo
for parts in 1000 5000; do
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project bench -- --window-draw --parts "$parts" "$@"
done
