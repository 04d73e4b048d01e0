using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Escape closes the open information panel of a scene by pressing its "Close" button, as a click would, before
/// the scene's back button gets the key.</summary>
public static class PanelEscape
{
    public const string CloseName = "Close";

    /// <param name="owner">The scene controller that owns the panels; the claim ends with it.</param>
    /// <param name="openIndex">The index of the open panel, or −1.</param>
    public static IDisposable Claim(Component owner, Func<int> openIndex, IReadOnlyList<SceneObject> panels) =>
        InputSystem.Of(owner.SceneObject.Engine).Claims.Add(ClaimLayer.Panel,
            () => owner.IsActiveAndEnabled && CloseButton(openIndex(), panels) is not null,
            key => key == Key.Escape && CloseButton(openIndex(), panels) is { } close && close.Press(),
            owner);

    private static Button? CloseButton(int index, IReadOnlyList<SceneObject> panels)
    {
        if (index < 0 || index >= panels.Count || !panels[index].Exists()) return null;
        var close = panels[index].Transform.Find(CloseName)?.SceneObject.GetComponent<Button>();
        // one switched off does not press, and leaves the key to the claims below
        return close.Exists() ? close : null;
    }
}
