#!/usr/bin/env bash
# Time to the first frame, whole process, the app against the reference picture, in interleaved
# rounds under one virtual display. The app is its published form (self-contained, ReadyToRun, as
# tools/package.sh makes it; into out/startup-app) unless APP names another build. It runs in its
# start-up measurement mode (the intro
# skipped, it quits once the Earth view has been drawn; its content server unreachable, a fresh
# data folder each round); the reference draws one frame and quits. Each round prints both wall
# times (process start to exit) and the app's own figure (process start to the drawn frame); the
# last line is the ratio of the medians. The machine may be shared: only the ratio means anything.
#   [APP=path/to/Sonavera] [BASE=path/to/another/Sonavera] bench/startup.sh [ROUNDS] [WIDTHxHEIGHT]
# BASE times a second build of the app in the same rounds (before against after).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-8}; size=${2:-1600x900}
if [ -z "${APP:-}" ]; then
  dotnet publish src/Sonavera -c Release -r linux-x64 --self-contained -p:DebugType=none -o out/startup-app -v q -nologo >/dev/null
fi
dotnet build bench/Sonavera.Reference -c Release -v q -nologo >/dev/null
app=${APP:-out/startup-app/Sonavera}
ref=bench/Sonavera.Reference/bin/Release/net10.0/Sonavera.Reference
base=${BASE:-}
w=${size%x*}; h=${size#*x}
export APP_BIN=$app REF_BIN=$ref BASE_BIN=$base ROUNDS=$rounds SIZE=$size
xvfb-run -a -s "-screen 0 $((w + 64))x$((h + 64))x24" bash -c '
  ms() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }
  one_app() {
    local bin=$1 dir; dir=$(mktemp -d)
    local t0; t0=$(date +%s%N)
    local out code=0; out=$(SONAVERA_StartupProbe=true SONAVERA_ContentBaseUrl=http://127.0.0.1:9/ "$bin" --skip-intro --size "$SIZE" --data-dir "$dir" 2>&1) || code=$?
    local took; took=$(ms "$t0")
    local own; own=$(echo "$out" | sed -n "s/^Startup: first Earth frame drawn \([0-9]*\) ms.*/\1/p")
    if [ "$code" -ne 0 ] || [ -z "$own" ]; then echo "failed $code $(echo "$out" | tail -1)" >&2; echo "$took x"; else echo "$took $own"; fi
    rm -rf "$dir"
  }
  for r in $(seq 1 "$ROUNDS"); do
    echo "app $(one_app "$APP_BIN")"
    if [ -n "$BASE_BIN" ]; then echo "base $(one_app "$BASE_BIN")"; fi
    t0=$(date +%s%N); "$REF_BIN" --size "$SIZE" --frames 1 >/dev/null 2>&1; echo "ref $(ms "$t0")"
  done' | awk '
  function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }; return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
  /^app/  { if ($3 == "x") { bad = 1; line = "round: the app failed"; next } bad = 0; na++; aw[na] = $2; ao[na] = $3; line = sprintf("round %d: app %d ms (its own figure %s ms)", na, $2, $3) }
  /^base/ { if (bad || $3 == "x") next; nb++; bw[nb] = $2; line = line sprintf(", base %d ms", $2) }
  /^ref/  { if (bad) { print line; next } nr++; rw[nr] = $2; print line sprintf(", reference %d ms", $2) }
  END {
    ma = median(aw, na); mr = median(rw, nr)
    printf "median over %d rounds: app %d ms, reference %d ms; app / reference %.2f\n", na, ma, mr, ma / mr
    if (nb) { mb = median(bw, nb); printf "median over %d rounds: base %d ms; base / reference %.2f, app / base %.2f\n", nb, mb, mb / mr, ma / mb }
  }'
