#!/usr/bin/env bash
# The shipped build's start-up beside the window library alone and a trivial console program, as ratios from one
# run. Each run is a new process timed from launch to the line it prints; the runs of a round take turns, so the
# machine's load falls on all alike, in an order reversed every other round, as a run goes a few per cent faster
# just after another has read the same files. A returning profile (made once by the automatic road) is copied fresh for
# every run of the game. Each run of the game also reports the processor time (all its threads) and the peak
# resident memory of its whole process, which ends once the line is printed. With a second argument, the folder of
# another checkout of the game (a `git worktree` of an earlier commit), its shipped build's first frame and menu
# runs take turns with these, each with its own start-up hook and returning profile, and the ratios to it are printed
# (the median of each round's ratio, so a round's load falls on both sides of it).
#   xvfb-run -a -s "-screen 0 1280x800x24" bash bench/ColdStart/startup-ratios.sh [runs] [baseline checkout]
# Timed: "trivial console", launch to exit; "bare window", open, clear, show one frame; "first frame", the game's
# first frame shown; "menu, window" and "menu, headless", the first frame with the main menu drawn. Goals:
# first frame / bare window <= 1.25; menu, window / bare window <= 2; menu, headless / trivial console <= 6; and the
# "Saves" step under a tenth of the start-up steps up to "CoreEnd" (from the log of an untimed headless run a round).
# The last first-frame run of each build also gives the processor time each of its threads used until that frame and
# the methods the runtime compiled meanwhile (the hook's line). The hook is published precompiled (ReadyToRun), and
# the bare window is timed with it loaded too, doing nothing: the runtime's loading of a start-up hook (the assembly,
# its reflection, the compiler's first methods) costs any program some milliseconds before its Main, which is the
# measuring's cost, not the game's. The bare window without the hook is timed as well, and its ratio printed beside.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-11}
baseline=${2:-}
if [ -z "${DISPLAY:-}" ]; then
  echo "needs a display: run under xvfb-run -a -s \"-screen 0 1280x800x24\"" >&2
  exit 2
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet new console -o "$work/trivial" -n Trivial >/dev/null
dotnet publish "$work/trivial" -c Release -o "$work/trivial-out" -nologo -v q >/dev/null
dotnet publish bench/ColdStart/BareWindow -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$work/bare" -nologo -v q >/dev/null
publishHook() { dotnet publish "$1/bench/FrameTimes" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$2" -nologo -v q >/dev/null; }
publishHook . "$work/hook"
dotnet publish src/Game.Desktop -c Release -o "$work/shipped" -nologo -v q >/dev/null
hook=$work/hook/FrameTimes.dll
game=$work/shipped/Game.Desktop

FRAME_TIMES=none DOTNET_STARTUP_HOOKS=$hook $game --headless --autoplay --fixed-dt 0.02 --data-dir "$work/profile" >/dev/null 2>&1
micros() { echo "${EPOCHREALTIME/./}"; }

names=("trivial console" "bare window" "first frame" "menu, window" "menu, headless")
# Each entry: the line that ends the timing ("" = the process's exit), the mode of the game's hook ("" = none: the
# hook is loaded and does nothing), the command, its start-up hook and the returning profile it starts from.
lines=("" "bare-window: first frame drawn" "frame-times: first frame drawn" "frame-times: main menu drawn" "frame-times: main menu drawn")
modes=("" "" first menu menu)
commands=("dotnet $work/trivial-out/Trivial.dll" "$work/bare/BareWindow" "$game" "$game" "$game --headless")
hooks=("" "$hook" "$hook" "$hook" "$hook")
profiles=("$work/profile" "$work/profile" "$work/profile" "$work/profile" "$work/profile")
if [ -n "$baseline" ]; then
  publishHook "$baseline" "$work/baseline-hook"
  dotnet publish "$baseline/src/Game.Desktop" -c Release -o "$work/baseline" -nologo -v q >/dev/null
  baseHook=$work/baseline-hook/FrameTimes.dll
  FRAME_TIMES=none DOTNET_STARTUP_HOOKS=$baseHook "$work/baseline/Game.Desktop" --headless --autoplay --fixed-dt 0.02 --data-dir "$work/baseline-profile" >/dev/null 2>&1
  names+=("menu, window (baseline)" "menu, headless (baseline)" "first frame (baseline)")
  lines+=("frame-times: main menu drawn" "frame-times: main menu drawn" "frame-times: first frame drawn")
  modes+=(menu menu first)
  commands+=("$work/baseline/Game.Desktop" "$work/baseline/Game.Desktop --headless" "$work/baseline/Game.Desktop")
  hooks+=("$baseHook" "$baseHook" "$baseHook")
  profiles+=("$work/baseline-profile" "$work/baseline-profile" "$work/baseline-profile")
fi
unhooked=${#commands[@]}
names+=("bare, no hook")
lines+=("bare-window: first frame drawn")
modes+=("")
commands+=("$work/bare/BareWindow")
hooks+=("")
profiles+=("$work/profile")

declare -A times cpu peak split
saves=()
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
for ((i = 0; i < runs; i++)); do
  order=("${!commands[@]}")
  if ((i % 2)); then
    order=($(printf '%s\n' "${order[@]}" | sort -rn))
  fi
  for c in "${order[@]}"; do
    rm -rf "$work/data"
    cp -r "${profiles[$c]}" "$work/data"
    rm -rf "$work/data/FileLoggers"
    start=$(micros)
    if [ -z "${lines[$c]}" ]; then
      ${commands[$c]} >/dev/null 2>&1
      shown=$(micros)
    else
      shown=
      while IFS= read -r line; do
        if [ -z "$shown" ] && [ "$line" = "${lines[$c]}" ]; then
          shown=$(micros)
        fi
      done < <(FRAME_TIMES=${modes[$c]} DOTNET_STARTUP_HOOKS=${hooks[$c]} /usr/bin/time -f "%U %S %M" -o "$work/usage.txt" ${commands[$c]} --data-dir "$work/data" 2>&1 | tee "$work/output.txt"; echo "exit code ${PIPESTATUS[0]}" >>"$work/output.txt")
      if [ -z "$shown" ]; then
        echo "${names[$c]}: its line '${lines[$c]}' was not printed; the run's last lines:" >&2
        tail -n 20 "$work/output.txt" >&2
        exit 1
      fi
    fi
    times[$c]+="$(((shown - start) / 1000)) "
    if [ "${modes[$c]}" = first ]; then
      split[$c]=$(grep -o 'processor time to the first frame: .*' "$work/output.txt" || true)
    fi
    if [ -n "${lines[$c]}" ] && [ -n "${hooks[$c]}" ]; then
      read -r user system kib <"$work/usage.txt"
      cpu[$c]+="$(awk -v u="$user" -v s="$system" 'BEGIN { printf "%d", (u + s) * 1000 }') "
      peak[$c]+="$((kib / 1024)) "
    fi
  done
  # The start-up steps are logged, when asked with --startup-timings, once the start-up queue has ended, after the
  # menu's first frame: a run of its own, untimed, with the log of this run only.
  rm -rf "$work/data"
  cp -r "$work/profile" "$work/data"
  rm -rf "$work/data/FileLoggers"
  $game --headless --frames 60 --startup-timings --data-dir "$work/data" >/dev/null 2>&1
  saves+=("$(grep -o 'Start-up step [^:]*: [0-9.]* ms' "$work/data/FileLoggers/Log.txt" | awk -F': ' '
    { sub(/Start-up step /, "", $1); sub(/ ms/, "", $2); if (!done) total += $2; if ($1 == "Saves") s = $2; if ($1 == "CoreEnd") done = 1 }
    END { printf "%.1f %.1f", s, total }')")
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"

median() { tr ' ' '\n' <<<"$1" | grep . | sort -n | awk '{ t[NR] = $1 } END { print t[int((NR + 1) / 2)] }'; }
declare -a med
printf '%-18s %-10s %s\n' "run ($runs each)" "median ms" "all runs (ms)"
for c in "${!commands[@]}"; do
  med[$c]=$(median "${times[$c]}")
  printf '%-18s %-10s %s\n' "${names[$c]}" "${med[$c]}" "${times[$c]}"
done
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
# The median of the rounds' ratios of two lists of runs, taken round by round.
paired() { paste -d' ' <(tr ' ' '\n' <<<"$1" | grep .) <(tr ' ' '\n' <<<"$2" | grep .) | awk '{ print $1 / $2 }' | sort -g | awk '{ t[NR] = $1 } END { printf "%.2f", t[int((NR + 1) / 2)] }'; }
echo "first frame / bare window:          $(ratio "${med[2]}" "${med[1]}") (goal 1.25; both with the hook loaded)"
echo "first frame / bare window, no hook: $(ratio "${med[2]}" "${med[$unhooked]}")"
# The same ratio taken round by round: on a shared machine whose load changes from one round to the next it moves
# less than the ratio of the medians, as both runs of a round meet the same load.
echo "first frame / bare window, by round: $(paired "${times[2]}" "${times[1]}") (median of the rounds' ratios)"
echo "menu, window / bare window:         $(ratio "${med[3]}" "${med[1]}") (goal 2)"
echo "menu, headless / trivial console:   $(ratio "${med[4]}" "${med[0]}") (goal 6)"
printf '%-26s %-18s %s\n' "run ($runs each)" "processor ms" "peak resident MiB (medians; all runs)"
declare -a cpuMed peakMed
for c in "${!commands[@]}"; do
  if [ -n "${cpu[$c]:-}" ]; then
    cpuMed[$c]=$(median "${cpu[$c]}")
    peakMed[$c]=$(median "${peak[$c]}")
    printf '%-26s %-18s %s\n' "${names[$c]}" "${cpuMed[$c]}" "${peakMed[$c]}; ${cpu[$c]}ms; ${peak[$c]}MiB"
  fi
done
if [ -n "$baseline" ]; then
  echo "first frame / baseline's:           time $(paired "${times[2]}" "${times[7]}"), processor $(paired "${cpu[2]}" "${cpu[7]}"), peak memory $(paired "${peak[2]}" "${peak[7]}")"
  echo "menu, window / baseline's:          time $(paired "${times[3]}" "${times[5]}"), processor $(paired "${cpu[3]}" "${cpu[5]}"), peak memory $(paired "${peak[3]}" "${peak[5]}")"
  echo "menu, headless / baseline's:        time $(paired "${times[4]}" "${times[6]}"), processor $(paired "${cpu[4]}" "${cpu[6]}"), peak memory $(paired "${peak[4]}" "${peak[6]}")"
fi
for c in "${!commands[@]}"; do
  if [ -n "${split[$c]:-}" ]; then
    echo "${names[$c]}, last run's ${split[$c]}"
  fi
done
shares=$(printf '%s\n' "${saves[@]}" | awk '{ print $1 / $2 }' | sort -n | awk '{ t[NR] = $1 } END { printf "%.2f", t[int((NR + 1) / 2)] }')
echo "Saves step / start-up to CoreEnd:   $shares (median of the returning-profile runs; goal under 0.10)"
