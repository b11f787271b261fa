#!/usr/bin/env bash
# Cold start of the desktop executable to its first frame, beside a trivial console program: each run is a new
# process that draws one frame and quits, timed from launch to exit (so the shutdown is in the figure too). The
# runs of one round take turns, so a change in the machine's load falls on all of them alike. Prints the median
# of each and the load average before and after.
#   bash bench/ColdStart/cold-start.sh [runs]
# Builds timed: "build", the Release build output that `dotnet run` and the CI's window checks start (its code is
# compiled as it first runs); "plain", a publish of plain assemblies; "shipped", the default publish (its own
# runtime, compiled ahead of time with the game).
# The window runs need a display (run under xvfb-run -a, or with DISPLAY set); without one only headless is timed.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet new console -o "$work/trivial" -n Trivial >/dev/null
dotnet publish "$work/trivial" -c Release -o "$work/trivial-out" -nologo -v q >/dev/null
dotnet build src/Game.Desktop -c Release -nologo -v q >/dev/null
dotnet publish src/Game.Desktop -c Release -p:PublishReadyToRun=false -o "$work/plain" -nologo -v q >/dev/null
dotnet publish src/Game.Desktop -c Release -o "$work/shipped" -nologo -v q >/dev/null

names=("trivial console")
commands=("dotnet $work/trivial-out/Trivial.dll")
for build in build plain shipped; do
  case $build in
    build) exe="dotnet src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll" ;;
    plain) exe="dotnet $work/plain/Game.Desktop.dll" ;;
    shipped) exe="$work/shipped/Game.Desktop" ;;
  esac
  names+=("$build, headless, 1 frame")
  commands+=("$exe --headless --frames 1 --data-dir $work/data-$build-h")
  if [ -n "${DISPLAY:-}" ]; then
    names+=("$build, window, 1 frame")
    commands+=("$exe --frames 1 --data-dir $work/data-$build-w")
  fi
done

declare -A times
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
for ((i = 0; i < runs; i++)); do
  for c in "${!commands[@]}"; do
    start=$(date +%s%N)
    ${commands[$c]} >/dev/null 2>&1
    end=$(date +%s%N)
    times[$c]+="$(((end - start) / 1000000)) "
  done
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"

printf '%-34s %s\n' "run ($runs each)" "median ms"
for c in "${!commands[@]}"; do
  median=$(tr ' ' '\n' <<<"${times[$c]}" | grep . | sort -n | awk '{ t[NR] = $1 } END { print t[int((NR + 1) / 2)] }')
  printf '%-34s %s\n' "${names[$c]}" "$median"
done
