#!/usr/bin/env bash
# Cold start of the desktop executable to its main menu, and its frame times through a match, in the window; or
# headless, the frame times and the main thread's allocated bytes through whole matches.
#   xvfb-run -a -s "-screen 0 1280x800x24" bash bench/FrameTimes/frame-times.sh [runs] [menu|match|both|cpu|stalls]
#   bash bench/FrameTimes/frame-times.sh [runs] headless
#   bash bench/FrameTimes/frame-times.sh [runs] sites
# Both use a returning profile (made once headless by the automatic road, copied fresh for every run) and the
# start-up hook of this folder, loaded through DOTNET_STARTUP_HOOKS, so the builds run unchanged.
# Menu: each run is timed from launch to the hook's line, printed once the first frame with the main menu has
# been drawn (the hook then quits); the builds take turns each round. Prints the medians and the load average.
# Match: one automatic road per build at a fixed step of 1/60 s; the hook prints the match's frame times, paced
# to the window's 60 frames a second as a player sees them, then again without the wait (what a frame costs).
# Cpu: [runs] rounds, each the window library alone clearing and showing frames of the game's window size as fast
# as it can (bench/ColdStart/BareWindow), with the software renderer's own thread count and with the game's, and then
# every build's match without the wait, taking turns: the processor time of a match frame beside that of a bare
# frame, with the match frame's draw calls and state changes.
# Stalls: [runs] rounds, each every build's automatic road in the window (its wait for the frame rate off, so a
# frame's time is its cost) and then headless, at a fixed step of 1/60 s; the hook prints every frame over 1/60 s
# with what the game was doing (the road's stage, the scenes, the screens showing, the match's state), how its time
# split between the frame's passes, and the collections inside it; and the frame that starts each match (the first
# to show the pre-match panel) whatever it took.
# Headless: [runs] automatic roads per build, the builds taking turns, each printing its match's frame times (a
# frame of 1/60 s simulated: 16.67 ms over the mean is the match's speed against real time) and the bytes the main
# thread allocated after the warm-up, with the frames that allocated by match state and the largest of them.
# Sites: [runs] automatic roads of the shipped build alone, headless, each traced by the runtime's event pipe with
# its sampled allocation events and the hook's frame marks on; bench/AllocationSites then prints where the frames in
# play after the warm-up allocated, by type and call stack, with their frame numbers and match states.
# Builds: "build", the Release build output `dotnet run` and the CI's window checks start; "shipped", the default
# publish (its own runtime, compiled ahead of time with the game); with BASELINE set to the folder of another
# publish (of an earlier commit, say), "baseline", that build, taking its turn after the others.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
what=${2:-both}
if [ -z "${DISPLAY:-}" ] && [ "$what" != headless ] && [ "$what" != sites ]; then
  echo "needs a display: run under xvfb-run -a -s \"-screen 0 1280x800x24\"" >&2
  exit 2
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Game.Desktop -c Release -nologo -v q >/dev/null
# The hook precompiled (ReadyToRun), so the runtime compiles none of its code in the frames it times.
dotnet publish bench/FrameTimes -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$work/hook" -nologo -v q >/dev/null
dotnet publish src/Game.Desktop -c Release -o "$work/shipped" -nologo -v q >/dev/null
export DOTNET_STARTUP_HOOKS=$work/hook/FrameTimes.dll
names=(build shipped)
commands=("dotnet src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll" "$work/shipped/Game.Desktop")
if [ -n "${BASELINE:-}" ]; then
  names+=(baseline)
  commands+=("$BASELINE/Game.Desktop")
fi

FRAME_TIMES=none ${commands[0]} --headless --autoplay --fixed-dt 0.02 --data-dir "$work/profile" >/dev/null 2>&1
fresh() {
  rm -rf "$work/data"
  cp -r "$work/profile" "$work/data"
}
micros() { echo "${EPOCHREALTIME/./}"; }

