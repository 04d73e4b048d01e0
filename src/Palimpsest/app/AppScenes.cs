using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Registers the five scenes of the tour with their builders.</summary>
public static class AppScenes
{
    public const string Start = "Start";
    public const string Home = "Home";
    public const string Spheres = "Spheres";
    public const string Visit = "Visit";
    public const string Vuforia = "Vuforia";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Start, Palimpsest.Start.StartScene.Build);
        engine.Scenes.Register(Home, HomeScreen.HomeScene.Build);
        engine.Scenes.Register(Spheres, _ => BuildWithBack("Vuforia", "Panoramas"));
        engine.Scenes.Register(Visit, Visits.VisitScene.Build);
        engine.Scenes.Register(Vuforia, _ => BuildWithBack("Home", "Réalité augmentée"));
        engine.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
    }

    /// <summary>A screen still to come: its title, a word that it comes soon, and a back button that works.</summary>
    private static void BuildWithBack(string backScene, string title)
    {
        var canvas = UiObject.CreateCanvas().SceneObject;
        Widgets.Filling("Backdrop", canvas).Fill(Palette.Backdrop).RaycastTarget = false;
        Widgets.LabelAt("Title", canvas, Widgets.Centre, new Vector2(0f, 40f), new Vector2(1400f, 120f), title,
            72f, Palette.Cream, FontStyle.Bold, TextAnchor.MiddleCenter);
        Widgets.LabelAt("Soon", canvas, Widgets.Centre, new Vector2(0f, -50f), new Vector2(1400f, 60f), "Cet écran arrive bientôt.",
            36f, Palette.Sand, alignment: TextAnchor.MiddleCenter);
        var back = Widgets.TextButton("Back", canvas, Widgets.TopLeft, new Vector2(40f, -40f), new Vector2(220f, 80f),
            "‹ Retour", Palette.Cream, Palette.Ink, 32f);
        back.SceneObject.AddComponent<Back>().sceneName = backScene;
        FadeBuilder.Build(canvas, delayFadeIn: false); // last, so that it covers everything
    }
}
