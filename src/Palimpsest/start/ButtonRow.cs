using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Start;

/// <summary>Lays out the active children of a row side by side, centred, so the row stays balanced as buttons are shown and hidden.</summary>
public sealed class ButtonRow : Component
{
    public float Spacing { get; set; } = 32f;

    protected override void OnFirstFrame() => Arrange();

    protected override void OnUpdate() => Arrange();

    public void Arrange()
    {
        var visible = new List<RectTransform>();
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform rect && rect.SceneObject.ActiveSelf) visible.Add(rect);
        var total = visible.Sum(r => r.SizeDelta.X) + Spacing * Math.Max(0, visible.Count - 1);
        var x = -total / 2f;
        foreach (var rect in visible)
        {
            rect.AnchoredPosition = new Vector2(x + rect.SizeDelta.X / 2f, 0f);
            x += rect.SizeDelta.X + Spacing;
        }
    }
}
