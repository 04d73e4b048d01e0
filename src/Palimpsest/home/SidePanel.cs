using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.HomeScreen;

/// <summary>Builds "Canvas/Unlocked", the side panel of sphere groups sliding in from the right over a darkened backdrop,
/// and the two timelines "Timelines/SidebarOpen" and "Timelines/SidebarClose" that show and hide it.</summary>
public static class SidePanel
{
    public const float Width = 620f;
    public const float OpenSeconds = 0.35f;
    public const float CloseSeconds = 0.28f;

    public const string Heading = "Lieux";
    public const string ListName = "Points de vue";
    public const string CloseReadName = "Fermer";
    public const string Introduction = "Sur la place, visez les cibles avec la réalité augmentée pour débloquer chaque point de vue.";

    /// <summary>Builds the panel under the canvas; the entries' components are added here, before anything hides the panel.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        var root = Filling("Unlocked", canvas);

        var backdrop = Filling(Home.BackdropName, root);
        backdrop.Fill(Palette.Backdrop.WithAlpha(0f));
        backdrop.AddComponent<Button>().Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        // it closes the panel on a tap beside it; the panel's own close button does that for readers
        backdrop.HideFromReaders();

        var panel = UiObject.Create(Home.SidebarName, root);
        var rect = panel.Rect();
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(Width, 0f);
        rect.AnchoredPosition = new Vector2(Width, 0f);
        panel.Fill(Palette.Cream);
        panel.ReadAsGroup(AccessibleRole.Panel, Heading, announceWhenShown: true);
        var edge = UiObject.Create("Edge", panel);
        var edgeRect = edge.Rect();
        edgeRect.AnchorMin = BottomLeft;
        edgeRect.AnchorMax = TopLeft;
        edgeRect.Pivot = new Vector2(0f, 0.5f);
        edgeRect.SizeDelta = new Vector2(8f, 0f);
        edge.Fill(Palette.Terracotta).RaycastTarget = false;

        var heading = LabelAt("Heading", panel, TopLeft, new Vector2(56f, -58f), new Vector2(400f, 70f), Heading, 56f, Palette.Ink, FontStyle.Bold);
        var introduction = LabelAt("Introduction", panel, TopLeft, new Vector2(56f, -140f), new Vector2(Width - 112f, 100f), Introduction,
            24f, Palette.MutedInk);
        introduction.LineSpacing = 1.1f;
        FollowBelow.Place(introduction.SceneObject, heading.SceneObject);
        TextButton(Home.CloseName, panel, TopRight, new Vector2(-40f, -48f), new Vector2(84f, 84f), "✕", Palette.Sand, Palette.Ink, 36f)
            .SceneObject.ReadAs(CloseReadName);

        var list = At("List", panel, TopCentre, new Vector2(4f, -270f), new Vector2(Width - 104f, 760f));
        list.ReadAsGroup(AccessibleRole.List, ListName);
        UnlockedListBuilder.Build(list, Width - 104f);
        FollowBelow.Place(list, introduction.SceneObject);
        return root;
    }

    /// <summary>Adds the two timelines once the panel exists; a part of the panel that is missing only loses its own track.</summary>
    public static void BuildTimelines(SceneObject panelRoot)
    {
        var backdrop = SceneContract.Find<Image>(typeof(SidePanel), panelRoot, Home.BackdropName);
        var panel = SceneContract.Object(typeof(SidePanel), panelRoot, Home.SidebarName)?.Rect();
        var timelines = new SceneObject("Timelines");

        var open = new SceneObject("SidebarOpen", timelines).AddComponent<Timeline>();
        open.Duration = OpenSeconds;
        open.AddActivationTrack(panelRoot, 0f, float.PositiveInfinity);
        if (backdrop is not null)
            open.AddFloatTrack(0f, OpenSeconds * 0.8f, 0f, Palette.BackdropAlpha, a => backdrop.Color = Palette.Backdrop.WithAlpha(a), Easing.EaseOutQuad);
        if (panel is not null)
            open.AddVector2Track(0f, OpenSeconds, new Vector2(Width, 0f), Vector2.Zero, p => panel.AnchoredPosition = p, Easing.EaseOutCubic);

        var close = new SceneObject("SidebarClose", timelines).AddComponent<Timeline>();
        close.Duration = CloseSeconds;
        if (backdrop is not null)
            close.AddFloatTrack(0f, CloseSeconds, Palette.BackdropAlpha, 0f, a => backdrop.Color = Palette.Backdrop.WithAlpha(a), Easing.EaseInQuad);
        if (panel is not null)
            close.AddVector2Track(0f, CloseSeconds, Vector2.Zero, new Vector2(Width, 0f), p => panel.AnchoredPosition = p, Easing.EaseInCubic);
        close.AddActivationTrack(panelRoot, 0f, CloseSeconds);
    }
}
