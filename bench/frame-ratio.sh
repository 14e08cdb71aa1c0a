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
# A run that printed no figures (the display can be lost on a busy machine) is tried again, twice
# at most; a round still missing a figure is left out of the means.
xvfb-run -a -s "-screen 0 $((w + 64))x$((h + 64))x24" bash -c '
  figures() { local out=""; for try in 1 2 3; do out=$("$@" 2>/dev/null | grep "^Frame time"); [ -n "$out" ] && break; done; echo "$out"; }
  for r in $(seq 1 '"$rounds"'); do
    echo "app $(figures '"$app"' --skip-intro --size '"$size"' --bench-frames '"$frames"' '"$*"')"
    if [ -n "'"$base"'" ]; then echo "base $(figures '"$base"' --skip-intro --size '"$size"' --bench-frames '"$frames"' '"$*"')"; fi
    echo "ref $(figures '"$ref"' --size '"$size"' --bench-frames '"$frames"')"
  done' | tee /dev/stderr | awk '
  function num(s, key) { if (!match(s, key " [0-9.]+")) return 0; return substr(s, RSTART + length(key) + 1, RLENGTH - length(key) - 1) }
  /^app/  { n++; am[n] = num($0, "median"); ac[n] = num($0, "processor time") }
  /^base/ { bm[n] = num($0, "median"); bc[n] = num($0, "processor time"); hasb = 1 }
  /^ref/  { rm[n] = num($0, "median"); rc[n] = num($0, "processor time") }
  END {
    for (i = 1; i <= n; i++) {
      if (am[i] == 0 || rm[i] == 0 || (hasb && bm[i] == 0)) { printf "round %d: a run printed no figures; left out\n", i; continue }
      k++; wr = am[i] / rm[i]; cr = ac[i] / rc[i]; sw += wr; sc += cr
      line = sprintf("round %d: app / reference wall %.2f, processor %.2f", i, wr, cr)
      if (hasb) { bw = bm[i] / rm[i]; bp = bc[i] / rc[i]; sbw += bw; sbc += bp; line = line sprintf("; base / reference wall %.2f, processor %.2f", bw, bp) }
      print line
    }
    if (k == 0) { print "no round has all its figures"; exit 1 }
    printf "mean over %d rounds: app / reference wall %.2f, processor %.2f\n", k, sw / k, sc / k
    if (hasb) printf "mean over %d rounds: base / reference wall %.2f, processor %.2f; app / base wall %.2f, processor %.2f\n", k, sbw / k, sbc / k, sw / sbw, sc / sbc
  }'
