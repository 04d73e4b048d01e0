using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

/// <summary>How a mesh is drawn: a shader chosen by name and the colours and textures it reads.</summary>
/// <remarks>
/// "Standard" is lit (one directional light and ambient) and opaque unless its colour's alpha is below 1;
/// "Sprites/Diffuse" is unlit and shows "_MainTex" tinted by the colour, blended by the colour's alpha.
/// An unknown shader name draws as "Standard".
/// </remarks>
public sealed class Material : Asset
{
    public const string Standard = "Standard";
    public const string SpritesDiffuse = "Sprites/Diffuse";
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(string shaderName, string? name = null) : base(name ?? shaderName)
    {
        ShaderName = shaderName;
        colors[ColorName] = Color.White;
    }

    /// <summary>A copy of <paramref name="source"/> with its own properties, so that changing one leaves the other alone.</summary>
    public Material(Material source, string? name = null) : base(name ?? source.Name)
    {
        ShaderName = source.ShaderName;
        foreach (var (key, value) in source.colors) colors[key] = value;
        foreach (var (key, value) in source.textures) textures[key] = value;
    }

    public string ShaderName { get; set; }

    public Color Color { get => GetColor(ColorName); set => SetColor(ColorName, value); }

    public Texture? MainTexture { get => GetTexture(MainTextureName); set => SetTexture(MainTextureName, value); }

    /// <summary>Unlit materials ignore lights; only "Sprites/Diffuse" is unlit.</summary>
    public bool IsUnlit => ShaderName == SpritesDiffuse;

    /// <summary>Drawn after the opaque meshes, far to near, blended by alpha and without writing depth.</summary>
    public bool IsTransparent => ShaderName == SpritesDiffuse || Color.A < 1f;

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.Black;
    public void SetColor(string property, Color value) => colors[property] = value;

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) && t is { IsDestroyed: false } ? t : null;
    public void SetTexture(string property, Texture? value) => textures[property] = value;

    /// <summary>The live textures this material shows.</summary>
    public IEnumerable<Texture> Textures => textures.Values.OfType<Texture>().Where(t => !t.IsDestroyed);
}
