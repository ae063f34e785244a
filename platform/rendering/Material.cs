using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// How a mesh's surface looks: a colour, an optional texture, a glow, lit or unlit, opaque or see-through.
/// Materials are shared assets: renderers (and copies of objects) that hold the same material change together;
/// <see cref="Clone"/> makes one to change alone.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>The surface colour, multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture wrapped on the mesh by its texture coordinates; none for a plain colour.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Light the surface gives off whatever the lighting (added after shading); black for none.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Drawn at full colour, ignoring lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by alpha (drawn after opaque surfaces, without writing depth).</summary>
    public bool Transparent { get; set; }

    /// <summary>Added onto what is behind instead of blended (glows); implies drawing after opaque surfaces.</summary>
    public bool Additive { get; set; }

    /// <summary>Both faces drawn (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A separate material with the same settings (the texture is shared).</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Texture = Texture,
        EmissionColor = EmissionColor,
        Unlit = Unlit,
        Transparent = Transparent,
        Additive = Additive,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => $"Material '{Name}'";
}
