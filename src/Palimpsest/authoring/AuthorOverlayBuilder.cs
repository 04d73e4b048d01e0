using Palimpsest.App;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Authoring;

/// <summary>Builds the author's overlay in the canvas of a Spheres or Visit scene, below the top-left buttons and under the
/// fader; it catches no pointer, so that a drag or a click over it reaches the view as before.</summary>
public static class AuthorOverlayBuilder
{
    public const string ObjectName = "Author";
    public const string Path = "Canvas/" + ObjectName;
    public const string Title = "Mode auteur";
    public static readonly Vector2 Size = new(1240f, 218f);

    /// <summary>The overlay of <paramref name="scene"/>; null in the scenes that have none.</summary>
    public static AuthorOverlay? AddTo(Scene scene, Engine engine)
    {
        IPlaceLocator? locator = scene.Name switch
        {
            AppScenes.Spheres => new SphereLocator(),
            AppScenes.Visit => new VisitLocator(),
            _ => null,
        };
        if (locator is null || scene.Find("Canvas") is not { } canvas) return null;

        var panel = At(ObjectName, canvas, TopLeft, new Vector2(40f, -140f), Size);
        // Nearly opaque: it also lies over the visit's bright horizon.
        panel.Fill(Palette.Backdrop.WithAlpha(0.9f)).RaycastTarget = false;
        At("Accent", panel, TopLeft, Vector2.Zero, new Vector2(8f, Size.Y)).Fill(Palette.Ochre).RaycastTarget = false;
        LabelAt("Title", panel, TopLeft, new Vector2(28f, -12f), new Vector2(Size.X - 48f, 34f), Title, 26f, Palette.Ochre, FontStyle.Bold);
        var reading = LabelAt("Reading", panel, TopLeft, new Vector2(28f, -50f), new Vector2(Size.X - 48f, 38f), "", 28f, Palette.Cream);
        var coordinates = LabelAt("Coordinates", panel, TopLeft, new Vector2(28f, -90f), new Vector2(Size.X - 48f, 38f), "", 28f, Palette.Cream);
        LabelAt("Key", panel, TopLeft, new Vector2(28f, -132f), new Vector2(Size.X - 48f, 32f), AuthorOverlay.KeyHint, 24f, Palette.Sand);
        var status = LabelAt("Status", panel, TopLeft, new Vector2(28f, -170f), new Vector2(Size.X - 48f, 36f), "", 24f, AuthorOverlay.CopiedColor,
            FontStyle.Bold);
        status.SceneObject.SetActive(false);
        // The fader covers everything while a scene fades, the overlay too.
        if (canvas.Transform.Find("Fade") is { } fade) panel.Transform.SiblingIndex = fade.SiblingIndex;

        var overlay = panel.AddComponent<AuthorOverlay>();
        overlay.locator = locator;
        overlay.journal = new AuthoringJournal(System.IO.Path.Combine(engine.Paths.PersistentDataPath, AuthoringJournal.FileName));
        overlay.reading = reading;
        overlay.coordinates = coordinates;
        overlay.statusText = status;
        return overlay;
    }
}
