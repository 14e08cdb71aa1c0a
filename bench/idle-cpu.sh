#!/usr/bin/env bash
# Processor use of the window while nobody touches it: the app at the Earth view and the reference
# picture (redrawing at 60 Hz, and waiting for events), one after another under their own virtual
# displays. Each runs WARM seconds, then its processor time (the program and its display server)
# is read over SECONDS and printed in cores. Only the comparison within one run means anything.
#   [APP=…] [BASE=…] bench/idle-cpu.sh [SECONDS] [WARM] [WIDTHxHEIGHT] [extra app options…]
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-30}; warm=${2:-8}; size=${3:-1600x900}; shift $(( $# < 3 ? $# : 3 ))
dotnet build src/Sonavera -c Release -v q -nologo >/dev/null
dotnet build bench/Sonavera.Reference -c Release -v q -nologo >/dev/null
app=${APP:-src/Sonavera/bin/Release/net10.0/Sonavera}
ref=bench/Sonavera.Reference/bin/Release/net10.0/Sonavera.Reference
w=${size%x*}; h=${size#*x}
tck=$(getconf CLK_TCK)
ticks() { local t=0; for p in "$@"; do t=$((t + $(awk '{print $14 + $15}' "/proc/$p/stat"))); done; echo $t; }
measure() {   # name command…: WARM seconds, then the processor time over SECONDS, in cores
  local name=$1; shift
  local d=140; while [ -e "/tmp/.X11-unix/X$d" ] || [ -e "/tmp/.X$d-lock" ]; do d=$((d + 1)); done
  Xvfb ":$d" -screen 0 "$((w + 64))x$((h + 64))x24" -nolisten tcp >/dev/null 2>&1 & local x=$!
  sleep 1
  DISPLAY=":$d" "$@" >/dev/null 2>&1 & local a=$!
  sleep "$warm"
  local t0; t0=$(ticks "$x" "$a")
  sleep "$secs"
  local t1; t1=$(ticks "$x" "$a")
  kill "$a" 2>/dev/null || true; wait "$a" 2>/dev/null || true
  kill "$x" 2>/dev/null || true; wait "$x" 2>/dev/null || true
  awk -v n="$name" -v d=$((t1 - t0)) -v s="$secs" -v k="$tck" 'BEGIN { printf "%-32s %.2f cores\n", n ":", d / k / s }'
}
# One after another: side by side they would take processor time from each other.
measure "app (Earth view)" "$app" --skip-intro --size "$size" "$@"
# BASE=path/to/another/build/Sonavera measures that build too (before against after).
if [ -n "${BASE:-}" ]; then measure "app, BASE build" "$BASE" --skip-intro --size "$size" "$@"; fi
measure "reference, 60 Hz" "$ref" --size "$size"
measure "reference, waiting for events" "$ref" --size "$size" --wait-events
