#!/usr/bin/env bash
# Runs whole headless autoplay runs side by side and counts how they went.
#
#   bench/autoplay-runs.sh [-n RUNS] [-f FRAMES] [-o DIR] CASE...
#
# CASE is MAP:PROFILE[:SEED[:TIER]]; PROFILE is "fresh" (an empty data folder) or "copy" (a copy of
# this user's saves and settings). Each case runs RUNS times at once (default 1); a run counts as good
# when it exits 0 with at least three jobs completed. Logs stay in DIR (default a new temporary folder).
# A headless run steps a fixed frame time, so with map, seed, tier and saves given nearly every run
# goes the same way (now and then one parts from the rest in the traffic). A fresh data folder without
# a TIER gets the tier the first start picks from timing the machine, which drops on a busy machine:
# such runs vary with the load. Give a TIER and several seeds to compare builds case for case;
# 1:fresh:1:3 and 1:fresh:1:2 are two different cases.
set -euo pipefail
runs=1 frames=30000 out=""
while getopts "n:f:o:" opt; do
  case $opt in
    n) runs=$OPTARG ;;
    f) frames=$OPTARG ;;
    o) out=$OPTARG ;;
    *) echo "usage: $0 [-n RUNS] [-f FRAMES] [-o DIR] MAP:fresh|copy[:SEED[:TIER]]..." >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -gt 0 ] || { echo "usage: $0 [-n RUNS] [-f FRAMES] [-o DIR] MAP:fresh|copy[:SEED[:TIER]]..." >&2; exit 2; }
root=$(cd "$(dirname "$0")/.." && pwd)
out=${out:-$(mktemp -d -t emberline-autoplay.XXXXXX)}
mkdir -p "$out"
saves=${XDG_DATA_HOME:-$HOME/.local/share}/emberline

dotnet build "$root/src/Emberline" -v q -nologo >/dev/null
for c in "$@"; do
  IFS=: read -r map profile seed tier <<<"$c"
  case $profile in fresh|copy) ;; *) echo "unknown profile in $c" >&2; exit 2 ;; esac
  for i in $(seq 1 "$runs"); do
    name="map$map-$profile${seed:+-seed$seed}${tier:+-tier$tier}-$i"
    data="$out/$name.data"
    rm -rf "$data" && mkdir -p "$data"
    if [ "$profile" = copy ] && [ -d "$saves" ]; then
      cp "$saves"/prefs.* "$saves"/settings.json "$data"/ 2>/dev/null || true
    fi
    (
      set +e
      dotnet run --no-build --project "$root/src/Emberline" -- --autoplay "$map" --headless \
        --frames "$frames" --data "$data" ${seed:+--seed "$seed"} ${tier:+--tier "$tier"} >"$out/$name.log" 2>&1
      echo "exit $?" >>"$out/$name.log"
    ) &
  done
done
wait

good=0 total=0 completed=0 failed=0
for log in "$out"/*.log; do
  line=$(grep -E "jobs completed" "$log" | tail -1 || true)
  code=$(tail -1 "$log")
  c=$(awk '{print $1}' <<<"$line"); f=$(awk '{print $4}' <<<"$line")
  total=$((total + 1)); completed=$((completed + ${c:-0})); failed=$((failed + ${f:-0}))
  if [ "$code" = "exit 0" ] && [ "${c:-0}" -ge 3 ]; then good=$((good + 1)); fi
  printf '%-28s %s / %s\n' "$(basename "$log" .log)" "${line:-no totals}" "$code"
done
echo "$good of $total runs good; $completed jobs completed, $failed failed; logs in $out"
