// Reads mono 44.1-kHz float32 samples from stdin, prints Essentia's BeatTrackerMultiFeature beat times, one per line.
const { EssentiaWASM, Essentia } = require("essentia.js");
const chunks = [];
process.stdin.on("data", c => chunks.push(c));
process.stdin.on("end", () => {
  const buf = Buffer.concat(chunks);
  const samples = new Float32Array(buf.buffer, buf.byteOffset, Math.floor(buf.length / 4));
  const essentia = new Essentia(EssentiaWASM);
  const vec = essentia.arrayToVector(samples);
  const out = essentia.BeatTrackerMultiFeature(vec, 208, 40);
  const ticks = essentia.vectorToArray(out.ticks);
  process.stdout.write(Array.from(ticks).map(t => t.toFixed(4)).join("\n") + "\n");
});
