using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

/// <summary>A UI scene with the focus system and helpers that press keys through injected input frames.</summary>
public sealed class FocusTestScene : IDisposable
{
    public FocusTestScene() => Focus = FocusSystem.Of(Ui.Engine);

    public UiScene Ui { get; } = new();
    public FocusSystem Focus { get; }
    public Dictionary<string, int> Presses { get; } = new();

    public string FocusedName => Focus.Focused switch
    {
        Component component => component.SceneObject.Name,
        IFocusTarget target => target.Name,
        _ => "",
    };

    /// <summary>A 200 × 80 button centred on a point of the canvas that counts its presses.</summary>
    public Button Button(string name, float x, float y, SceneObject? parent = null)
    {
        var button = Ui.Widget<Image>(name, x, y, 200f, 80f, parent).SceneObject.AddComponent<Button>();
        Presses[name] = 0;
        button.OnClick.AddListener(() => Presses[name]++);
        return button;
    }

    public void Press(params Key[] keys)
    {
        var frame = new RawInputFrame();
        foreach (var key in keys)
        {
            frame.KeysDown.Add(key);
            frame.KeysPressed.Add(key);
        }
        Ui.Input.Inject(frame);
        Ui.Input.Inject(new RawInputFrame());
        Ui.Step(2);
    }

    public void Tab(int times = 1)
    {
        for (var i = 0; i < times; i++) Press(Key.Tab);
    }

    public void Dispose() => Ui.Dispose();
}

/// <summary>A 3D thing for the focus tests: a square of 100 pixels round a screen point, or out of view.</summary>
public sealed class FakeTarget(string name) : IFocusTarget
{
    public string Name => name;
    public bool CanFocus { get; set; } = true;
    public Rect? ScreenRect { get; set; } = new Rect(100f, 100f, 100f, 100f);
    public int Activations { get; private set; }
    public int Focusings { get; private set; }
    public void Activate() => Activations++;
    public void OnFocused() => Focusings++;
}
