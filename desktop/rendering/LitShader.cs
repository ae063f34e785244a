using System.Numerics;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The shader of world meshes: texture × colour × vertex colour, lit by one directional light over an
/// ambient floor (or unlit), plus emission; premultiplied alpha in and out, and alpha 0 for additive
/// surfaces so that the premultiplied blend adds them. Built in four variants, lit or not, textured or not.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>The light of a scene without a <see cref="Platform.Rendering.DirectionalLight"/>: down, into the scene, from the left.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public static readonly Vector3 DefaultColor = new(0.6f, 0.6f, 0.58f);

    public static readonly Vector3 DefaultAmbient = new(0.45f, 0.45f, 0.48f);

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light and the texture are left out of the variants that have none (unlit; a mesh without a picture, whose
    // texture would be plain white): the same colour, without the work a software renderer does for them per pixel.
    private const string FragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 surface = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 surface = colDiffuse * fragColor;
        #endif
        #if LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 rgb = surface.rgb * (ambient + lightColor * diffuse) + emission * surface.a;
        #else
            vec3 rgb = surface.rgb + emission * surface.a;
        #endif
            finalColor = vec4(rgb, surface.a * (1.0 - additive));
        }
        """;

    private readonly Variant[] _variants = new Variant[4];

    public LitShader()
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            bool lit = (i & 1) != 0, textured = (i & 2) != 0;
            string defines = $"#version 330\n#define LIT {(lit ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n";
            var shader = Raylib.LoadShaderFromMemory(VertexSource, defines + FragmentSource);
            if (!Raylib.IsShaderValid(shader))
            {
                foreach (var made in _variants)
                {
                    if (made is not null) Raylib.UnloadShader(made.Shader);
                }

                Array.Clear(_variants);
                Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
                return;
            }

            _variants[i] = new Variant(shader, lit);
        }

        IsValid = true;
        Shader = _variants[3].Shader;
        SetLight(DefaultDirection, DefaultColor, DefaultAmbient);
    }

    /// <summary>The lit, textured variant (Raylib's default shader when none could be built).</summary>
    public Shader Shader { get; }

    /// <summary>False when the graphics driver refused the shader (meshes are then drawn flat by Raylib's own).</summary>
    public bool IsValid { get; }

    /// <summary>Sets the light for the meshes that follow: the direction it travels, its colour, the ambient light.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!IsValid) return;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : DefaultDirection;
        foreach (var variant in _variants)
        {
            if (!variant.Lit) continue;
            Raylib.SetShaderValue(variant.Shader, variant.Direction, &direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(variant.Shader, variant.Color, &color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(variant.Shader, variant.Ambient, &ambient, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// Sets the per-surface values before a mesh is drawn and returns the variant to draw it with: lit or not, and
    /// with its texture or (<paramref name="textured"/> false: it has none, the white one stands in) without.
    /// </summary>
    public Shader SetSurface(bool lit, bool textured, Vector3 emission, bool additive)
    {
        if (!IsValid) return Shader;
        var variant = _variants[(lit ? 1 : 0) | (textured ? 2 : 0)];
        float additiveValue = additive ? 1f : 0f;
        Raylib.SetShaderValue(variant.Shader, variant.Emission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(variant.Shader, variant.Additive, &additiveValue, ShaderUniformDataType.Float);
        return variant.Shader;
    }

    public void Dispose()
    {
        if (!IsValid) return;
        foreach (var variant in _variants) Raylib.UnloadShader(variant.Shader);
    }

    private sealed class Variant(Shader shader, bool lit)
    {
        public Shader Shader { get; } = shader;

        public bool Lit { get; } = lit;

        public int Direction { get; } = Raylib.GetShaderLocation(shader, "lightDirection");

        public int Color { get; } = Raylib.GetShaderLocation(shader, "lightColor");

        public int Ambient { get; } = Raylib.GetShaderLocation(shader, "ambient");

        public int Emission { get; } = Raylib.GetShaderLocation(shader, "emission");

        public int Additive { get; } = Raylib.GetShaderLocation(shader, "additive");
    }
}
