using Palimpsest.Platform.Mathematics;

namespace Palimpsest.App;

/// <summary>The colours and sizes of the tour's screens: warm stone, ink and a brass accent.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.FromHex("#2B2420");
    public static readonly Color Paper = Color.FromHex("#F4EDE1");
    public static readonly Color PaperDim = Color.FromHex("#E6DBC8");
    public static readonly Color Stone = Color.FromHex("#8C7B6B");
    public static readonly Color Brass = Color.FromHex("#B8863B");
    public static readonly Color BrassDark = Color.FromHex("#8E6428");
    public static readonly Color Night = Color.FromHex("#1B1714");
    public static readonly Color Veil = Color.FromHex("#1B1714").WithAlpha(0.72f);
    public static readonly Color White = Color.White;

    public const float TitleSize = 64f;
    public const float HeadingSize = 40f;
    public const float BodySize = 30f;
    public const float CaptionSize = 26f;
}
