#!/bin/bash
# Frame-to-onset latency of the window's sound through a private PulseAudio null sink (bench/README.md, "The sound's
# path"). Usage: bench/sound-latency.sh OUT_DIR [EXTRA_MS]; needs pulseaudio, pulseaudio-utils, xvfb and a Release
# build (dotnet build -c Release src/SlimeRunner.Desktop tools/SlimeRunner.SoundCheck).
set -u
cd "$(dirname "$0")/.."
OUT=$(realpath -m "$1"); EXTRA=${2:-0}; mkdir -p "$OUT/pulse"
BIN=src/SlimeRunner.Desktop/bin/Release/net10.0/SlimeRunner
SC=tools/SlimeRunner.SoundCheck/bin/Release/net10.0/SlimeRunner.SoundCheck.dll
export PULSE_RUNTIME_PATH=$OUT/pulse
pulseaudio --start --exit-idle-time=-1 2>/dev/null
pactl load-module module-null-sink sink_name=check >/dev/null && pactl set-default-sink check
parec --latency-msec=5 -d check.monitor --file-format=wav "$OUT/rec.wav" & REC=$!
sleep 2.5
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
(sleep 15; pactl list sink-inputs | grep -E "Latency") &
SLIMERUNNER_VOICE_TIMES=$OUT/times.txt SLIMERUNNER_EXTRA_LAG_MS=$EXTRA xvfb-run -a $BIN --autoplay --levels 1 --music off --audio-out "$OUT/mix.wav" | grep "audio device"
sleep 0.5
END=$(python3 -c 'import time; print("%.6f" % time.monotonic())')
# A recorder that lost the server before this point ended early: its end is no anchor for the heard figure.
kill -INT $REC 2>/dev/null || echo "the recorder had stopped before the run ended: this run's heard-on-the-monitor figure is not valid"
wait $REC 2>/dev/null
kill "$(cat "$PULSE_RUNTIME_PATH/pid")"
dotnet $SC latency "$OUT/rec.wav" "end=$END" "$OUT/mix.wav" "$OUT/times.txt" "$EXTRA"
dotnet $SC compare "$OUT/rec.wav" "$OUT/mix.wav" | head -5
