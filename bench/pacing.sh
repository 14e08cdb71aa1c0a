#!/usr/bin/env bash
# The spacing of the app's drawn frames at the Earth view under a virtual display: at the full rate
# (held as if input arrived) and at the ambient rate (nothing touched), in rounds. Prints each run
# and, per rate, the mean over the rounds of the 90th percentile of the interval between drawn
# frames as a share of its median (1.00 is perfectly even). The machine may be shared: each run
# ends with how many cores the whole machine kept busy meanwhile (this run included); repeat runs.
# BASE=path/to/another/build/Sonavera measures that build in the same rounds (before against after).
#   [APP=…] [BASE=…] bench/pacing.sh [SECONDS] [ROUNDS] [WIDTHxHEIGHT] [extra app options…]
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-12}; rounds=${2:-3}; size=${3:-1600x900}; shift $(( $# < 3 ? $# : 3 ))
dotnet build src/Sonavera -c Release -v q -nologo >/dev/null
app=${APP:-src/Sonavera/bin/Release/net10.0/Sonavera}
base=${BASE:-}
w=${size%x*}; h=${size#*x}
# A run that printed no figures (the display can be lost on a busy machine) is tried again, twice
# at most; a round still missing a figure is left out of the means.
xvfb-run -a -s "-screen 0 $((w + 64))x$((h + 64))x24" bash -c '
  busy() { awk '"'"'/^cpu / { print $2 + $3 + $4 + $7 + $8 }'"'"' /proc/stat; }
  figures() {
    local out="" b0 b1 t0 t1
    for try in 1 2 3; do
      b0=$(busy); t0=$(date +%s.%N)
      out=$("$@" 2>/dev/null | grep "^Frame pacing over")
      b1=$(busy); t1=$(date +%s.%N)
      [ -n "$out" ] && break
    done
    [ -n "$out" ] && out="$out; machine busy $(awk -v b=$((b1 - b0)) -v t0=$t0 -v t1=$t1 -v k=$(getconf CLK_TCK) '"'"'BEGIN { printf "%.1f", b / k / (t1 - t0) }'"'"') cores"
    echo "$out"
  }
  for r in $(seq 1 '"$rounds"'); do
    for mode in active ambient; do
      echo "app $mode $(figures '"$app"' --skip-intro --size '"$size"' --bench-pacing '"$secs"' $mode '"$*"')"
      if [ -n "'"$base"'" ]; then echo "base $mode $(figures '"$base"' --skip-intro --size '"$size"' --bench-pacing '"$secs"' $mode '"$*"')"; fi
    done
  done' | tee /dev/stderr | awk '
  function ratio(s) { if (!match(s, /\(([0-9.]+) of the median\)/)) return 0; return substr(s, RSTART + 1, RLENGTH - 16) + 0 }
  { r = ratio($0); if (r == 0) { missing[$1 " " $2]++; next } sum[$1 " " $2] += r; n[$1 " " $2]++ }
  END {
    split("app active,app ambient,base active,base ambient", keys, ",")
    for (i = 1; i <= 4; i++) {
      k = keys[i]
      if (n[k] > 0) printf "%-13s p90 / median of the interval between drawn frames, mean over %d runs: %.2f\n", k ":", n[k], sum[k] / n[k]
      if (missing[k] > 0) printf "%-13s %d runs printed no figures; left out\n", k ":", missing[k]
    }
  }'
