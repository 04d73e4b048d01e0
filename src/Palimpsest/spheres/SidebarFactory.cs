using System.Globalization;
using Palimpsest.App;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>The one way a scene controller creates its information panels: one clone of the panel template per marker entry,
/// under "Canvas/Sidebar Container", named Sidebar0, Sidebar1…, filled, switched on and wired to the controller's close handler.
/// Each clone is made when its panel is first asked for (<see cref="SidebarList"/>).</summary>
public static class SidebarFactory
{
    public const string ContainerPath = "Canvas/Sidebar Container";

    public static void CreateSidebars(Component owner, SceneObject? sidebarPrefab, IEnumerable<JsonNode> markers, SidebarList sidebars,
        Action closeHandler, Action<JsonNode>? filled = null)
    {
        if (sidebarPrefab is null) return;
        var container = SceneContract.Object(owner, ContainerPath);
        if (container is null) return;
        sidebars.Prepare(markers, (i, entry) =>
        {
            var clone = SceneObject.Instantiate(sidebarPrefab, container);
            clone.Name = "Sidebar" + i.ToString(CultureInfo.InvariantCulture);
            var images = entry["images"];
            clone.GetComponent<Sidebar>()?.SetContent(entry["name"].Text, entry["description"].Text, images[0].Text, images[1].Text, images[2].Text);
            filled?.Invoke(entry);
            clone.SetActive(true);
            SceneContract.Find<Button>(owner, clone, Sidebar.ClosePath)?.OnClick.AddListener(closeHandler);
            return clone;
        });
    }
}
