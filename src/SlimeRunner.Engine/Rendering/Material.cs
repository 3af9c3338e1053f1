namespace SlimeRunner.Engine;

/// <summary>
/// How a surface looks: a base colour (alpha below 1 draws see-through), an emission added on top of the lighting,
/// and an optional texture. Renderers copied from a template get their own copies (see <see cref="Renderer"/>), so
/// changing one copy's colour leaves the others alone.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Base colour, white by default. Alpha below 1 makes the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself (added after lighting); black by default.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Picture multiplied with <see cref="Color"/>, sampled by the mesh's UVs; none by default.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>True when the surface must be blended (drawn after the solid ones, far to near).</summary>
    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>A new material with the same settings (the texture is shared).</summary>
    public Material Copy() => new()
    {
        Name = Name,
        Color = Color,
        Emission = Emission,
        MainTexture = MainTexture,
    };

    public override string ToString() => Name;
}
