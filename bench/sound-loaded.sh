#!/bin/bash
# Autoplay in the window under stress-ng, recorded off a private PulseAudio null sink, then checked as a listener
# would hear it (bench/README.md, "Under load"). Usage: bench/sound-loaded.sh OUT_DIR [SECONDS] [STRESS_CPUS]
# (defaults 300 s, 8). The game, its server and stress-ng share cores 0-9 (CORES=...); the recorder runs on core 10
# (REC_CORE=...) at real-time priority so that it never drops what it records. Needs pulseaudio, pulseaudio-utils,
# xvfb, stress-ng and a Release build (dotnet build -c Release src/SlimeRunner.Desktop tools/SlimeRunner.SoundCheck).
set -u
cd "$(dirname "$0")/.."
OUT=$(realpath -m "$1"); SECONDS_=${2:-300}; CPUS=${3:-8}; CORES=${CORES:-0-9}; REC_CORE=${REC_CORE:-10}
mkdir -p "$OUT/pulse"
BIN=src/SlimeRunner.Desktop/bin/Release/net10.0/SlimeRunner
SC=tools/SlimeRunner.SoundCheck/bin/Release/net10.0/SlimeRunner.SoundCheck.dll
export PULSE_RUNTIME_PATH=$OUT/pulse
taskset -c "$CORES" pulseaudio --start --exit-idle-time=-1 2>/dev/null
pactl load-module module-null-sink sink_name=check >/dev/null && pactl set-default-sink check
taskset -c "$REC_CORE" chrt -f 20 parec --latency-msec=5 -d check.monitor --file-format=wav "$OUT/rec.wav" & REC=$!
sleep 2.5
{ echo "git: $(git rev-parse --short HEAD)"; echo "start: $(uptime)"; } > "$OUT/info.txt"
if [ "$CPUS" -gt 0 ]; then taskset -c "$CORES" stress-ng --cpu "$CPUS" --timeout "$((SECONDS_ + 30))s" > "$OUT/stress.txt" 2>&1 & STRESS=$!; fi
(for i in $(seq $((SECONDS_ / 60))); do sleep 60; echo "after $i min: $(uptime)" >> "$OUT/info.txt"; done) & UPTIMES=$!
(sleep 20; pactl list sink-inputs | grep -E "Latency" > "$OUT/server.txt") &
SLIMERUNNER_VOICE_TIMES=$OUT/times.txt timeout $((SECONDS_ * 3)) taskset -c "$CORES" xvfb-run -a $BIN --autoplay --fps \
  --frames $((SECONDS_ * 60)) --audio-out "$OUT/mix.wav" > "$OUT/log.txt" 2>&1
echo "game exit $?" >> "$OUT/info.txt"
sleep 0.5
END=$(python3 -c 'import time; print("%.6f" % time.monotonic())')
kill -INT $REC 2>/dev/null || echo "the recorder had stopped before the run ended: the heard figures are not valid" | tee -a "$OUT/info.txt"
wait $REC 2>/dev/null
[ -n "${STRESS:-}" ] && kill $STRESS 2>/dev/null
kill $UPTIMES 2>/dev/null
echo "end: $(uptime)" >> "$OUT/info.txt"
kill "$(cat "$PULSE_RUNTIME_PATH/pid")"
echo "$END" > "$OUT/end.txt"
cat "$OUT/info.txt"; grep "audio device" "$OUT/log.txt"
dotnet $SC compare "$OUT/rec.wav" "$OUT/mix.wav" "$OUT/times.txt" | tee "$OUT/compare.txt"
dotnet $SC latency "$OUT/rec.wav" "end=$END" "$OUT/mix.wav" "$OUT/times.txt" | tee "$OUT/latency.txt"
