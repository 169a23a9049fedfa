#!/bin/sh
# Plays level 1 in the real window for MINUTES (default 30), restarting whenever the player is caught, and prints the
# game's resident set, live heap after a full collection, threads and descriptors each minute (also kept in CSV).
# Needs xvfb-run and xdotool (.ci/run installs them). Usage: scripts/soak.sh [MINUTES [CSV]]
set -eu
cd "$(dirname "$0")/.."
minutes=${1:-30}
csv=${2:-soak.csv}
dotnet build -c Release bench/HollowHouse.Bench >/dev/null
# A slow laptop's share of the machine: software GL on two threads.
LP_NUM_THREADS=${LP_NUM_THREADS:-2} xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet bench/HollowHouse.Bench/bin/Release/net10.0/HollowHouse.Bench.dll soak "$minutes" "$(realpath -m "$csv")"
