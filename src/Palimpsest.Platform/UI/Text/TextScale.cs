using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.UI;

/// <summary>How much larger than designed every label of one engine is laid out and drawn: the visitor's text size, applied
/// once here rather than scene by scene.</summary>
public sealed class TextScale
{
    private static readonly PerEngine<TextScale> Scales = new(() => new TextScale());
    private float factor = 1f;

    private TextScale()
    {
    }

    public static TextScale Of(Engine engine) => Scales.Of(engine);

    /// <summary>The multiple of every label's <see cref="Text.FontSize"/>; 1 draws text at its designed size.</summary>
    public float Factor
    {
        get => factor;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A text scale is a finite number above 0.");
            factor = value;
        }
    }
}
