using Palimpsest.Platform.Hosting;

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
        engine.Scenes.Register(Spheres, Palimpsest.Spheres.SpheresScene.Build);
        engine.Scenes.Register(Visit, Visits.VisitScene.Build);
        engine.Scenes.Register(Vuforia, Ar.VuforiaScene.Build);
        engine.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
    }
}
