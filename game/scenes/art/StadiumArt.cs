using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// The stadium behind the far goal: a two-tier stand full of people under a roof, floodlight towers at its
/// ends, and a row of glowing advertising boards along the far goal line, all facing the camera.
/// </summary>
internal static class StadiumArt
{
    /// <summary>Where the stand's front wall rises, behind the boards.</summary>
    public const float StandFrontZ = PitchArt.Length + 6f;

    public const float StandHalfWidth = 70f;

    /// <summary>The people fill the part of the stand that the camera sees.</summary>
    public const float CrowdHalfWidth = 48f;

    public const int TierCount = 2;

    /// <summary>The people sit in the dark beyond the floodlit pitch, so the balls stand out against them.</summary>
    public const float CrowdShade = 0.6f;

    /// <summary>The crowd pictures' size: texels across the crowd's width, and per row of seats.</summary>
    public const int CrowdTexelsWide = 1024;

    public const int CrowdTexelsPerRow = 12;

    /// <summary>The advertising boards stand a little behind the far goal line.</summary>
    public const float BoardsZ = PitchArt.Length + 3f;

    public const float BoardWidth = 10f;

    public const float BoardHeight = 1.3f;

    /// <summary>The brands on the boards, all made up.</summary>
    public static readonly string[] Brands = ["BEATKEEPER", "KICK COLA", "NEON BOOTS", "RHYTHM FM", "GOALCAST", "BASSLINE", "TOP CORNER", "SAVE IT!"];

    private static readonly Color Concrete = new(0.42f, 0.44f, 0.5f);
    private static readonly Color ConcreteDark = new(0.2f, 0.21f, 0.26f);
    private static readonly Color[] Shirts =
    [
        new(0.85f, 0.12f, 0.15f), new(0.85f, 0.12f, 0.15f), new(0.92f, 0.9f, 0.88f), new(0.12f, 0.28f, 0.8f),
        new(0.12f, 0.28f, 0.8f), new(0.98f, 0.8f, 0.15f), new(0.1f, 0.1f, 0.12f), new(0.35f, 0.35f, 0.4f),
        new(0.9f, 0.45f, 0.1f), new(0.2f, 0.6f, 0.3f),
    ];

    private static readonly Color[] Skins =
    [
        new(0.96f, 0.8f, 0.66f), new(0.86f, 0.66f, 0.5f), new(0.64f, 0.45f, 0.32f), new(0.42f, 0.28f, 0.2f),
    ];

    /// <summary>The stand's concrete: a front wall, the stepped tiers, the wall between them, the back wall and the roof.</summary>
    public static Mesh Stand(float groundY)
    {
        var b = new MeshBuilder();
        float w = StandHalfWidth;
        foreach (var tier in Tiers(groundY))
        {
            for (int r = 0; r < tier.Rows; r++)
            {
                float y = tier.Y + (r * tier.Rise), z = tier.Z + (r * tier.Tread);
                MeshShapes.Upright(b, -w, y, w, y + tier.Rise, z, ConcreteDark, MeshShapes.Shade(Concrete, 0.8f));
                var seat = SeatColour(r, tier.Upper);
                MeshShapes.Flat(b, -w, z, w, z + tier.Tread, y + tier.Rise, seat);
            }
        }

        var lower = Tiers(groundY)[0];
        var upper = Tiers(groundY)[1];
        // The front wall under the first row, and the wall between the tiers with its band of lights.
        MeshShapes.Upright(b, -w, groundY, w, lower.Y, StandFrontZ - 0.01f, ConcreteDark, Concrete);
        float lowerTopY = lower.Y + (lower.Rows * lower.Rise), lowerBackZ = lower.Z + (lower.Rows * lower.Tread);
        MeshShapes.Flat(b, -w, lowerBackZ, w, upper.Z, lowerTopY, ConcreteDark);
        MeshShapes.Upright(b, -w, lowerTopY, w, upper.Y, upper.Z - 0.01f, new Color(0.1f, 0.1f, 0.14f), new Color(0.16f, 0.16f, 0.2f));
        float upperTopY = upper.Y + (upper.Rows * upper.Rise), upperBackZ = upper.Z + ((upper.Rows + 1) * upper.Tread);
        MeshShapes.Upright(b, -w, upperTopY, w, RoofY(groundY), upperBackZ, ConcreteDark, ConcreteDark);

        // The roof: a thick slab reaching out over the upper tier, its front edge a dark fascia.
        float roofFront = upper.Z + 3f, roofBack = upperBackZ + 2f, roofY = RoofY(groundY);
        MeshShapes.Box(b, new Vector3(0f, roofY + 0.8f, (roofFront + roofBack) / 2f), new Vector3(2f * w, 1.6f, roofBack - roofFront), new Color(0.12f, 0.13f, 0.17f), new Color(0.3f, 0.32f, 0.36f));
        MeshShapes.Upright(b, -w, roofY - 0.01f, w, roofY + 1.6f, roofFront - 0.02f, new Color(0.16f, 0.17f, 0.22f), new Color(0.22f, 0.24f, 0.3f));
        // Columns holding the roof up at the back of the upper tier.
        for (float x = -w + 10f; x < w; x += 20f)
            MeshShapes.Box(b, new Vector3(x, (upperTopY + roofY) / 2f, upperBackZ - 0.5f), new Vector3(0.6f, roofY - upperTopY, 0.6f), ConcreteDark);
        return b.ToMesh("Stand");
    }

