#!/usr/bin/env bash
# Processor use of the window while nobody touches it: the app at the Earth view and the reference
# picture (redrawing at 60 Hz, and waiting for events), side by side under their own virtual
# displays. Each runs WARM seconds, then its processor time (the program and its display server)
# is read over SECONDS and printed in cores. Only the comparison within one run means anything.
#   bench/idle-cpu.sh [SECONDS] [WARM] [WIDTHxHEIGHT] [extra app options…]
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-30}; warm=${2:-8}; size=${3:-1600x900}; shift $(( $# < 3 ? $# : 3 ))
dotnet build src/Sonavera -c Release -v q -nologo >/dev/null
dotnet build bench/Sonavera.Reference -c Release -v q -nologo >/dev/null
app=src/Sonavera/bin/Release/net10.0/Sonavera
ref=bench/Sonavera.Reference/bin/Release/net10.0/Sonavera.Reference
w=${size%x*}; h=${size#*x}
tck=$(getconf CLK_TCK)
ticks() { local t=0; for p in "$@"; do t=$((t + $(awk '{print $14 + $15}' "/proc/$p/stat"))); done; echo $t; }
free_display() { local n=$1; while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done; echo $n; }
pids=()
start() {   # name display command…
  local name=$1 d=$2; shift 2
  Xvfb ":$d" -screen 0 "$((w + 64))x$((h + 64))x24" -nolisten tcp >/dev/null 2>&1 & local x=$!
  sleep 1
  DISPLAY=":$d" "$@" >/dev/null 2>&1 & local a=$!
  pids+=("$name:$x:$a")
}
d=$(free_display 140); start "app (Earth view)" "$d" "$app" --skip-intro --size "$size" "$@"
d=$(free_display $((d + 1))); start "reference, 60 Hz" "$d" "$ref" --size "$size"
d=$(free_display $((d + 1))); start "reference, waiting for events" "$d" "$ref" --size "$size" --wait-events
sleep "$warm"
declare -A t0
for e in "${pids[@]}"; do IFS=: read -r n x a <<<"$e"; t0[$n]=$(ticks "$x" "$a"); done
sleep "$secs"
for e in "${pids[@]}"; do
  IFS=: read -r n x a <<<"$e"
  t1=$(ticks "$x" "$a")
  awk -v n="$n" -v d=$((t1 - t0[$n])) -v s="$secs" -v k="$tck" 'BEGIN { printf "%-32s %.2f cores\n", n ":", d / k / s }'
done
for e in "${pids[@]}"; do IFS=: read -r n x a <<<"$e"; kill "$a" 2>/dev/null || true; sleep 0.5; kill "$x" 2>/dev/null || true; done
wait 2>/dev/null || true
