#!/usr/bin/env bash
# The app's Earth-view frame against the reference picture, in interleaved rounds under one
# virtual display: prints each round and the ratios (app / reference) of the median wall time and
# of the processor time per frame. The machine may be shared: only the ratios mean anything.
#   bench/frame-ratio.sh [WIDTHxHEIGHT] [ROUNDS] [FRAMES] [extra app options…]
set -euo pipefail
cd "$(dirname "$0")/.."
size=${1:-1600x900}; rounds=${2:-4}; frames=${3:-300}; shift $(( $# < 3 ? $# : 3 ))
dotnet build src/Sonavera -c Release -v q -nologo >/dev/null
dotnet build bench/Sonavera.Reference -c Release -v q -nologo >/dev/null
app=${APP:-src/Sonavera/bin/Release/net10.0/Sonavera}
ref=bench/Sonavera.Reference/bin/Release/net10.0/Sonavera.Reference
w=${size%x*}; h=${size#*x}
line() { grep -o 'median [0-9.]* ms.*processor time [0-9.]*' | sed -E 's/median ([0-9.]+) ms.*processor time ([0-9.]+)/\1 \2/'; }
xvfb-run -a -s "-screen 0 $((w + 64))x$((h + 64))x24" bash -c '
  for r in $(seq 1 '"$rounds"'); do
    a=$('"$app"' --skip-intro --size '"$size"' --bench-frames '"$frames"' '"$*"' 2>/dev/null | grep "^Frame time")
    b=$('"$ref"' --size '"$size"' --bench-frames '"$frames"' | grep "^Frame time")
    echo "app $a"; echo "ref $b"
  done' | tee /dev/stderr | awk '
  /^app/ { match($0, /median [0-9.]+/); am[++n] = substr($0, RSTART + 7, RLENGTH - 7); match($0, /processor time [0-9.]+/); ac[n] = substr($0, RSTART + 15, RLENGTH - 15) }
  /^ref/ { match($0, /median [0-9.]+/); rm[n] = substr($0, RSTART + 7, RLENGTH - 7); match($0, /processor time [0-9.]+/); rc[n] = substr($0, RSTART + 15, RLENGTH - 15) }
  END { for (i = 1; i <= n; i++) { wr = am[i] / rm[i]; cr = ac[i] / rc[i]; printf "round %d: wall %.2f, processor %.2f\n", i, wr, cr; sw += wr; sc += cr }
        printf "mean over %d rounds: wall %.2f, processor %.2f (app / reference)\n", n, sw / n, sc / n }'
