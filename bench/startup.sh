#!/usr/bin/env bash
# Whole-process figures for docs/performance.md, each variant side by side in one run (hyperfine: mean ± standard
# deviation, min … max over the runs): the first race of a fresh process per track, start-up to the first
# main-menu frame headless and in a window (under Xvfb), and peak memory.
# Variants: the plain just-in-time build (as `dotnet build` makes it, with the runtime's tiering settings varied),
# a ReadyToRun build and the ahead-of-time build that tools/package.sh ships.
# Usage: bench/startup.sh [RUNS]   (default 10); needs hyperfine, xvfb-run, a C compiler for the native build.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-10}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build src/Redline.Desktop -c Release -v quiet -nologo >/dev/null
dotnet publish src/Redline.Desktop -c Release -r linux-x64 -p:PublishAot=false --self-contained -p:PublishReadyToRun=true \
  -v quiet -nologo -o "$out/r2r" >/dev/null
dotnet publish src/Redline.Desktop -c Release -r linux-x64 -v quiet -nologo -o "$out/aot" >/dev/null
jit="dotnet src/Redline.Desktop/bin/Release/net10.0/redline.dll"

printf 'set SelectedPlayerCar 1\nscene gameOverScene 300\nquit\n' > "$out/race.txt"
printf 'set SelectedPlayerCar 1\nwait 20\nquit\n' > "$out/drive.txt"
common="--headless --ads never --autopilot --data-dir $out/data --script $out/race.txt"

echo "## first race of a fresh process, per track (menus skipped: --scene TRACK --autopilot)"
for track in test1 test2 "Race_Track 3" "Race_Track 4"; do
  echo "### $track"
  hyperfine -N --warmup 1 --runs "$runs" --style basic --export-markdown "$out/race.md" \
    -n "jit (TieredPGO off, as built)" "$jit $common --scene '$track'" \
    -n "jit TieredPGO=1" "env DOTNET_TieredPGO=1 $jit $common --scene '$track'" \
    -n "jit TC_QuickJitForLoops=0" "env DOTNET_TC_QuickJitForLoops=0 $jit $common --scene '$track'" \
    -n "jit TieredCompilation=0" "env DOTNET_TieredCompilation=0 $jit $common --scene '$track'" \
    -n "readytorun (TieredPGO off)" "$out/r2r/redline $common --scene '$track'" \
    -n "readytorun TieredPGO=1" "env DOTNET_TieredPGO=1 $out/r2r/redline $common --scene '$track'" \
    -n "native aot" "$out/aot/redline $common --scene '$track'" >/dev/null
  cat "$out/race.md"
done

echo "## start-up to the first main-menu frame, headless (whole process: --frames 1)"
menu="--headless --ads never --data-dir $out/menu --frames 1"
hyperfine -N --warmup 1 --runs "$runs" --style basic --export-markdown "$out/menu.md" \
  -n "jit" "$jit $menu" -n "readytorun" "$out/r2r/redline $menu" -n "native aot" "$out/aot/redline $menu" >/dev/null
cat "$out/menu.md"

echo "## start-up to the first main-menu frame in a window (whole process: --frames 1, one Xvfb for all runs)"
window="--ads never --data-dir $out/window --frames 1"
xvfb-run -a -s "-screen 0 1280x720x24" hyperfine -N --warmup 1 --runs "$runs" --style basic --export-markdown "$out/window.md" \
  -n "jit" "$jit $window" -n "readytorun" "$out/r2r/redline $window" -n "native aot" "$out/aot/redline $window" >/dev/null
cat "$out/window.md"
echo "first-frame lines of the window runs (from the process start, as the game logs them):"
grep -h "First frame" "$out/window/redline.log" | tail -3 | cut -c26-

echo "## in-loop race speed after warm-up (bench --speed), just-in-time with and without TieredPGO, ahead of time"
dotnet build bench/Redline.Bench -c Release -v quiet -nologo >/dev/null
dotnet publish bench/Redline.Bench -c Release -r linux-x64 -p:PublishAot=true -p:OptimizationPreference=Speed -p:NoWarn="IL2104%3BIL3053" \
  -v quiet -nologo -o "$out/bench-aot" >/dev/null
for pgo in 1 0; do
  echo "jit, TieredPGO=$pgo:"
  DOTNET_TieredPGO=$pgo dotnet bench/Redline.Bench/bin/Release/net10.0/Redline.Bench.dll --only --speed | tail -5
done
echo "native aot:"
"$out/bench-aot/Redline.Bench" --only --speed | tail -5

echo "## peak memory (maximum resident set size)"
for v in jit readytorun aot; do
  case $v in jit) cmd=($jit) ;; readytorun) cmd=("$out/r2r/redline") ;; aot) cmd=("$out/aot/redline") ;; esac
  /usr/bin/time -o "$out/mem" -f "%M" "${cmd[@]}" --headless --ads never --autopilot --data-dir "$out/data" --script "$out/race.txt" --scene test1 >/dev/null 2>&1
  race=$(tail -1 "$out/mem")
  xvfb-run -a -s "-screen 0 1280x720x24" /usr/bin/time -o "$out/mem" -f "%M" "${cmd[@]}" --ads never --autopilot --fps 1000 --data-dir "$out/window" --script "$out/drive.txt" --scene test1 >/dev/null 2>&1
  shown=$(tail -1 "$out/mem")
  echo "$v: headless race $((race / 1024)) MB, 20 s of a race in a 1280x720 window $((shown / 1024)) MB"
done
