#!/usr/bin/env bash
# Resident memory at the Earth view, the app against the reference picture: both run side by side
# in one virtual display at the same window size for SECONDS, then the resident set (VmRSS) of
# each is read, in interleaved rounds. The app is its published form (as tools/package.sh makes
# it; into out/startup-app) unless APP names another build; its content server is unreachable
# and its data folder fresh. Prints each round, the anonymous and file-backed parts, and the ratio
# of the medians. BASE times another build of the app in the same rounds.
#   [APP=…] [BASE=…] bench/memory.sh [ROUNDS] [SECONDS] [WIDTHxHEIGHT]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}; secs=${2:-15}; size=${3:-1600x900}
if [ -z "${APP:-}" ]; then
  dotnet publish src/Sonavera -c Release -r linux-x64 --self-contained -p:DebugType=none -o out/startup-app -v q -nologo >/dev/null
fi
dotnet build bench/Sonavera.Reference -c Release -v q -nologo >/dev/null
export APP_BIN=${APP:-out/startup-app/Sonavera} REF_BIN=bench/Sonavera.Reference/bin/Release/net10.0/Sonavera.Reference
export BASE_BIN=${BASE:-} SECS=$secs SIZE=$size ROUNDS=$rounds
w=${size%x*}; h=${size#*x}
xvfb-run -a -s "-screen 0 $((w + 64))x$((h + 64))x24" bash -c '
  rss() { awk "/^VmRSS|^RssAnon|^RssFile/ { printf \"%d \", \$2 / 1024 }" /proc/$1/status; }
  one() {
    local name=$1; shift
    local dir; dir=$(mktemp -d)
    "$@" >/dev/null 2>&1 &
    local pid=$!
    sleep "$SECS"
    if kill -0 $pid 2>/dev/null; then echo "$name $(rss $pid)"; kill $pid; else echo "$name failed"; fi
    wait $pid 2>/dev/null || true
    rm -rf "$dir"
  }
  for r in $(seq 1 "$ROUNDS"); do
    one app env SONAVERA_ContentBaseUrl=http://127.0.0.1:9/ "$APP_BIN" --skip-intro --size "$SIZE" --data-dir "$(mktemp -d)"
    if [ -n "$BASE_BIN" ]; then one base env SONAVERA_ContentBaseUrl=http://127.0.0.1:9/ "$BASE_BIN" --skip-intro --size "$SIZE" --data-dir "$(mktemp -d)"; fi
    one ref "$REF_BIN" --size "$SIZE"
  done' | awk '
  function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }; return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
  $2 == "failed" { print $1 " failed"; next }
  /^app/  { na++; a[na] = $2; printf "app  RSS %d MB (anonymous %d, file %d)\n", $2, $3, $4 }
  /^base/ { nb++; b[nb] = $2; printf "base RSS %d MB (anonymous %d, file %d)\n", $2, $3, $4 }
  /^ref/  { nr++; r[nr] = $2; printf "ref  RSS %d MB (anonymous %d, file %d)\n", $2, $3, $4 }
  END {
    ma = median(a, na); mr = median(r, nr)
    printf "median over %d rounds: app %d MB, reference %d MB; app / reference %.2f\n", na, ma, mr, ma / mr
    if (nb) { mb = median(b, nb); printf "median: base %d MB; base / reference %.2f, app / base %.2f\n", mb, mb / mr, ma / mb }
  }'
