/*
 * Works on a list copy, so the seed array stays unchanged while edits grow or shrink the data.
 * Each edit acts on the result of the one before. Every choice is drawn from the caller's Random,
 * so repeating a copy needs an rng in the same state and the draws in the same order.
 */
using System.Buffers.Binary;

namespace Beatkeeper.Tests.Shared.Fuzzing;

/// <summary>
/// Makes small damaged copies of a seed file: flipped bits, bytes set to edge values, numbers set to edge values,
/// bytes inserted, removed, repeated or cut off. The same seed and number always give the same copy.
/// </summary>
public static class Mutator
{
    private static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];
    private static readonly uint[] EdgeWords = [0, 1, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF, 0x0001_0000, 0x00FF_FFFF, 0xFFFF];

    public static byte[] Mutate(byte[] seed, Random rng)
    {
        var data = new List<byte>(seed);
        Span<byte> word = stackalloc byte[4];
        // Picks 1 to 3 edits or 1 to 12, with even odds.
        int edits = 1 + rng.Next(rng.Next(2) == 0 ? 3 : 12);
        // Stops early once a removal has emptied the data, since no index would be valid; an empty
        // seed comes back empty.
        for (int e = 0; e < edits && data.Count > 0; e++)
        {
            int at = rng.Next(data.Count);
            switch (rng.Next(9))
            {
                case 0:
                case 1:
                    data[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 2:
                    data[at] = EdgeBytes[rng.Next(EdgeBytes.Length)];
                    break;
                case 3:
                    data[at] = (byte)rng.Next(256);
                    break;
                // Needs four bytes from here: at 7 of 10, 11 > 10, so the default case runs
                // instead.
                case 4 when at + 4 <= data.Count:
                    BinaryPrimitives.WriteUInt32LittleEndian(word, EdgeWords[rng.Next(EdgeWords.Length)]);
                    for (int i = 0; i < 4; i++) data[at + i] = word[i];
                    break;
                case 5:
                    data.InsertRange(at, Enumerable.Range(0, 1 + rng.Next(16)).Select(_ => (byte)rng.Next(256)));
                    break;
                case 6:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + rng.Next(64)));
                    break;
                case 7:
                    int length = Math.Min(data.Count - at, 1 + rng.Next(256));
                    // GetRange copies the run before the insert shifts anything.
                    data.InsertRange(rng.Next(data.Count), data.GetRange(at, length));
                    break;
                default:
                    // A cut at 0 leaves nothing and ends the loop.
                    if (rng.Next(4) == 0) data.RemoveRange(at, data.Count - at);
                    else data[at] ^= 0xFF;
                    break;
            }
        }

        return data.ToArray();
    }
}
