using System.Numerics;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The shader of world meshes: texture × colour × vertex colour, lit by one directional light over an
/// ambient floor (or unlit), plus emission; premultiplied alpha in and out, and alpha 0 for additive
/// surfaces so that the premultiplied blend adds them.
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

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec3 emission;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 light = mix(vec3(1.0), ambient + lightColor * diffuse, lit);
            vec3 rgb = surface.rgb * light + emission * surface.a;
            finalColor = vec4(rgb, surface.a * (1.0 - additive));
        }
        """;

    private readonly int _direction;
    private readonly int _color;
    private readonly int _ambient;
    private readonly int _lit;
    private readonly int _emission;
    private readonly int _additive;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
        if (!IsValid)
        {
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            return;
        }

        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _additive = Raylib.GetShaderLocation(Shader, "additive");
        _direction = Raylib.GetShaderLocation(Shader, "lightDirection");
        _color = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        SetLight(DefaultDirection, DefaultColor, DefaultAmbient);
    }

    public Shader Shader { get; }

    /// <summary>False when the graphics driver refused the shader (meshes are then drawn flat by Raylib's own).</summary>
    public bool IsValid { get; }

    /// <summary>Sets the light for the meshes that follow: the direction it travels, its colour, the ambient light.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!IsValid) return;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : DefaultDirection;
        Raylib.SetShaderValue(Shader, _direction, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _color, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the per-surface values before a mesh is drawn.</summary>
    public void SetSurface(bool lit, Vector3 emission, bool additive)
    {
        if (!IsValid) return;
        float litValue = lit ? 1f : 0f;
        float additiveValue = additive ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _lit, &litValue, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _additive, &additiveValue, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
