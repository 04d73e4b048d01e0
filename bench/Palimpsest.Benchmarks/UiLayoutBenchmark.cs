using BenchmarkDotNet.Attributes;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;

namespace Palimpsest.Benchmarks;

/// <summary>The UI work of a headless frame on a tree the size of Home (about 170 rectangles, 160 widgets, 8 levels deep),
/// with the mouse over a widget: the frame as the window host runs it, and one hit test on its own.</summary>
[MemoryDiagnoser]
public class UiLayoutBenchmark
{
    private const int Screens = 4;
    private const int CardsPerScreen = 8;
    private readonly UiDrawList list = new();
    private string folder = "";
    private Engine engine = null!;
    private InputSystem input = null!;
    private UiEventSystem events = null!;
    private Vector2 overCard;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "palimpsest-bench", Guid.NewGuid().ToString("N"));
        engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache")),
            LogToConsole = false,
        });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        PlatformSystems.InstallAll(engine);
        engine.Scenes.Register("Layout", _ => BuildTree());
        engine.Scenes.LoadNow("Layout");
        input = InputSystem.Of(engine);
        events = UiEventSystem.Of(engine);
        overCard = new Vector2(200f, 620f);
        for (var i = 0; i < 3; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>One frame with the mouse over a card, a component asking whether the pointer is over a widget
    /// (as the carousel's wheel shortcut does), and the draw list built as the window host builds it.</summary>
    [Benchmark]
    public int Frame()
    {
        input.Inject(RawInputFrame.Mouse(overCard, leftDown: false));
        engine.RunFrame(1f / 60f, () => UiRenderer.Build(engine, list));
        return list.Count;
    }

    [Benchmark]
    public Graphic? HitTest() => events.HitTest(overCard);

    private void BuildTree()
    {
        var canvas = UiObject.CreateCanvas();
        canvas.SceneObject.AddComponent<PointerQuery>();
        for (var s = 0; s < Screens; s++)
        {
            var screen = UiObject.Create("Screen " + s, canvas.SceneObject).Rect().Stretch().SceneObject;
            if (s == 1) screen.AddComponent<CanvasGroup>().Alpha = 0.8f;
            var content = UiObject.Create("Content", screen).Rect().Stretch().SceneObject;
            for (var c = 0; c < CardsPerScreen; c++) Card(content, s, c);
        }
    }

    private static void Card(SceneObject parent, int screen, int index)
    {
        var card = Placed("Card " + index, parent, new Vector2(40f + 150f * index + 10f * screen, 520f - 10f * screen), new Vector2(140f, 200f));
        card.AddComponent<Image>().Color = new Color(0.9f, 0.85f, 0.8f, 1f);
        Label(Placed("Title", card, new Vector2(0f, 150f), new Vector2(130f, 40f)), "Visite " + index, 20f);
        var body = Placed("Description", card, new Vector2(0f, 60f), new Vector2(130f, 80f));
        Label(body, "Une courte description de la visite, sur deux lignes.", 14f);
        body.AddComponent<ContentSizeFitter>();
        var button = Placed("Button", card, new Vector2(0f, 0f), new Vector2(120f, 40f));
        button.AddComponent<Image>().Color = new Color(0.6f, 0.3f, 0.2f, 1f);
        button.AddComponent<Button>();
        Label(UiObject.Create("Text", button).Rect().Stretch().SceneObject, "Voir", 18f);
    }

    private static SceneObject Placed(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = UiObject.Create(name, parent);
        var rect = obj.Rect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    private static void Label(SceneObject obj, string value, float size)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
    }

    /// <summary>Asks once a frame whether the mouse is over a widget.</summary>
    private sealed class PointerQuery : Component
    {
        protected override void OnUpdate() => UiEventSystem.Of(Engine).IsPointerOverWidget();
    }
}