if [ "$what" = cpu ]; then
  dotnet build bench/ColdStart/BareWindow -c Release -nologo -v q >/dev/null
  # The window library alone lets a software renderer take one thread a processor; the game gives it at most
  # RendererThreads.Most (src/Helm.Raylib/RendererThreads.cs) when the player set none. The bare window runs both ways.
  cap=$(grep -oE 'const int Most = [0-9]+' src/Helm.Raylib/RendererThreads.cs | grep -oE '[0-9]+$')
  threads=$(($(nproc) < cap ? $(nproc) : cap))
  for ((i = 0; i < runs; i++)); do
    echo "bare window, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
    dotnet bench/ColdStart/BareWindow/bin/Release/net10.0/BareWindow.dll --frames 3000 | grep -E 'frames of'
    echo "bare window with the game's $threads renderer threads, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
    LP_NUM_THREADS=$threads dotnet bench/ColdStart/BareWindow/bin/Release/net10.0/BareWindow.dll --frames 3000 | grep -E 'frames of'
    for c in "${!commands[@]}"; do
      fresh
      echo "${names[$c]}, match-unpaced, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
      FRAME_TIMES=match-unpaced ${commands[$c]} --autoplay --fixed-dt 0.0166667 --data-dir "$work/data" 2>&1 | grep -E '^frame-times:'
    done
  done
  exit 0
fi

if [ "$what" = sites ]; then
  dotnet build bench/AllocationSites -c Release -nologo -v q >/dev/null
  for ((i = 0; i < runs; i++)); do
    fresh
    echo "shipped, traced, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
    # GC (0x1), the type names (0x80000) and the sampled object allocations (0x200000) at verbose level, with call
    # stacks; the hook's marks.
    DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath="$work/match.nettrace" \
      DOTNET_EventPipeConfig="Microsoft-Windows-DotNETRuntime:0x280001:5,Kestrin-FrameTimes:0:4" \
      FRAME_TIMES=match ${commands[1]} --headless --autoplay --fixed-dt 0.0166667 --data-dir "$work/data" 2>&1 | grep -E '^frame-times:|Road finished'
    dotnet bench/AllocationSites/bin/Release/net10.0/AllocationSites.dll "$work/match.nettrace"
  done
  exit 0
fi

if [ "$what" = stalls ]; then
  for ((i = 0; i < runs; i++)); do
    for c in "${!commands[@]}"; do
      for place in window headless; do
        fresh
        echo "${names[$c]}, stalls, $place, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
        flags=(--autoplay --fixed-dt 0.0166667 --data-dir "$work/data")
        if [ "$place" = headless ]; then
          flags+=(--headless)
        fi
        FRAME_TIMES=stalls ${commands[$c]} "${flags[@]}" 2>&1 | grep -E '^frame-times:|Road finished'
      done
    done
  done
  exit 0
fi

if [ "$what" = headless ]; then
  for ((i = 0; i < runs; i++)); do
    for c in "${!commands[@]}"; do
      fresh
      echo "${names[$c]}, headless, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
      FRAME_TIMES=match ${commands[$c]} --headless --autoplay --fixed-dt 0.0166667 --data-dir "$work/data" 2>&1 | grep -E '^frame-times:|Road finished'
    done
  done
  exit 0
fi

if [ "$what" != match ]; then
  declare -A times
  echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
  for ((i = 0; i < runs; i++)); do
    for c in "${!commands[@]}"; do
      fresh
      start=$(micros)
      shown=
      while IFS= read -r line; do
        if [ -z "$shown" ] && [ "$line" = "frame-times: main menu drawn" ]; then
          shown=$(micros)
        fi
      done < <(FRAME_TIMES=menu ${commands[$c]} --data-dir "$work/data" 2>&1)
      if [ -z "$shown" ]; then
        echo "${names[$c]}: the main menu was not drawn" >&2
        exit 1
      fi
      times[$c]+="$(((shown - start) / 1000)) "
    done
  done
  echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
  printf '%-10s %-10s %s\n' build "median ms" "all runs (ms)"
  for c in "${!commands[@]}"; do
    median=$(tr ' ' '\n' <<<"${times[$c]}" | grep . | sort -n | awk '{ t[NR] = $1 } END { print t[int((NR + 1) / 2)] }')
    printf '%-10s %-10s %s\n' "${names[$c]}" "$median" "${times[$c]}"
  done
fi

if [ "$what" != menu ]; then
  for run in match match-unpaced; do
    for c in "${!commands[@]}"; do
      fresh
      echo "${names[$c]}, $run, load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
      FRAME_TIMES=$run ${commands[$c]} --autoplay --fixed-dt 0.0166667 --data-dir "$work/data" 2>&1 | grep -E '^frame-times:|Road finished'
      echo "${names[$c]}, $run, load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
    done
  done
fi
