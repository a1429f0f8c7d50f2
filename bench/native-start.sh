#!/usr/bin/env bash
# Whole-process costs of the published native program against a native empty program, all in one
# hyperfine run (the machine is shared: compare the ratios, not the milliseconds across runs).
#   bench/native-start.sh [RUNS] [FOLDER]
# Prints hyperfine's table, then the ratios: the game scene built and one frame against the empty
# program, the build output (JIT) against the native program, and the first attempt's speed against
# the later ones' (game seconds per wall second, from a folder holding level 5).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
runs="${1:-30}"
out="${2:-/tmp/gear-native-start}"
mkdir -p "$out"
dotnet publish "$root/src/Desktop" -c Release -r linux-x64 -o "$out/game" -v quiet -nologo > /dev/null
dotnet publish "$root/bench/EmptyProgram" -c Release -r linux-x64 -o "$out/empty" -v quiet -nologo > /dev/null
game="$out/game/gear-gun"
# The build output (JIT), for comparison.
dotnet build "$root/src/Desktop" -c Release -o "$out/jit" -v quiet -nologo > /dev/null
jit="$out/jit/gear-gun"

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
  -n jit-scene --prepare "$fresh" "$jit --headless --scene Main --frames 1 --data-dir $out/run" \
  -n jit-attempt --prepare "$fresh" "$jit --headless --autoplay --attempts 1 --seed 1 --data-dir $out/run" \
  -n level5-scene --prepare "$level5" "$game --headless --scene Main --frames 1 --data-dir $out/run"

# Attempt by attempt: each line is stamped as it arrives (it is printed when the attempt's end
# button is touched), five processes in turn; the first attempt's time starts where the
# level5-scene run (process start, scene built, one frame) ends.
python3 - "$out/start.json" "$game" "$out" <<'PY'
import json, subprocess, sys, time, shutil
results = {r["command"]: r for r in json.load(open(sys.argv[1]))["results"]}
mean = lambda n: results[n]["mean"] * 1000
game, out = sys.argv[2], sys.argv[3]
ratios = []
for run in range(5):
    shutil.rmtree(f"{out}/run", ignore_errors=True)
    shutil.copytree(f"{out}/level5", f"{out}/run")
    t0 = time.perf_counter()
    p = subprocess.Popen([game, "--headless", "--autoplay", "--scene", "Main", "--attempts", "9", "--seed", "1", "--data-dir", f"{out}/run"], stdout=subprocess.PIPE, text=True)
    stamps = []
    for line in p.stdout:
        if line.startswith('{"attempt":'):
            stamps.append(((time.perf_counter() - t0) * 1000, json.loads(line)["game_seconds"]))
    p.wait()
    first_ms = stamps[0][0] - mean("level5-scene")
    later_ms = stamps[-1][0] - stamps[0][0]
    speed_first = stamps[0][1] / first_ms * 1000
    speed_later = sum(g for _, g in stamps[1:]) / later_ms * 1000
    ratios.append(speed_later / speed_first)
    print(f"run {run + 1}: first attempt {first_ms:.1f} ms ({speed_first:.0f}x), later ones {later_ms / (len(stamps) - 1):.1f} ms each ({speed_later:.0f}x): first {speed_later / speed_first:.2f}x slower")
print(f"scene + 1 frame: {mean('scene'):.1f} ms = {mean('scene') / mean('empty'):.1f}x the empty program ({mean('empty'):.1f} ms); from a used folder {mean('level5-scene'):.1f} ms ({mean('level5-scene') / mean('empty'):.1f}x)")
print(f"one attempt from a fresh folder: {mean('attempt'):.1f} ms")
print(f"the build output (JIT): scene + 1 frame {mean('jit-scene'):.1f} ms ({mean('jit-scene') / mean('scene'):.1f}x native), one attempt {mean('jit-attempt'):.1f} ms ({mean('jit-attempt') / mean('attempt'):.1f}x)")
print(f"first attempt against the later ones: {min(ratios):.2f}x to {max(ratios):.2f}x, median {sorted(ratios)[2]:.2f}x")
PY
