// Reads mono 44.1-kHz float32 samples from stdin, prints music-tempo's (BeatRoot's agents) beat times, one per line.
// Where it finds no tempo it prints nothing (the evaluation then has no such reference for the song).
const MusicTempo = require("music-tempo");
const chunks = [];
process.stdin.on("data", c => chunks.push(c));
process.stdin.on("end", () => {
  const buf = Buffer.concat(chunks);
  const samples = new Float32Array(buf.buffer, buf.byteOffset, Math.floor(buf.length / 4));
  try {
    const mt = new MusicTempo(samples);
    process.stdout.write(mt.beats.map(t => t.toFixed(4)).join("\n") + "\n");
  } catch (e) {
    process.stderr.write(`music-tempo found no beat: ${e}\n`);
  }
});
