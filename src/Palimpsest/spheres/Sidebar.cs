using Palimpsest.App;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;

namespace Palimpsest.Spheres;

/// <summary>The information panel of one marker: fills its heading, its strip of up to three pictures and its description.
/// Opening and closing belong to the scene controller that owns the panels.</summary>
public sealed class Sidebar : Component
{
    public const string ClosePath = "Close";
    public const string ContentPath = "Scroll View/Viewport/Content";
    public const string TitlePath = "Title";
    public const string StripPath = "Scroll View";
    public const string DescriptionPath = "Description Container/Description";
    public const int SlotCount = 3;

    /// <summary>The path of picture slot <paramref name="k"/> below the content.</summary>
    public static string SlotPath(int k) => "Scroll View/Viewport/Content/RawImage" + k;

    public Button? CloseButton;
    public SceneObject? Content;
    public Text? Title;
    public Text? Description;
    public List<RawImage?> Images = new();

    /// <summary>Fills the panel once, right after it was created; the panel is left inactive.</summary>
    public void SetContent(string? title, string? description, string? imagePath0, string? imagePath1, string? imagePath2)
    {
        SceneObject.SetActive(false);
        CloseButton = SceneContract.Find<Button>(this, SceneObject, ClosePath);
        Content = SceneContract.Object(this, SceneObject, ContentPath);
        Title = SceneContract.Find<Text>(this, Content, TitlePath);
        for (var k = 0; k < SlotCount; k++) Images.Add(SceneContract.Find<RawImage>(this, Content, SlotPath(k)));
        Description = SceneContract.Find<Text>(this, Content, DescriptionPath);

        SetImages(imagePath0, imagePath1, imagePath2);
        if (Title is not null) Title.Value = title ?? "";
        if (GetComponent<AccessibleInfo>() is { } info) info.AccessibleName = title ?? "";
        if (Description is not null) Description.Value = description ?? "";
    }

    /// <summary>Shows the slots that have a path and loads their pictures; with no path at all the whole strip is hidden.</summary>
    public void SetImages(string? imagePath0, string? imagePath1, string? imagePath2)
    {
        if (imagePath0 is null && imagePath1 is null && imagePath2 is null)
        {
            Content?.Transform.Find(StripPath)?.SceneObject.SetActive(false);
            return;
        }
        string?[] paths = [imagePath0, imagePath1, imagePath2];
        for (var k = 0; k < SlotCount; k++)
        {
            var slot = k < Images.Count ? Images[k] : null;
            if (slot is null) continue;
            slot.SceneObject.SetActive(paths[k] is not null);
            if (paths[k] is { } path) DLCManager.StartLoadImage(slot, path);
        }
    }

    protected override void OnCloned(CloneMap map) => Images = new List<RawImage?>();
}
