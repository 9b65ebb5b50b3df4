#!/usr/bin/env bash
# The particle drawing benchmark in a window under Xvfb: engine frames of 10,000 live particles against one instanced
# raw raylib draw of the same quads. Usage: bench/particles-window.sh [--particles N] [--rounds N] [--frames N]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release bench -v quiet -nologo
xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project bench -- --window-particles "$@"
