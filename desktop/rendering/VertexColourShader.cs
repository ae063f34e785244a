using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>Draws each pixel in the colour its vertices give it, with no texture to sample.</summary>
public sealed class VertexColourShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Needs the window's graphics context.</summary>
    public VertexColourShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
    }

    public Shader Shader { get; }

    /// <summary>False when the graphics driver refused the shader (the default one, over its white texture, does the same then).</summary>
    public bool IsValid { get; }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
