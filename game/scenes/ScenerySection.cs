using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Scenes.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The world around the goal, in three map sceneries. <c>Default</c> is always there: a striped pitch with its
/// markings and a far goal, the goal's net, a night sky with stars and a moon, the moonlight. The variants under
/// <c>MapSkins</c> are shown one at a time over it (the map skin switch hides every child of that object):
/// <c>Stadium</c> (stands full of people, floodlights, advertising boards) and <c>Desert</c> (sand, dunes, rocks,
/// a warm evening sky with its own sunlight). A variant's light comes before the default one in the scene,
/// so while it is shown it lights the world.
/// </summary>
internal static class ScenerySection
{
    public const string RootName = "Scenery";
    public const string DefaultName = "Default";
    public const string MapSkinsName = "MapSkins";
    public const string StadiumName = "Stadium";
    public const string DesertName = "Desert";

    /// <summary>The goal mouth's posts and crossbar (the goal section's frame).</summary>
    public const float GoalHalfWidth = GoalFrame.PostX;

    public const float CrossbarY = GoalFrame.CrossbarY;

    /// <summary>How far the goal's net reaches back toward the camera.</summary>
    public const float NetDepth = -2.2f;

    // Layers above the ground, bottom to top: land, stripes, a variant's own ground, markings (the balls' glow lies higher).
    public const float LandLift = -0.003f;
    public const float StripesLift = 0.003f;
    public const float VariantGroundLift = 0.005f;
    public const float MarkingsLift = 0.007f;

    public const float SkyZ = 600f;

    public static float Ground => GoalkeeperSection.GroundTop;

    /// <summary>Adds the scenery to the scene: the default scenery and the map skin variants, hidden.</summary>
    public static Scenery Build(Scene scene)
    {
        var root = scene.Add(new GameObject(RootName));
        var skins = new GameObject(MapSkinsName, root.Transform);
        var stadium = new GameObject(StadiumName, skins.Transform);
        var desert = new GameObject(DesertName, skins.Transform);
        var fallback = new GameObject(DefaultName, root.Transform);

        BuildDefault(fallback);
        BuildStadium(stadium);
        BuildDesert(desert);
        stadium.SetActive(false);
        desert.SetActive(false);
        return new Scenery(root, fallback, skins, stadium, desert);
    }

    private static void BuildDefault(GameObject root)
    {
        var light = new GameObject("Moonlight", root.Transform);
        light.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55f * MathF.PI / 180f);
        var moonlight = light.AddComponent<DirectionalLight>();
        moonlight.Color = new Color(0.78f, 0.84f, 1f);
        moonlight.Intensity = 0.9f;
        moonlight.AmbientColor = new Color(0.34f, 0.38f, 0.5f);

        var sky = SkyArt.Unlit("Sky");
        Mesh(root, "NightSky", SkyArt.NightSky(SkyZ), sky);
        Mesh(root, "Stars", SkyArt.Stars(SkyZ - 2f, 320, 7), sky);
        var moon = Mesh(root, "Moon", SkyArt.Moon(15f), sky);
        moon.Transform.Position = new Vector3(-105f, 150f, SkyZ - 4f);
        Glow(moon, new Color(0.55f, 0.62f, 0.95f, 0.45f), 90f);