    /// <summary>
    /// A tier's crowd, painted: a person on nearly every seat, a shirt and a head each, in the colours of the two
    /// sides' fans, some standing taller or with raised arms, a few seats left empty; row by row from the back, so
    /// the people in front stand over those behind. Drawn pixel by pixel, quickly, when the picture is first read.
    /// </summary>
    public static Sprite CrowdPicture(float groundY, int tierIndex, int seed)
    {
        int bands = Tiers(groundY)[tierIndex].Rows + 1;
        return new Sprite("Crowd" + tierIndex, new Bitmap(CrowdTexelsWide, bands * CrowdTexelsPerRow, bitmap => PaintCrowd(bitmap, groundY, tierIndex, seed)));
    }

    private static void PaintCrowd(Bitmap bitmap, float groundY, int tierIndex, int seed)
    {
        var tier = Tiers(groundY)[tierIndex];
        int bands = tier.Rows + 1;
        var pixels = bitmap.Pixels;
        float texelsPerUnit = CrowdTexelsWide / (2f * CrowdHalfWidth);
        // A person's height in rows: the rows' rise is what the camera sees of them.
        float rowsPerUnit = 1f / tier.Rise;

        for (int band = 0; band < bands; band++)
        {
            // Texture rows run down from the back; each row shows the riser below its seats.
            int top = band * CrowdTexelsPerRow;
            var seat = Color32.FromColor(MeshShapes.Shade(SeatColour(bands - 1 - band, tier.Upper), 0.85f));
            var riser = Color32.FromColor(MeshShapes.Shade(ConcreteDark, 0.9f));
            for (int y = top; y < top + CrowdTexelsPerRow; y++)
            {
                var colour = y - top >= CrowdTexelsPerRow * 0.7f ? riser : seat;
                pixels.AsSpan(y * CrowdTexelsWide, CrowdTexelsWide).Fill(colour);
            }
        }

        var random = new Random(seed);
        for (int r = tier.Rows - 1; r >= 0; r--)
        {
            // Row r stands on the line between band rows − r and the one below it (band 0 at the top is above the last row).
            float baseline = (bands - r) * CrowdTexelsPerRow - (CrowdTexelsPerRow * 0.3f);
            for (float x = -CrowdHalfWidth; x < CrowdHalfWidth; x += 0.62f)
            {
                if (random.NextSingle() < 0.06f) continue;
                // Home fans on the left, away fans on the right, mixed in the middle.
                float side = Math.Clamp((x / 30f) + 0.5f, 0f, 1f);
                var shirt = random.NextSingle() < 0.55f
                    ? (random.NextSingle() < side ? Shirts[3] : Shirts[0])
                    : Shirts[random.Next(Shirts.Length)];
                shirt = MeshShapes.Shade(shirt, CrowdShade * (0.75f + (0.35f * random.NextSingle())));
                var skin = MeshShapes.Shade(Skins[random.Next(Skins.Length)], CrowdShade);
                float px = (x + CrowdHalfWidth + ((random.NextSingle() - 0.5f) * 0.18f)) * texelsPerUnit;
                float tall = random.NextSingle() < 0.15f ? 0.25f : 0f;
                float body = (0.5f + tall + (0.1f * random.NextSingle())) * rowsPerUnit * CrowdTexelsPerRow;
                float head = 0.26f * rowsPerUnit * CrowdTexelsPerRow;
                var shirtLit = Color32.FromColor(shirt);
                var shirtShade = Color32.FromColor(MeshShapes.Shade(shirt, 0.7f));
                Block(bitmap, px - (0.22f * texelsPerUnit), baseline - body, px + (0.22f * texelsPerUnit), baseline - (body * 0.5f), shirtLit);
                Block(bitmap, px - (0.22f * texelsPerUnit), baseline - (body * 0.5f), px + (0.22f * texelsPerUnit), baseline, shirtShade);
                Block(bitmap, px - (0.12f * texelsPerUnit), baseline - body - head, px + (0.12f * texelsPerUnit), baseline - body, Color32.FromColor(skin));
                // Raised arms on a few.
                if (random.NextSingle() < 0.08f)
                {
                    float arm = 0.5f * rowsPerUnit * CrowdTexelsPerRow;
                    Block(bitmap, px - (0.3f * texelsPerUnit), baseline - body - arm + (0.1f * rowsPerUnit * CrowdTexelsPerRow), px - (0.2f * texelsPerUnit), baseline - body + (0.1f * rowsPerUnit * CrowdTexelsPerRow), shirtLit);
                    Block(bitmap, px + (0.2f * texelsPerUnit), baseline - body - arm + (0.1f * rowsPerUnit * CrowdTexelsPerRow), px + (0.3f * texelsPerUnit), baseline - body + (0.1f * rowsPerUnit * CrowdTexelsPerRow), shirtLit);
                }
            }
        }

        bitmap.MarkChanged();
    }

