#!/usr/bin/env bash
# Whole-process costs of the published native program against a native empty program, all in one
# hyperfine run (the machine is shared: compare the ratios, not the milliseconds across runs).
#   bench/native-start.sh [RUNS] [FOLDER]
# Prints hyperfine's table, then the ratios: the game scene built and one frame against the empty
# program, and the first attempt's speed against the later ones' (game seconds per wall second).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
runs="${1:-30}"
out="${2:-/tmp/gear-native-start}"
mkdir -p "$out"
dotnet publish "$root/src/Desktop" -c Release -r linux-x64 -o "$out/game" -v quiet -nologo > /dev/null
dotnet publish "$root/bench/EmptyProgram" -c Release -r linux-x64 -o "$out/empty" -v quiet -nologo > /dev/null
game="$out/game/gear-gun"

# A folder holding a stored level 5, so every attempt from it plays the densest layout.
rm -rf "$out/level5"
"$game" --headless --autoplay --scene Main --attempts 4 --seed 1 --data-dir "$out/level5" > /dev/null
# hyperfine -N runs the prepare commands without a shell too.
fresh="rm -rf $out/run"
level5="bash -c 'rm -rf $out/run && cp -r $out/level5 $out/run'"

hyperfine -N -w 3 -r "$runs" --export-json "$out/start.json" \
  -n empty --prepare "$fresh" "$out/empty/EmptyProgram" \
  -n scene --prepare "$fresh" "$game --headless --scene Main --frames 1 --data-dir $out/run" \
  -n attempt --prepare "$fresh" "$game --headless --autoplay --attempts 1 --seed 1 --data-dir $out/run" \
  -n level5-scene --prepare "$level5" "$game --headless --scene Main --frames 1 --data-dir $out/run" \
  -n level5-first --prepare "$level5" "$game --headless --autoplay --scene Main --attempts 1 --seed 1 --data-dir $out/run" \
  -n level5-nine --prepare "$level5" "$game --headless --autoplay --scene Main --attempts 9 --seed 1 --data-dir $out/run"

# The game seconds the attempts played (the same every run: the game scene directly, seeded).
rm -rf "$out/run"; cp -r "$out/level5" "$out/run"
"$game" --headless --autoplay --scene Main --attempts 9 --seed 1 --data-dir "$out/run" > "$out/nine.txt"

python3 - "$out/start.json" "$out/nine.txt" <<'PY'
import json, sys
runs = {r["command"]: r for r in json.load(open(sys.argv[1]))["results"]}
mean = lambda n: runs[n]["mean"] * 1000
seconds = [json.loads(l)["game_seconds"] for l in open(sys.argv[2]) if l.startswith('{"attempt":')]
first = mean("level5-first") - mean("level5-scene")
later = mean("level5-nine") - mean("level5-first")
speed_first = seconds[0] / first * 1000
speed_later = sum(seconds[1:]) / later * 1000
print(f"scene + 1 frame: {mean('scene'):.1f} ms = {mean('scene') / mean('empty'):.1f}x the empty program ({mean('empty'):.1f} ms)")
print(f"one attempt from a fresh folder: {mean('attempt'):.1f} ms")
print(f"level 5: first attempt {first:.1f} ms for {seconds[0]:.1f} game s ({speed_first:.0f}x), later ones {later / 8:.1f} ms each ({speed_later:.0f}x): first {speed_later / speed_first:.2f}x slower")
PY
