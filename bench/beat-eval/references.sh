#!/usr/bin/env bash
# Reference beats for the beat tracker's evaluation (dotnet run -c Release --project bench/Beatkeeper.Bench -- --beat-eval DIR).
# For every WAV and Ogg file in DIR writes NAME.aubio.txt (aubio's tracker, Debian aubio-tools), NAME.qm.txt
# (qm-dsp's TempoTrackV2 through qmbeats.cpp, Debian libqm-dsp-dev), NAME.essentia.txt (Essentia's
# BeatTrackerMultiFeature, npm essentia.js) and NAME.musictempo.txt (BeatRoot's agents, npm music-tempo); sox
# decodes. Run it where the music is; the music, the npm packages and these files never go into the repository.
set -euo pipefail
dir=${1:?usage: references.sh DIR}
here=$(cd "$(dirname "$0")" && pwd)
work=${TMPDIR:-/tmp}/beatkeeper-beat-eval
mkdir -p "$work"
if [ ! -x "$work/qmbeats" ]; then g++ -O2 -I/usr/include/qm-dsp -o "$work/qmbeats" "$here/qmbeats.cpp" -lqm-dsp; fi
if [ ! -d "$work/node_modules/essentia.js" ] || [ ! -d "$work/node_modules/music-tempo" ]; then
  (cd "$work" && npm install --no-save --no-audit --no-fund essentia.js@0.1.3 music-tempo@1.0.3 >/dev/null)
fi
cp "$here/essentiabeats.js" "$here/musictempobeats.js" "$work/"
decode() { sox "$1" -t f32 -r 44100 -c 1 - 2>/dev/null; }
shopt -s nullglob nocaseglob
for file in "$dir"/*.wav "$dir"/*.ogg; do
  name=${file%.*}
  [ -s "$name.aubio.txt" ] || aubio beat "$file" | awk '{print $1}' > "$name.aubio.txt"
  [ -s "$name.qm.txt" ] || decode "$file" | "$work/qmbeats" > "$name.qm.txt"
  [ -s "$name.essentia.txt" ] || decode "$file" | node "$work/essentiabeats.js" > "$name.essentia.txt"
  [ -e "$name.musictempo.txt" ] || decode "$file" | node "$work/musictempobeats.js" > "$name.musictempo.txt"
  echo "$(basename "$name"): $(wc -l < "$name.aubio.txt") aubio, $(wc -l < "$name.qm.txt") qm, $(wc -l < "$name.essentia.txt") essentia, $(wc -l < "$name.musictempo.txt") music-tempo beats"
done
