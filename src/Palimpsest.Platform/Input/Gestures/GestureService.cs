using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Input.Gestures;

/// <summary>The application-wide home of gesture recognizers: updates each of them in the input step of every frame.</summary>
/// <remarks>Recognizers belong to the scene that registered them: a scene load removes them all, so that callbacks
/// of components that were destroyed with their scene never run.</remarks>
public sealed class GestureService : IFrameSystem
{
    private readonly List<PanGestureRecognizer> gestures = new();

    private GestureService() { }

    /// <summary>The gesture service of an engine, created on first use after the input system it reads.</summary>
    public static GestureService Of(Engine engine) => engine.GetOrAddSystem(() =>
        {
            InputSystem.Of(engine);
            var created = new GestureService();
            engine.Scenes.SceneUnloading += _ => created.Clear();
            return created;
        });

    public IReadOnlyList<PanGestureRecognizer> Gestures => gestures;

    public void AddGesture(PanGestureRecognizer gesture)
    {
        if (!gestures.Contains(gesture)) gestures.Add(gesture);
    }

    public void Clear() => gestures.Clear();

    void IFrameSystem.OnInput(Engine engine)
    {
        var input = InputSystem.Of(engine);
        foreach (var gesture in gestures.ToArray())
            if (gestures.Contains(gesture))
                engine.Guard(gesture, "gesture update", () => gesture.Update(input, engine.Screen.Dpi));
    }
}
