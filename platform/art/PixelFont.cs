/*
 * Turns glyphs drawn as text into line segments that a caller can scale and thicken. Source yields
 * each character with its rows, Build splits them, and Trace links neighbouring lit cells into
 * point pairs. The resulting table is filled once, when the type initialises, and Strokes then
 * only looks glyphs up in it. Coordinates stay in cells, x to the right and y downward.
 */
using System.Numerics;

namespace Beatkeeper.Platform.Art;

/// <summary>
/// A bold 5 × 7 font for sprite lettering. Each glyph is drawn as round strokes joining its lit cells
/// (straight neighbours always, diagonal neighbours when no straight path joins them), so scaled up it
/// reads as smooth rounded lettering rather than blocks. Capitals, digits and common signs; lower case
/// is drawn as capitals and anything else as '?'.
/// </summary>
internal static class PixelFont
{
    /// <summary>
    /// Trace indexes by these two sizes, so a pattern in Source with fewer rows or shorter rows
    /// throws, while extra rows or characters are silently ignored.
    /// </summary>
    public const int Columns = 5;
    public const int Rows = 7;

    /// <summary>Horizontal distance between the first columns of two neighbouring glyphs, in cells.</summary>
    public const int Advance = Columns + 1;

    /// <summary>Half the stroke width, in cells; a little over half a cell makes the lettering bold.</summary>
    public const float StrokeRadius = 0.56f;

    /// <summary>
    /// Built during type initialisation, so an exception from a malformed pattern surfaces as a
    /// TypeInitializationException at first use.
    /// </summary>
    private static readonly Dictionary<char, Vector2[]> Glyphs = Build();

    /// <summary>The strokes of a glyph as pairs of points (start, end), in cells, (0, 0) the top-left cell's centre.</summary>
    public static Vector2[] Strokes(char c)
    {
        // Invariant casing keeps 'i' mapping to 'I' under any culture. The array returned is the
        // table's own, so writing to it would alter the glyph for later callers.
        if (Glyphs.TryGetValue(char.ToUpperInvariant(c), out var strokes)) return strokes;
        // Relies on Source containing '?'; without that entry this would throw
        // KeyNotFoundException.
        return Glyphs['?'];
    }

    private static Dictionary<char, Vector2[]> Build()
    {
        var glyphs = new Dictionary<char, Vector2[]>();
        foreach (var (c, rows) in Source())
        {
            // The indexer lets a later duplicate character replace an earlier one without an
            // error.
            glyphs[c] = Trace(rows.Split('|'));
        }

        return glyphs;
    }

