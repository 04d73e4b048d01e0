using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>The root of a tree of widgets laid out in canvas units and scaled to fit the window.</summary>
/// <remarks>
/// The default scale matches the width and the height half-and-half in log space: at the reference aspect the
/// scale is simply window / reference; on a wider or taller window the layout neither overflows on one axis nor
/// shrinks to the smaller ratio, which keeps the text size steady across aspect ratios. Canvases draw over one
/// another by ascending <see cref="SortOrder"/>, ties in scene order.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; values between blend the two in log space.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Screen;
            return ScaleFor(screen.Width, screen.Height);
        }
    }

    /// <summary>The canvas's own size in canvas units: the window divided by the scale factor.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var screen = Engine.Screen;
            var scale = ScaleFactor;
            return new Vector2(screen.Width / scale, screen.Height / scale);
        }
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas \"{Name}\" needs a rect transform: create it with UiObject.Create.");

    /// <summary>The scale factor for a window of the given size in pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        var widthRatio = width / ReferenceResolution.X;
        var heightRatio = height / ReferenceResolution.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.Shrink => MathF.Min(widthRatio, heightRatio),
            _ => MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(widthRatio), MathF.Log2(heightRatio), MathUtil.Clamp01(MatchWidthOrHeight))),
        };
    }

    /// <summary>Places the canvas's root rectangle over the whole window: world units are screen pixels.</summary>
    internal void PlaceRoot(RectTransform root)
    {
        var scale = ScaleFactor;
        var parentScale = root.Parent?.LossyScale ?? Vector3.One;
        var wanted = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (root.LocalScale != wanted) root.LocalScale = wanted;
        var screen = Engine.Screen;
        var centre = new Vector3(screen.Width * root.Pivot.X, screen.Height * root.Pivot.Y, 0f);
        if (root.Position != centre) root.Position = centre;
        if (root.Rotation != Quaternion.Identity) root.Rotation = Quaternion.Identity;
    }

    private static float NonZero(float value) => value == 0f ? 1f : value;
}
