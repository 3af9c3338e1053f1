#!/usr/bin/env bash
# The native program plays the same game as the JIT build: level lines, replays of each other's recordings, help,
# option errors, the mix and the start panel's picture, compared byte for byte.
#   eng/same-game.sh NATIVE_FOLDER [full]
# NATIVE_FOLDER holds the published native program (dotnet publish src/SlimeRunner.Desktop -c Release -r linux-x64 -o DIR).
# Without "full" (as CI runs it): the native self-check and one headless level against the JIT build's.
# With "full": seeds 1-5 over six levels, for the JIT build as it is, the JIT build without AVX2 and FMA, and the
# native program; each replays the other two's recordings; then --help, every refused option, --audio-out and a
# screenshot of the start panel under Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
native="$(cd "$1" && pwd)/SlimeRunner"
mode="${2:-quick}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build src/SlimeRunner.Desktop -c Release -v q -nologo >/dev/null
jit="$PWD/src/SlimeRunner.Desktop/bin/Release/net10.0/SlimeRunner"
# The three builds: name and the command that runs it.
run_jit() { "$jit" "$@"; }
run_jit_noavx() { DOTNET_EnableAVX2=0 DOTNET_EnableFMA=0 "$jit" "$@"; }
run_native() { "$native" "$@"; }
builds=(jit jit_noavx native)
failed=0
fail() { echo "DIFFERENT: $*"; failed=1; }

"$native" --self-check

# Level lines: everything the run prints but its wall time.
levels() { local build=$1 seed=$2 count=$3; shift 3; "run_$build" --headless --autoplay --seed "$seed" --levels "$count" "$@" | grep -v -e 'wall_time=' -e '^recorded '; }

if [ "$mode" != full ]; then
  levels jit 1 1 >"$work/jit.txt"
  levels native 1 1 >"$work/native.txt"
  cat "$work/native.txt"
  grep -q '^level 1: ' "$work/native.txt" || { echo "The native program played no level."; exit 1; }
  cmp -s "$work/jit.txt" "$work/native.txt" || { diff "$work/jit.txt" "$work/native.txt"; echo "The native program's level differs from the JIT build's."; exit 1; }
  echo "native level 1 = JIT level 1"
  exit 0
fi

for seed in 1 2 3 4 5; do
  for b in "${builds[@]}"; do
    levels "$b" "$seed" 6 --record "$work/$b-$seed.rec" >"$work/$b-$seed.txt"
  done
  for b in jit_noavx native; do
    cmp -s "$work/jit-$seed.txt" "$work/$b-$seed.txt" || fail "seed $seed: $b's level lines"
  done
  echo "seed $seed: $(grep -c '^level ' "$work/jit-$seed.txt") level lines, the same from all three; $(grep 'win rate' "$work/jit-$seed.txt")"
  for b in "${builds[@]}"; do
    for r in "${builds[@]}"; do
      [ "$b" = "$r" ] && continue
      if ! out=$("run_$b" --headless --replay "$work/$r-$seed.rec" 2>&1); then
        fail "seed $seed: $b replaying $r's recording: $out"
      fi
    done
  done
  echo "seed $seed: each build replayed the other two's recordings to their recorded end states"
done

# Help and every refused option line: output, error stream and exit code.
for b in "${builds[@]}"; do "run_$b" --help >"$work/$b-help.txt"; done
cmp -s "$work/jit-help.txt" "$work/native-help.txt" || fail "--help"
refused=0
while IFS= read -r line; do
  eval "set -- $line"
  for b in jit native; do
    set +e; "run_$b" "$@" >"$work/$b-out.txt" 2>"$work/$b-err.txt"; echo $? >"$work/$b-code.txt"; set -e
  done
  [ "$(cat "$work/jit-code.txt")" = 2 ] || fail "'$line' did not exit 2"
  cat "$work/jit-out.txt" "$work/jit-err.txt" "$work/jit-code.txt" >"$work/jit-all.txt"
  cat "$work/native-out.txt" "$work/native-err.txt" "$work/native-code.txt" >"$work/native-all.txt"
  cmp -s "$work/jit-all.txt" "$work/native-all.txt" || fail "refused line '$line'"
  refused=$((refused + 1))
done <eng/refused-options.txt
echo "--help and $refused refused option lines: the same output and exit code (2)"

# The mix of one autoplayed level, and the start panel's picture under Xvfb.
for b in jit native; do
  levels "$b" 1 1 --audio-out "$work/$b.wav" >/dev/null
  program="$jit"; [ "$b" = native ] && program="$native"
  xvfb-run -a -s "-screen 0 1280x1024x24" "$program" --seed 1 --fixed-step --frames 5 --screenshot "$work/$b.png" >/dev/null 2>&1
done
cues() { echo "${1%.wav}.cues.txt"; }
cmp -s "$(cues "$work/jit.wav")" "$(cues "$work/native.wav")" && echo "--audio-out: the cue logs are the same" || fail "--audio-out's cue log"
cmp -s "$work/jit.wav" "$work/native.wav" && echo "--audio-out: $(stat -c %s "$work/jit.wav") bytes, the same" || fail "--audio-out's WAV bytes"
cmp -s "$work/jit.png" "$work/native.png" && echo "start panel screenshot: $(stat -c %s "$work/jit.png") bytes, the same" || fail "start panel screenshot"
[ $failed = 0 ] && echo "The same game in all three builds." || { echo "Differences found."; exit 1; }
