#!/usr/bin/env bash
# Reference beats for the beat tracker's evaluation (dotnet run -c Release --project bench/Beatkeeper.Bench -- --beat-eval DIR).
# For every WAV and Ogg file in DIR writes NAME.aubio.txt (aubio's tracker, Debian aubio-tools) and NAME.qm.txt
# (qm-dsp's TempoTrackV2 through qmbeats.cpp, Debian libqm-dsp-dev; sox decodes). Run it where the music is;
# the music and these files never go into the repository.
set -euo pipefail
dir=${1:?usage: references.sh DIR}
here=$(cd "$(dirname "$0")" && pwd)
work=${TMPDIR:-/tmp}/beatkeeper-beat-eval
mkdir -p "$work"
if [ ! -x "$work/qmbeats" ]; then g++ -O2 -I/usr/include/qm-dsp -o "$work/qmbeats" "$here/qmbeats.cpp" -lqm-dsp; fi
shopt -s nullglob nocaseglob
for file in "$dir"/*.wav "$dir"/*.ogg; do
  name=${file%.*}
  [ -s "$name.aubio.txt" ] || aubio beat "$file" | awk '{print $1}' > "$name.aubio.txt"
  [ -s "$name.qm.txt" ] || sox "$file" -t f32 -r 44100 -c 1 - 2>/dev/null | "$work/qmbeats" > "$name.qm.txt"
  echo "$(basename "$name"): $(wc -l < "$name.aubio.txt") aubio beats, $(wc -l < "$name.qm.txt") qm beats"
done
