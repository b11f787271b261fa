#!/usr/bin/env bash
# Cold start of the desktop executable to its first frame, beside a trivial console program: each run is a new
# process that draws one frame and quits, timed from launch to exit. Prints the median of each.
#   bash bench/ColdStart/cold-start.sh [runs]
# The window runs need a display (run under xvfb-run -a, or with DISPLAY set); without one only headless is timed.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet new console -o "$work/trivial" -n Trivial >/dev/null
dotnet publish "$work/trivial" -c Release -o "$work/trivial-out" -nologo -v q >/dev/null
dotnet publish src/Game.Desktop -c Release -p:PublishReadyToRun=false -o "$work/jit" -nologo -v q >/dev/null
dotnet publish src/Game.Desktop -c Release -o "$work/shipped" -nologo -v q >/dev/null

median() {
  local times=() start end
  for ((i = 0; i < runs; i++)); do
    start=$(date +%s%N)
    "$@" >/dev/null 2>&1
    end=$(date +%s%N)
    times+=($(((end - start) / 1000000)))
  done
  printf '%s\n' "${times[@]}" | sort -n | awk '{ t[NR] = $1 } END { print t[int((NR + 1) / 2)] }'
}

printf '%-34s %s\n' "run ($runs each)" "median ms"
printf '%-34s %s\n' "trivial console" "$(median dotnet "$work/trivial-out/Trivial.dll")"
for build in jit shipped; do
  printf '%-34s %s\n' "$build, headless, 1 frame" "$(median dotnet "$work/$build/Game.Desktop.dll" --headless --frames 1 --data-dir "$work/data-$build-h")"
  if [ -n "${DISPLAY:-}" ]; then
    printf '%-34s %s\n' "$build, window, 1 frame" "$(median dotnet "$work/$build/Game.Desktop.dll" --frames 1 --data-dir "$work/data-$build-w")"
  fi
done