    /// <summary>
    /// The sheet the tier's crowd is painted on: a slope through the front edges of its rows' seats, a little in
    /// front of them, one row higher than the last so the back row's heads fit.
    /// </summary>
    public static Mesh CrowdSheet(float groundY, int tierIndex)
    {
        var tier = Tiers(groundY)[tierIndex];
        int bands = tier.Rows + 1;
        float z0 = tier.Z - 0.05f, y0 = tier.Y + tier.Rise;
        float z1 = z0 + (bands * tier.Tread), y1 = y0 + (bands * tier.Rise);
        var normal = Vector3.Normalize(new Vector3(0f, tier.Tread, -tier.Rise));
        var b = new MeshBuilder();
        MeshShapes.TexturedQuad(b, new(-CrowdHalfWidth, y0, z0), new(CrowdHalfWidth, y0, z0), new(CrowdHalfWidth, y1, z1), new(-CrowdHalfWidth, y1, z1), normal, Vector2.Zero, Vector2.One, Color.White);
        return b.ToMesh("CrowdSheet" + tierIndex);
    }

    // A filled rectangle of whole texels, clipped to the bitmap.
    private static void Block(Bitmap bitmap, float x0, float y0, float x1, float y1, Color32 colour)
    {
        int left = Math.Max(0, (int)MathF.Round(x0)), right = Math.Min(bitmap.Width, (int)MathF.Round(x1));
        int top = Math.Max(0, (int)MathF.Round(y0)), bottom = Math.Min(bitmap.Height, (int)MathF.Round(y1));
        if (right <= left) right = Math.Min(bitmap.Width, left + 1);
        for (int y = top; y < bottom; y++) bitmap.Pixels.AsSpan((y * bitmap.Width) + left, right - left).Fill(colour);
    }

    /// <summary>The little lights under the roof's edge and along the wall between the tiers.</summary>
    public static Mesh RoofLights(float groundY)
    {
        var b = new MeshBuilder();
        var upper = Tiers(groundY)[1];
        float roofFront = upper.Z + 3f, roofY = RoofY(groundY);
        var warm = new Color(1f, 0.95f, 0.8f);
        for (float x = -StandHalfWidth + 2f; x < StandHalfWidth; x += 4f)
            MeshShapes.Upright(b, x - 0.6f, roofY - 0.25f, x + 0.6f, roofY, roofFront - 0.05f, warm);
        var lower = Tiers(groundY)[0];
        float lowerTopY = lower.Y + (lower.Rows * lower.Rise);
        for (float x = -StandHalfWidth + 1f; x < StandHalfWidth; x += 3f)
            MeshShapes.Upright(b, x - 0.8f, lowerTopY + 0.5f, x + 0.8f, lowerTopY + 0.8f, upper.Z - 0.05f, new Color(0.6f, 0.85f, 1f));
        return b.ToMesh("StandLights");
    }

    /// <summary>The floodlight towers: a lattice mast at each end of the stand and the frame of its lamp bank.</summary>
    public static Mesh Towers(float groundY, float x, float z, float height)
    {
        var b = new MeshBuilder();
        var steel = new Color(0.32f, 0.34f, 0.4f);
        foreach (float sx in new[] { -x, x })
        {
            MeshShapes.Box(b, new Vector3(sx, groundY + (height / 2f), z), new Vector3(1.2f, height, 1.2f), steel);
            // The lamp bank's frame, tilted toward the pitch.
            MeshShapes.Box(b, new Vector3(sx, groundY + height + 2f, z - 0.6f), new Vector3(9f, 5f, 0.6f), new Color(0.18f, 0.19f, 0.24f));
        }

        return b.ToMesh("FloodlightTowers");
    }

