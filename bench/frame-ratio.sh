#!/usr/bin/env bash
# The app's Earth-view frame against the reference picture, in interleaved rounds under one
# virtual display: prints each round and the ratios (app / reference) of the median wall time and
# of the processor time per frame. The machine may be shared: only the ratios mean anything.
# BASE=path/to/another/build/Sonavera times that build in the same rounds (before against after).
#   [APP=…] [BASE=…] bench/frame-ratio.sh [WIDTHxHEIGHT] [ROUNDS] [FRAMES] [extra app options…]
set -euo pipefail
cd "$(dirname "$0")/.."
size=${1:-1600x900}; rounds=${2:-4}; frames=${3:-300}; shift $(( $# < 3 ? $# : 3 ))
dotnet build src/Sonavera -c Release -v q -nologo >/dev/null
dotnet build bench/Sonavera.Reference -c Release -v q -nologo >/dev/null
app=${APP:-src/Sonavera/bin/Release/net10.0/Sonavera}
ref=bench/Sonavera.Reference/bin/Release/net10.0/Sonavera.Reference
base=${BASE:-}
w=${size%x*}; h=${size#*x}
xvfb-run -a -s "-screen 0 $((w + 64))x$((h + 64))x24" bash -c '
  for r in $(seq 1 '"$rounds"'); do
    echo "app $('"$app"' --skip-intro --size '"$size"' --bench-frames '"$frames"' '"$*"' 2>/dev/null | grep "^Frame time")"
    if [ -n "'"$base"'" ]; then echo "base $('"$base"' --skip-intro --size '"$size"' --bench-frames '"$frames"' '"$*"' 2>/dev/null | grep "^Frame time")"; fi
    echo "ref $('"$ref"' --size '"$size"' --bench-frames '"$frames"' | grep "^Frame time")"
  done' | tee /dev/stderr | awk '
  function num(s, key) { match(s, key " [0-9.]+"); return substr(s, RSTART + length(key) + 1, RLENGTH - length(key) - 1) }
  /^app/  { n++; am[n] = num($0, "median"); ac[n] = num($0, "processor time") }
  /^base/ { bm[n] = num($0, "median"); bc[n] = num($0, "processor time"); hasb = 1 }
  /^ref/  { rm[n] = num($0, "median"); rc[n] = num($0, "processor time") }
  END {
    for (i = 1; i <= n; i++) {
      wr = am[i] / rm[i]; cr = ac[i] / rc[i]; sw += wr; sc += cr
      line = sprintf("round %d: app / reference wall %.2f, processor %.2f", i, wr, cr)
      if (hasb) { bw = bm[i] / rm[i]; bp = bc[i] / rc[i]; sbw += bw; sbc += bp; line = line sprintf("; base / reference wall %.2f, processor %.2f", bw, bp) }
      print line
    }
    printf "mean over %d rounds: app / reference wall %.2f, processor %.2f\n", n, sw / n, sc / n
    if (hasb) printf "mean over %d rounds: base / reference wall %.2f, processor %.2f; app / base wall %.2f, processor %.2f\n", n, sbw / n, sbc / n, sw / sbw, sc / sbc
  }'
