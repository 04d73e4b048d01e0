using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Automation;

/// <summary>What scripts read of the platform's own widgets and renderers.</summary>
internal sealed class PlatformDescriber : ScriptInspector.IDescriber
{
    public string? TextOf(SceneObject obj) => obj.GetComponent<Text>()?.Value;

    /// <summary>Only widgets under a canvas have a place on the screen of their own.</summary>
    public Rect? ScreenRectOf(SceneObject obj) =>
        obj.Transform is RectTransform rect && obj.GetComponentInParent<Canvas>() is not null ? rect.ScreenRect : null;

    public float? AlphaOf(SceneObject obj)
    {
        if (obj.GetComponent<Graphic>() is { } graphic) return graphic.Color.A;
        if (obj.GetComponent<MeshRenderer>()?.SharedMaterial is { } material) return material.Color.A;
        return null;
    }

    /// <summary>A label's colour with its control's state tint, as it is drawn before any group's alpha.</summary>
    public Color? TextColorOf(SceneObject obj) => obj.GetComponent<Text>() is { } text ? UiMath.Multiply(text.Color, text.StateTint) : null;

    public (int Width, int Height)? TextureSizeOf(SceneObject obj)
    {
        var texture = obj.GetComponent<RawImage>()?.Texture ?? obj.GetComponent<Image>()?.Texture
            ?? obj.GetComponent<MeshRenderer>()?.SharedMaterial?.MainTexture;
        return texture is null ? null : (texture.Width, texture.Height);
    }
}