        var field = BallArt.Plain("Field", Color.White);
        Mesh(root, "Land", PitchArt.Land(Ground + LandLift, PitchArt.Length + 12f, SkyZ - 20f, new Color(0.06f, 0.16f, 0.08f), MeshShapes.Shade(SkyArt.NightHorizon, 0.8f)), field);
        Mesh(root, "Treeline", Treeline(SkyZ - 6f, new Color(0.025f, 0.045f, 0.07f)), sky);
        Mesh(root, "Stripes", PitchArt.Stripes(Ground + StripesLift, PitchArt.GrassLight, PitchArt.GrassDark, new Color(0.13f, 0.34f, 0.15f)), field);
        Mesh(root, "Markings", PitchArt.Markings(Ground + MarkingsLift), field);
        Mesh(root, "FarGoal", PitchArt.GoalFrame(Ground, GoalHalfWidth, CrossbarY, PitchArt.Length, 0.14f), BallArt.Plain("FarGoalFrame", Color.White));
        var net = NetArt.Material(0.12f);
        Mesh(root, "FarNet", NetArt.Net(GoalHalfWidth, Ground, CrossbarY, PitchArt.Length, 2.4f, 0.6f, 0.4f, 0.05f), net);
        Mesh(root, "Net", NetArt.Net(GoalHalfWidth, Ground, CrossbarY, 0f, NetDepth, 0.5f, 0.3f, 0.022f), net);
    }

    private static void BuildStadium(GameObject root)
    {
        Light(root, "Floodlight", 37f, 0f, new Color(1f, 1f, 0.95f), 1f, new Color(0.36f, 0.38f, 0.46f));
        var concrete = BallArt.Plain("Stand", Color.White);
        var glowing = SkyArt.Unlit("StadiumLights");
        Mesh(root, "Stand", StadiumArt.Stand(Ground), concrete);
        for (int tier = 0; tier < StadiumArt.TierCount; tier++)
            Mesh(root, "Crowd" + tier, StadiumArt.CrowdSheet(Ground, tier), new Material("Crowd" + tier) { Texture = PaintedAhead(StadiumArt.CrowdPicture(Ground, tier, 21 + tier)) });
        Mesh(root, "StandLights", StadiumArt.RoofLights(Ground), glowing);

        const float towerX = 40f, towerZ = StadiumArt.StandFrontZ + 46f, towerHeight = 40f;
        Mesh(root, "FloodlightTowers", StadiumArt.Towers(Ground, towerX, towerZ, towerHeight), concrete);
        Mesh(root, "FloodlightLamps", StadiumArt.Lamps(Ground, towerX, towerZ, towerHeight), glowing);
        foreach (float x in new[] { -towerX, towerX })
        {
            var bank = new GameObject("FloodlightBank", root.Transform);
            bank.Transform.Position = new Vector3(x, Ground + towerHeight + 2f, towerZ - 2f);
            Glow(bank, new Color(1f, 0.98f, 0.85f, 0.8f), 34f);
        }

        const int boards = 8;
        Mesh(root, "BoardFrames", StadiumArt.BoardFrames(Ground, boards), concrete);
        Mesh(root, "Boards", StadiumArt.BoardFaces(Ground, boards), new Material("AdBoards") { Unlit = true, Texture = PaintedAhead(StadiumArt.BoardAtlas()) });
    }

    // The stadium's large pictures are painted by workers while the scene is built and waits (never in a run that shows nothing).
    private static Sprite PaintedAhead(Sprite sprite)
    {
        _ = sprite.Bitmap.PaintAhead();
        return sprite;
    }

    private static void BuildDesert(GameObject root)
    {
        Light(root, "Sunlight", 30f, 18f, new Color(1f, 0.84f, 0.64f), 1f, new Color(0.5f, 0.38f, 0.36f));
        var sky = SkyArt.Unlit("DesertSky");
        Mesh(root, "DuskSky", SkyArt.DuskSky(SkyZ - 20f), sky);
        Mesh(root, "Clouds", SkyArt.Clouds(SkyZ - 26f, 5), sky);
        var sun = Mesh(root, "Sun", SkyArt.Sun(24f), sky);
        sun.Transform.Position = new Vector3(70f, SkyArt.Horizon + 22f, SkyZ - 23f);
        Glow(sun, new Color(1f, 0.7f, 0.35f, 0.7f), 200f);

        var haze = MeshShapes.Mix(SkyArt.DuskHorizon, DesertArt.SandLight, 0.35f);
        var ground = BallArt.Plain("Sand", Color.White);
        Mesh(root, "Sand", DesertArt.Sand(Ground + VariantGroundLift, SkyZ - 25f, haze, 3), ground);
        Mesh(root, "Mesas", DesertArt.Mesas(Ground, 430f, 9), sky);
        Mesh(root, "FarDunes", DesertArt.Dunes(Ground, 330f, 22f, 70f, MeshShapes.Mix(DesertArt.SandDark, haze, 0.55f), 13), ground);
        Mesh(root, "Dunes", DesertArt.Dunes(Ground, 230f, 17f, 60f, MeshShapes.Mix(DesertArt.SandLight, haze, 0.3f), 17), ground);
        Mesh(root, "NearDunes", DesertArt.Dunes(Ground, 140f, 10f, 45f, DesertArt.SandLight, 19), ground);
        Mesh(root, "Rocks", DesertArt.Rocks(Ground,
        [
            new(-14f, 82f, 2.2f, 0.7f), new(-11f, 84f, 1.1f, 0.8f), new(19f, 88f, 3f, 0.6f), new(23f, 86f, 1.4f, 0.9f),
            new(-30f, 100f, 4.5f, 0.55f), new(36f, 110f, 5f, 0.6f), new(2f, 104f, 1.8f, 0.7f), new(-44f, 124f, 6f, 0.5f),
            new(8f, 80f, 0.9f, 0.8f), new(-4f, 92f, 1.3f, 0.7f), new(30f, 96f, 2f, 0.7f), new(52f, 130f, 7f, 0.5f),
        ], 23), ground);
        Mesh(root, "Cacti", DesertArt.Cacti(Ground,
        [
            new(-20f, 86f, 5f), new(26f, 94f, 6.5f), new(-38f, 112f, 7f), new(10f, 118f, 5.5f), new(44f, 84f, 4.5f),
        ]), ground);
    }

    /// <summary>A variant's own light: it shines down at <paramref name="pitch"/> degrees, turned by <paramref name="yaw"/>.</summary>
    private static void Light(GameObject root, string name, float pitch, float yaw, Color color, float intensity, Color ambient)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var light = go.AddComponent<DirectionalLight>();
        light.Color = color;
        light.Intensity = intensity;
        light.AmbientColor = ambient;
    }

    /// <summary>A dark, uneven line of distant trees along the horizon.</summary>
    private static Mesh Treeline(float z, Color color)
    {
        var random = new Random(11);
        var b = new MeshBuilder();
        float x = -500f;
        while (x < 500f)
        {
            float w = 4f + (8f * random.NextSingle());
            float h = 7f + (12f * random.NextSingle());
            // A rounded crown: a low block with a taller middle.
            MeshShapes.Upright(b, x, Ground, x + w, Ground + (h * 0.7f), z, color);
            MeshShapes.Upright(b, x + (w * 0.2f), Ground, x + (w * 0.8f), Ground + h, z, color);
            x += w * 0.8f;
        }

        return b.ToMesh("Treeline");
    }

    private static GameObject Mesh(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }

    /// <summary>A soft additive glow around <paramref name="parent"/>, <paramref name="size"/> across, facing the camera.</summary>
    private static SpriteRenderer Glow(GameObject parent, Color color, float size)
    {
        var go = new GameObject(parent.Name + "Glow", parent.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        go.Transform.LocalScale = new Vector3(size);
        var glow = go.AddComponent<SpriteRenderer>();
        glow.Sprite = BallArt.GlowSprite;
        glow.Color = color;
        glow.Additive = true;
        return glow;
    }
}
