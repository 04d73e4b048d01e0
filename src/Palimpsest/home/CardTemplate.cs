using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.HomeScreen;

/// <summary>Builds the template of a visit's card: the picture with its period, the heading, the scrolling description and the
/// Previous / See / Next buttons, on the right of the screen.</summary>
public static class CardTemplate
{
    public static readonly Vector2 Size = new(620f, 820f);
    public const float Margin = 64f;
    private const float Padding = 34f;
    public const float PictureHeight = 330f;
    public const float PeriodOverlap = 26f;
    public const float TitleGap = 44f;
    public const float TitleHeight = 100f;
    public const float TitleBelow = 6f;
    public const float ButtonHeight = 76f;
    public const float ButtonsBottom = 28f;
    public const float DescriptionAboveButtons = 36f;
    public const float RuleAboveButtons = 16f;

    public static SceneObject Build()
    {
        var card = UiObject.CreateTemplate("CarouselInfos");
        var rect = card.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 0.5f);
        rect.SizeDelta = Size;
        rect.AnchoredPosition = new Vector2(-Margin, -56f);
        card.AddComponent<CarouselInfos>();
        card.AddComponent<CardReflow>();

        var shadow = Filling("Shadow", card);
        shadow.Rect().OffsetMin = new Vector2(-6f, -16f);
        shadow.Rect().OffsetMax = new Vector2(10f, 2f);
        shadow.Fill(Palette.Shadow).RaycastTarget = false;
        Filling("Background", card).Fill(Palette.Cream);

        BuildVisual(card);
        BuildDescription(card);
        BuildButtons(card);
        return card;
    }

    private static void BuildVisual(SceneObject card)
    {
        var visual = UiObject.Create("Visual", card);
        var rect = visual.Rect();
        rect.AnchorMin = TopLeft;
        rect.AnchorMax = TopRight;
        rect.Pivot = TopCentre;
        rect.SizeDelta = new Vector2(0f, PictureHeight + TitleGap + TitleHeight + TitleBelow);

        var picture = UiObject.Create("RawImage", visual);
        var pictureRect = picture.Rect();
        pictureRect.AnchorMin = TopLeft;
        pictureRect.AnchorMax = TopRight;
        pictureRect.Pivot = TopCentre;
        pictureRect.SizeDelta = new Vector2(0f, PictureHeight);
        picture.AddComponent<RawImage>().Color = Palette.Stone;
        picture.AddComponent<CoverImage>();

        // The period sits as a tag on the lower edge of the picture.
        var period = At("Period", visual, TopLeft, new Vector2(Padding, -(PictureHeight - PeriodOverlap)), new Vector2(250f, 54f));
        period.Fill(Palette.Terracotta);
        Tag(period, "", 26f, Palette.Cream);

        var title = At("Title", visual, TopLeft, new Vector2(Padding, -(PictureHeight + TitleGap)), new Vector2(Size.X - 2 * Padding, TitleHeight));
        Label(title, "", 42f, Palette.Ink, FontStyle.Bold, TextAnchor.UpperLeft).LineSpacing = 0.95f;
    }

    private static void BuildDescription(SceneObject card)
    {
        var top = PictureHeight + TitleGap + TitleHeight + TitleBelow + 10f;
        var bottom = ButtonsBottom + ButtonHeight + DescriptionAboveButtons;
        var scroll = UiObject.Create("Scroll View", card);
        var rect = scroll.Rect().Stretch();
        rect.OffsetMin = new Vector2(Padding, bottom);
        rect.OffsetMax = new Vector2(-Padding, -top);
        scroll.Fill(Color.Clear);
        var scrollView = scroll.AddComponent<ScrollView>();
        if (card.Transform.Find("Visual") is { } visual) FollowBelow.Place(scroll, visual.SceneObject);

        var viewport = Filling("Viewport", scroll);
        var content = UiObject.Create("Content", viewport);
        var contentRect = content.Rect();
        contentRect.AnchorMin = TopLeft;
        contentRect.AnchorMax = TopRight;
        contentRect.Pivot = TopCentre;
        contentRect.SizeDelta = new Vector2(0f, 10f);
        // The label grows with its text and the content with the label, so that only a long description scrolls.
        var description = Label(UiObject.Create("Description", content), "", 27f, Palette.MutedInk);
        description.LineSpacing = 1.15f;
        var descriptionRect = description.RectTransform;
        descriptionRect.AnchorMin = TopLeft;
        descriptionRect.AnchorMax = TopRight;
        descriptionRect.Pivot = TopCentre;
        descriptionRect.SizeDelta = Vector2.Zero;
        description.SceneObject.AddComponent<ContentSizeFitter>();
        content.AddComponent<ContentSizeFitter>();

        scrollView.Viewport = viewport.Rect();
        scrollView.Content = contentRect;

        // A rule between the text and the buttons.
        At("Rule", card, BottomCentre, new Vector2(0f, ButtonsBottom + ButtonHeight + RuleAboveButtons), new Vector2(Size.X - 2 * Padding, 2f)).Fill(Palette.Sand).RaycastTarget = false;
    }

    private static void BuildButtons(SceneObject card)
    {
        var buttons = At("Buttons", card, BottomCentre, new Vector2(0f, ButtonsBottom), new Vector2(Size.X - 2 * Padding, ButtonHeight));
        TextButton("Previous", buttons, BottomLeft, Vector2.Zero, new Vector2(184f, 76f), "‹ Précédent", Palette.Sand, Palette.Ink, 24f)
            .SceneObject.ReadAs("Précédent");
        TextButton("See", buttons, BottomCentre, Vector2.Zero, new Vector2(160f, 76f), "Voir", Palette.Terracotta, Palette.Cream, 30f);
        TextButton("Next", buttons, BottomRight, Vector2.Zero, new Vector2(184f, 76f), "Suivant ›", Palette.Sand, Palette.Ink, 24f)
            .SceneObject.ReadAs("Suivant");
    }
}
