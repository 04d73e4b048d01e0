using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.UI;

/// <summary>The frame's one layout of the canvases: placed once after animation, then drawn, and hit-tested until the next
/// frame's layout, so that a pointer lands on a widget where the user saw it.</summary>
public sealed class UiLayout : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<UiElement> elements = new();

    private UiLayout(Engine engine) => this.engine = engine;

    public static UiLayout Of(Engine engine) => engine.GetOrAddSystem(() => new UiLayout(engine));

    /// <summary>The widgets of the last layout in drawing order.</summary>
    internal IReadOnlyList<UiElement> Elements => elements;

    /// <summary>The widgets of the last layout in drawing order, each where it was placed.</summary>
    public IEnumerable<LaidOutWidget> Widgets => elements.Select(e => new LaidOutWidget(e.Graphic, e.ScreenRect, e.Clip, e.Alpha));

    /// <summary>The modal layer drawn last in the last layout (the open dialog on top), if any.</summary>
    internal ModalLayer? TopModal { get; private set; }

    /// <summary>How many layouts ran, for tests that check the frame lays out once.</summary>
    internal int Passes { get; private set; }

    void IFrameSystem.OnLayout(Engine _) => LayOut();

    /// <summary>Fits and places every rectangle of the active canvases and keeps what the pass found.</summary>
    internal void LayOut()
    {
        TopModal = UiTraversal.Collect(engine, elements);
        Passes++;
    }
}
