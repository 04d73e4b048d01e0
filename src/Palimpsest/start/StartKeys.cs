using Palimpsest.App;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Start;

/// <summary>The update panel's buttons by keyboard: one of the shown buttons has the engine's focus (the first, the default,
/// whenever the row changes), Tab and the arrows move it, Enter presses it, and Escape presses "Plus tard" while that is shown.
/// Tab and Enter are the focus system's; the arrows go round this row only.</summary>
public sealed class StartKeys : Component
{
    public const string FocusName = "Focus";
    public const int LaterIndex = 1;

    private static readonly Color FocusColour = Color.FromBytes(250, 244, 232);

    private readonly List<Button> shown = new();
    private readonly List<Button> now = new();
    private IDisposable? escapeClaim;

    /// <summary>The button that Enter presses; null while no button of the row has the focus.</summary>
    public Button? Focused => FocusSystem.Of(Engine).Focused is Button button && shown.Contains(button) ? button : null;

    protected override void OnCreated()
    {
        for (var i = 0; i < Transform.ChildCount; i++) AddFocusMark(Transform.GetChild(i).SceneObject);
        escapeClaim = InputSystem.Of(SceneObject.Engine).Claims.Add(ClaimLayer.Screen, () => Later() is not null && Usable(), key =>
        {
            if (key != Key.Escape || Later() is not { } later) return false;
            later.Press();
            return true;
        }, this);
    }

    protected override void OnDestroyed() => escapeClaim?.Dispose();

    protected override void OnUpdate()
    {
        FollowTheRow();
        if (Focused is null || !Usable()) return;
        var input = InputSystem.Of(SceneObject.Engine);
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down)) Move(1);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up)) Move(-1);
    }

    /// <summary>Focuses the default button again whenever the buttons shown change, and marks the focused one.</summary>
    private void FollowTheRow()
    {
        now.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<Button>() is { } button && button.SceneObject.ActiveSelf && button.IsInteractable())
                now.Add(button);
        if (!now.SequenceEqual(shown))
        {
            var hadTheFocus = Focused is not null || FocusSystem.Of(Engine).Focused is null;
            shown.Clear();
            shown.AddRange(now);
            if (hadTheFocus) FocusSystem.Of(Engine).Focus(shown.Count > 0 ? shown[0] : null);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            child.Transform.Find(FocusName)?.SceneObject.SetActive(Focused is not null && child == Focused.SceneObject);
        }
    }

    private void Move(int step)
    {
        if (shown.Count == 0 || Focused is null) return;
        var at = shown.IndexOf(Focused);
        FocusSystem.Of(Engine).Focus(shown[((at + step) % shown.Count + shown.Count) % shown.Count]);
    }

    // The panel shows, and the fader's cover (which catches pointers) is gone.
    private bool Usable() =>
        SceneObject.ActiveInHierarchy && !(SceneObject.Find(SceneFader.Path) is { } fade && FadeBuilder.Darkness(fade) > 0.01f);

    private Button? Later()
    {
        if (Transform.ChildCount <= LaterIndex) return null;
        var later = Transform.GetChild(LaterIndex).SceneObject.GetComponent<Button>();
        return later.Exists() && later.SceneObject.ActiveInHierarchy && later.IsInteractable() ? later : null;
    }

    // A bar under the button, so that the focus reads on any fill colour.
    private static void AddFocusMark(SceneObject button)
    {
        var mark = At(FocusName, button, BottomCentre, new Vector2(0f, -16f), new Vector2(0f, 6f), Centre);
        var rect = mark.Rect();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.SizeDelta = new Vector2(0f, 6f);
        mark.Fill(FocusColour).RaycastTarget = false;
        mark.SetActive(false);
    }
}
