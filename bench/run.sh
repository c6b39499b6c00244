#!/usr/bin/env bash
# Every benchmark of the game, then bench/RESULTS.md with the figures beside their targets.
# Needs what the README's set-up installs (the .NET SDK; Xvfb and Mesa for the window figures).
# RUNS=N sets how many times each timed run repeats (default 3); SESSION_FRAMES the long session's length
# (default 36000, ten minutes at 60 FPS).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-3}
session_frames=${SESSION_FRAMES:-36000}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The window is measured as it ships: published, its code compiled ahead (ReadyToRun).
dotnet publish src/Brawnfield.Desktop -c Release -r linux-x64 -o "$work/desktop" -v q -nologo
dotnet build bench/Brawnfield.Bench -c Release -v q -nologo
bench=bench/Brawnfield.Bench/bin/Release/net10.0/Brawnfield.Bench
desktop=$work/desktop/Brawnfield.Desktop
log=$work/results.log
screen=(xvfb-run -a -s "-screen 0 1280x720x24")

note() { echo "$*" | tee -a "$log"; }
run() { note "cmd $*"; "$@" | grep -E '^(bdn|hour|fill|bench-frames|bench-profile|bench-startup) ' | tee -a "$log"; }

note "machine $(nproc) cores, $(free -m | awk '/^Mem:/ {print $2}') MB memory, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | xargs), $(dotnet --version) SDK"

run "$bench" fill --seed 1
run "$bench" bdn
for i in $(seq "$runs"); do run "$bench" hour --seed 1; done

for i in $(seq "$runs"); do
  run "${screen[@]}" "$desktop" --data-dir "$work/club-$i" --seed 1 --mute --scene Club --bench-frames 600
  run "${screen[@]}" "$desktop" --bench-baseline --bench-frames 600
done
for i in $(seq $((runs + 2))); do
  run "${screen[@]}" "$desktop" --data-dir "$work/start-$i" --mute --bench-startup
done
run "${screen[@]}" "$desktop" --data-dir "$work/session" --seed 1 --mute --scene Club --bench-frames "$session_frames" --bench-capped

# The hand-written analysis (bench/NOTES.md) follows the figures.
{ "$bench" report "$log"; if [ -f bench/NOTES.md ]; then echo; cat bench/NOTES.md; fi; } > bench/RESULTS.md
echo "Wrote bench/RESULTS.md"
