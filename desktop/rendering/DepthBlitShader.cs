using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Draws a picture of the world together with its depth: each pixel's colour from one texture and its depth
/// from another, so what is drawn afterwards hides behind it or in front of it as if it had been drawn there.
/// </summary>
public sealed class DepthBlitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Where nothing was drawn the depth is the far plane's; it is taken a hair nearer, so the pixel passes the
    // usual depth test against a cleared buffer and its colour lands.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
            gl_FragDepth = min(texture(depthTexture, fragTexCoord).r, 0.99999994);
        }
        """;

    private readonly int _depth;

    public DepthBlitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
        if (IsValid) _depth = Raylib.GetShaderLocation(Shader, "depthTexture");
    }

    public Shader Shader { get; }

    /// <summary>False when the graphics driver refused the shader (the world is then drawn whole every frame).</summary>
    public bool IsValid { get; }

    /// <summary>
    /// Draws <paramref name="color"/> (of any size: a larger one is filtered down) with <paramref name="depth"/> over the
    /// current viewport's top-left <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public void Draw(Texture2D color, Texture2D depth, int width, int height)
    {
        Raylib.BeginShaderMode(Shader);
        Raylib.SetShaderValueTexture(Shader, _depth, depth);
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(color, new Rectangle(0, 0, color.Width, -color.Height), new Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