    /// <summary>The lamps of both floodlight banks: a grid of bright squares.</summary>
    public static Mesh Lamps(float groundY, float x, float z, float height)
    {
        var b = new MeshBuilder();
        var lamp = new Color(1f, 1f, 0.94f);
        foreach (float sx in new[] { -x, x })
        {
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 5; col++)
                {
                    float cx = sx - 3.6f + (col * 1.8f), cy = groundY + height + 0.4f + (row * 1.6f);
                    MeshShapes.Upright(b, cx - 0.7f, cy - 0.6f, cx + 0.7f, cy + 0.6f, z - 1f, lamp);
                }
            }
        }

        return b.ToMesh("FloodlightLamps");
    }

    /// <summary>The boards' stands: dark boxes behind the glowing faces.</summary>
    public static Mesh BoardFrames(float groundY, int count)
    {
        var b = new MeshBuilder();
        float x0 = -count * BoardWidth / 2f;
        MeshShapes.Box(b, new Vector3(0f, groundY + (BoardHeight / 2f), BoardsZ + 0.3f), new Vector3(count * BoardWidth, BoardHeight + 0.1f, 0.5f), new Color(0.08f, 0.08f, 0.1f));
        for (int i = 0; i <= count; i++)
            MeshShapes.Box(b, new Vector3(x0 + (i * BoardWidth), groundY + (BoardHeight / 2f), BoardsZ), new Vector3(0.12f, BoardHeight + 0.1f, 0.12f), new Color(0.05f, 0.05f, 0.06f));
        return b.ToMesh("BoardFrames");
    }

    /// <summary>The boards' glowing faces, each showing one brand of the atlas.</summary>
    public static Mesh BoardFaces(float groundY, int count)
    {
        var b = new MeshBuilder();
        float x0 = -count * BoardWidth / 2f;
        float slot = 1f / Brands.Length;
        for (int i = 0; i < count; i++)
        {
            float left = x0 + (i * BoardWidth) + 0.06f, right = left + BoardWidth - 0.12f;
            int brand = (i + 3) % Brands.Length;
            MeshShapes.TexturedQuad(b, new(left, groundY + 0.05f, BoardsZ), new(right, groundY + 0.05f, BoardsZ), new(right, groundY + BoardHeight, BoardsZ), new(left, groundY + BoardHeight, BoardsZ),
                MeshShapes.TowardCamera, new Vector2(0f, brand * slot), new Vector2(1f, (brand + 1) * slot), Color.White);
        }

        return b.ToMesh("BoardFaces");
    }

    /// <summary>The boards' pictures, one brand per row: bold lettering on a bright band of colour; painted when first read.</summary>
    public static Sprite BoardAtlas() => new("AdBoards", new Bitmap(BoardAtlasWidth, BoardAtlasRow * Brands.Length, PaintBoards));

    private const int BoardAtlasWidth = 512, BoardAtlasRow = 64;

    private static void PaintBoards(Bitmap bitmap)
    {
        const int width = BoardAtlasWidth, row = BoardAtlasRow;
        Color32[] backs =
        [
            new(20, 40, 120), new(200, 20, 30), new(10, 10, 14), new(250, 190, 20),
            new(0, 140, 90), new(110, 20, 150), new(230, 90, 10), new(20, 150, 210),
        ];
        Color32[] inks =
        [
            new(120, 240, 255), new(255, 255, 255), new(60, 255, 120), new(20, 20, 30),
            new(255, 255, 255), new(255, 220, 60), new(255, 255, 255), new(255, 255, 255),
        ];
        for (int i = 0; i < Brands.Length; i++)
        {
            float top = i * row;
            var back = backs[i];
            var light = Color32.Lerp(back, new Color32(255, 255, 255), 0.25f);
            bitmap.FillRect(0, top, width, row, Paint.Linear(new Vector2(0, top), new Vector2(0, top + row), light, back));
            bitmap.DrawTextCentered(Brands[i], width / 2f, top + (row / 2f), row * 0.58f, Color32.Lerp(back, new Color32(0, 0, 0), 0.5f), outline: 3f);
            bitmap.DrawTextCentered(Brands[i], width / 2f, top + (row / 2f), row * 0.58f, inks[i]);
        }
    }

    private static float RoofY(float groundY) => Tiers(groundY)[1].Y + (Tiers(groundY)[1].Rows * Tiers(groundY)[1].Rise) + 3f;

    private static Color SeatColour(int row, bool upper) => (row % 2 == 0) == upper ? new Color(0.12f, 0.22f, 0.55f) : new Color(0.1f, 0.18f, 0.45f);

    private static Tier[] Tiers(float groundY) =>
    [
        new Tier(groundY + 1.6f, StandFrontZ, 22, 0.45f, 0.85f, Upper: false),
        new Tier(groundY + 14f, StandFrontZ + 22f, 20, 0.62f, 0.85f, Upper: true),
    ];

    private readonly record struct Tier(float Y, float Z, int Rows, float Rise, float Tread, bool Upper);
}
