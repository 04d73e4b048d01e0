using Palimpsest.App;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Spheres;

/// <summary>Builds the information panel template that the panorama and visit scenes clone: a card on the right of the
/// screen with its close and listen buttons, a scrolling column of heading, picture strip and description, and the two timelines that
/// slide it in and out. A fresh clone is in its closed look, just off the right edge.</summary>
public static class SidebarTemplate
{
    public const string Name = "Sidebar";
    public const string CloseName = "Fermer";
    public const float Width = 640f;
    public const float Margin = 36f;
    public const float OpenSeconds = 0.35f;
    public const float CloseSeconds = 0.28f;
    public const float StripHeight = 210f;
    private const float Padding = 40f;
    private const float TopBand = 112f;
    private const float ListenWidth = 170f;

    /// <summary>The panel's anchored x when shown, and when hidden past the right edge (with room for its shadow).</summary>
    public static readonly Vector2 OpenPosition = new(-Margin, 0f);
    public static readonly Vector2 ClosedPosition = new(Width + 40f, 0f);

    public static SceneObject Build()
    {
        var root = UiObject.CreateTemplate(Name);
        var rect = root.Rect();
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(Width, -2f * Margin);
        rect.AnchoredPosition = ClosedPosition;
        root.AddComponent<Sidebar>();
        // named by its heading once filled
        root.ReadAsGroup(AccessibleRole.Panel, "", announceWhenShown: true);

        var shadow = Filling("Shadow", root);
        shadow.Rect().OffsetMin = new Vector2(-6f, -16f);
        shadow.Rect().OffsetMax = new Vector2(10f, 2f);
        shadow.Fill(Palette.Shadow).RaycastTarget = false;
        Filling("Background", root).Fill(Palette.Cream);
        At("Accent", root, TopLeft, Vector2.Zero, new Vector2(Width, 8f)).Fill(Palette.Terracotta).RaycastTarget = false;
        LabelAt("Kicker", root, TopLeft, new Vector2(Padding, -44f), new Vector2(Width - 2f * Padding - ListenWidth - 100f, 40f),
            "Point d'intérêt", 24f, Palette.Terracotta, FontStyle.Bold);
        var close = TextButton("Close", root, TopRight, new Vector2(-28f, -28f), new Vector2(72f, 72f), "✕", Palette.Sand, Palette.Ink, 34f);
        close.SceneObject.ReadAs(CloseName);
        var listen = TextButton(SidebarReader.ListenPath, root, TopRight, new Vector2(-28f - 72f - 16f, -28f), new Vector2(ListenWidth, 72f),
            SidebarReader.ListenCaption, Palette.Sand, Palette.Ink, 26f);
        FollowBeside.PlaceLeftOf(listen.SceneObject, close.SceneObject);
        root.AddComponent<SidebarReader>();

        var content = ScrollView(root, "Scroll View", Padding);
        var scroll = root.Transform.Find("Scroll View")!.SceneObject;
        scroll.Rect().OffsetMax = new Vector2(-Padding, -TopBand);
        FollowBelow.Place(scroll, root.Transform.Find("Kicker")!.SceneObject);

        BuildColumn(content);
        BuildTimelines(root);
        return root;
    }

    private static void BuildColumn(SceneObject content)
    {
        var width = Width - 2f * Padding;
        var title = TopItem("Title", content, 0f);
        Label(title, "", 44f, Palette.Ink, FontStyle.Bold).LineSpacing = 0.95f;

        var strip = TopItem("Scroll View", content, StripHeight);
        var viewport = Filling("Viewport", strip);
        viewport.AddComponent<RectMask>();
        var row = Filling("Content", viewport);
        for (var k = 0; k < Sidebar.SlotCount; k++)
        {
            var slot = At("RawImage" + k, row, TopLeft, Vector2.Zero, new Vector2(width / 3f, StripHeight));
            slot.AddComponent<RawImage>().Color = Color.White;
        }
        row.AddComponent<SidebarPictureStrip>();

        var container = TopItem("Description Container", content, 0f);
        var description = TopItem("Description", container, 0f);
        Label(description, "", 27f, Palette.MutedInk).LineSpacing = 1.15f;
        content.AddComponent<SidebarColumn>();
    }

    /// <summary>A full-width item anchored at the top of its parent, so that the column can place it by its top edge.</summary>
    private static SceneObject TopItem(string name, SceneObject parent, float height)
    {
        var obj = UiObject.Create(name, parent);
        var rect = obj.Rect();
        rect.AnchorMin = TopLeft;
        rect.AnchorMax = TopRight;
        rect.Pivot = TopCentre;
        rect.SizeDelta = new Vector2(0f, height);
        return obj;
    }

    private static void BuildTimelines(SceneObject root)
    {
        var rect = root.Rect();
        var timelines = new SceneObject("Timelines", root);
        var open = new SceneObject("Open", timelines).AddComponent<Timeline>();
        open.Duration = OpenSeconds;
        open.AddVector2Track(rect, 0f, OpenSeconds, ClosedPosition, OpenPosition, (r, p) => r.AnchoredPosition = p, Easing.EaseOutCubic);
        var close = new SceneObject("Close", timelines).AddComponent<Timeline>();
        close.Duration = CloseSeconds;
        close.AddVector2Track(rect, 0f, CloseSeconds, OpenPosition, ClosedPosition, (r, p) => r.AnchoredPosition = p, Easing.EaseInCubic);
        root.AddComponent<SidebarSelfClose>();
    }

    /// <summary>Whether a panel made from this template shows on screen, or is on its way in or out.</summary>
    public static bool IsShown(SceneObject panel) => panel.Transform is RectTransform rect && rect.AnchoredPosition.X < ClosedPosition.X - 0.5f;
}