    /// <summary>
    /// Scans top to bottom, left to right, and adds each link from the cell reached first, so no
    /// link appears twice. For '-', cells (1,3), (2,3) and (3,3) give two strokes, hence four
    /// points.
    /// </summary>
    private static Vector2[] Trace(string[] rows)
    {
        // The bounds are tested before indexing, so neighbours outside the grid count as unlit.
        bool Lit(int col, int row) => row >= 0 && row < Rows && col >= 0 && col < Columns && rows[row][col] == '#';

        var strokes = new List<Vector2>();
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                if (!Lit(col, row)) continue;
                var here = new Vector2(col, row);
                bool joined = false;
                if (Lit(col + 1, row)) { strokes.Add(here); strokes.Add(new Vector2(col + 1, row)); joined = true; }
                if (Lit(col, row + 1)) { strokes.Add(here); strokes.Add(new Vector2(col, row + 1)); joined = true; }
                // A diagonal is linked only when both cells flanking it are unlit, since a lit one
                // already connects the two by straight strokes. In 'N', (1,2) links to (2,3), but
                // not to (0,3), because (0,2) is lit.
                if (Lit(col + 1, row + 1) && !Lit(col + 1, row) && !Lit(col, row + 1)) { strokes.Add(here); strokes.Add(new Vector2(col + 1, row + 1)); joined = true; }
                if (Lit(col - 1, row + 1) && !Lit(col - 1, row) && !Lit(col, row + 1)) { strokes.Add(here); strokes.Add(new Vector2(col - 1, row + 1)); joined = true; }
                // Looks back at links that earlier cells added to this one, under the same
                // conditions. Without it, the last cell of '-' would get a needless dot.
                joined |= Lit(col - 1, row) || Lit(col, row - 1)
                    || (Lit(col - 1, row - 1) && !Lit(col - 1, row) && !Lit(col, row - 1))
                    || (Lit(col + 1, row - 1) && !Lit(col + 1, row) && !Lit(col, row - 1));
                // Start and end coincide, which keeps the points in pairs and lets an isolated
                // cell still appear. '.' becomes (2,6), (2,6).
                if (!joined) { strokes.Add(here); strokes.Add(here); } // a lone dot
            }
        }

        return strokes.ToArray();
    }

    /// <summary>
    /// Rows run top to bottom, separated by '|'; only '#' counts as lit.
    /// </summary>
    private static IEnumerable<(char, string)> Source()
    {
        yield return ('A', ".###.|#...#|#...#|#####|#...#|#...#|#...#");
        yield return ('B', "####.|#...#|#...#|####.|#...#|#...#|####.");
        yield return ('C', ".###.|#...#|#....|#....|#....|#...#|.###.");
        yield return ('D', "####.|#...#|#...#|#...#|#...#|#...#|####.");
        yield return ('E', "#####|#....|#....|####.|#....|#....|#####");
        yield return ('F', "#####|#....|#....|####.|#....|#....|#....");
        yield return ('G', ".###.|#...#|#....|#.###|#...#|#...#|.####");
        yield return ('H', "#...#|#...#|#...#|#####|#...#|#...#|#...#");
        yield return ('I', ".###.|..#..|..#..|..#..|..#..|..#..|.###.");
        yield return ('J', "..###|...#.|...#.|...#.|...#.|#..#.|.##..");
        yield return ('K', "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#");
        yield return ('L', "#....|#....|#....|#....|#....|#....|#####");
        yield return ('M', "#...#|##.##|#.#.#|#.#.#|#...#|#...#|#...#");
        yield return ('N', "#...#|#...#|##..#|#.#.#|#..##|#...#|#...#");
        yield return ('O', ".###.|#...#|#...#|#...#|#...#|#...#|.###.");
        yield return ('P', "####.|#...#|#...#|####.|#....|#....|#....");
        yield return ('Q', ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#");
        yield return ('R', "####.|#...#|#...#|####.|#.#..|#..#.|#...#");
        yield return ('S', ".####|#....|#....|.###.|....#|....#|####.");
        yield return ('T', "#####|..#..|..#..|..#..|..#..|..#..|..#..");
        yield return ('U', "#...#|#...#|#...#|#...#|#...#|#...#|.###.");
        yield return ('V', "#...#|#...#|#...#|#...#|#...#|.#.#.|..#..");
        yield return ('W', "#...#|#...#|#...#|#.#.#|#.#.#|#.#.#|.#.#.");
        yield return ('X', "#...#|#...#|.#.#.|..#..|.#.#.|#...#|#...#");
        yield return ('Y', "#...#|#...#|.#.#.|..#..|..#..|..#..|..#..");
        yield return ('Z', "#####|....#|...#.|..#..|.#...|#....|#####");
        // The inner diagonal, traced through (3,2), (2,3) and (1,4), tells this apart from 'O'.
        yield return ('0', ".###.|#...#|#..##|#.#.#|##..#|#...#|.###.");
        yield return ('1', "..#..|.##..|..#..|..#..|..#..|..#..|.###.");
        yield return ('2', ".###.|#...#|....#|...#.|..#..|.#...|#####");
        yield return ('3', "#####|...#.|..#..|...#.|....#|#...#|.###.");
        yield return ('4', "...#.|..##.|.#.#.|#..#.|#####|...#.|...#.");
        yield return ('5', "#####|#....|####.|....#|....#|#...#|.###.");
        yield return ('6', "..##.|.#...|#....|####.|#...#|#...#|.###.");
        yield return ('7', "#####|....#|...#.|..#..|.#...|.#...|.#...");
        yield return ('8', ".###.|#...#|#...#|.###.|#...#|#...#|.###.");
        yield return ('9', ".###.|#...#|#...#|.####|....#|...#.|.##..");
        yield return ('!', "..#..|..#..|..#..|..#..|..#..|.....|..#..");
        yield return ('?', ".###.|#...#|....#|...#.|..#..|.....|..#..");
        yield return ('.', ".....|.....|.....|.....|.....|.....|..#..");
        // Two cells touching only at a corner, so this becomes one slanted stroke.
        yield return (',', ".....|.....|.....|.....|.....|..#..|.#...");
        yield return (':', ".....|..#..|.....|.....|.....|..#..|.....");
        yield return ('\'', "..#..|..#..|.....|.....|.....|.....|.....");
        yield return ('"', ".#.#.|.#.#.|.....|.....|.....|.....|.....");
        yield return ('-', ".....|.....|.....|.###.|.....|.....|.....");
        yield return ('+', ".....|..#..|..#..|#####|..#..|..#..|.....");
        yield return ('=', ".....|.....|#####|.....|#####|.....|.....");
        yield return ('%', "##...|##..#|...#.|..#..|.#...|#..##|...##");
        yield return ('/', ".....|....#|...#.|..#..|.#...|#....|.....");
        yield return ('*', ".....|#.#.#|.###.|#####|.###.|#.#.#|.....");
        yield return ('#', ".#.#.|.#.#.|#####|.#.#.|#####|.#.#.|.#.#.");
        yield return ('(', "...#.|..#..|.#...|.#...|.#...|..#..|...#.");
        yield return (')', ".#...|..#..|...#.|...#.|...#.|..#..|.#...");
        // Has no lit cells, so it yields an empty array; without this entry a space would come out
        // as '?'.
        yield return (' ', ".....|.....|.....|.....|.....|.....|.....");
    }
}
