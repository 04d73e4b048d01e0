using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;

namespace Palimpsest.HomeScreen;

/// <summary>One visit's card beside the carousel: picture, period, heading, description and the Previous / See / Next buttons.</summary>
public sealed class CarouselInfos : Component
{
    public const string CarouselPath = "Carousel";
    public const string ContentPath = "Scroll View/Viewport/Content";
    public const string DescriptionName = "Description";
    public const string TitlePath = "Visual/Title";
    public const string PeriodPath = "Visual/Period/Text";
    public const string ImagePath = "Visual/RawImage";
    public const string PreviousPath = "Buttons/Previous";
    public const string SeePath = "Buttons/See";
    public const string NextPath = "Buttons/Next";

    public SceneObject? Content;
    public Text? Title;
    public Text? Period;
    public RawImage? Image;
    public Text? Description;
    public Button? previousButton;
    public Button? seeButton;
    public Button? nextButton;

    public void SetContent(string? period, string? title, string? imagePath, string? description, bool hidePrevious, bool hideNext)
    {
        var carousel = SceneContract.Find<Carousel>(this, CarouselPath);

        Content = SceneContract.Object(this, SceneObject, ContentPath);
        Title = SceneContract.Find<Text>(this, SceneObject, TitlePath);
        Period = SceneContract.Find<Text>(this, SceneObject, PeriodPath);
        Image = SceneContract.Find<RawImage>(this, SceneObject, ImagePath);
        Description = SceneContract.Find<Text>(this, Content, DescriptionName);
        previousButton = SceneContract.Find<Button>(this, SceneObject, PreviousPath);
        seeButton = SceneContract.Find<Button>(this, SceneObject, SeePath);
        nextButton = SceneContract.Find<Button>(this, SceneObject, NextPath);

        if (Period is not null) Period.Value = period ?? "";
        if (Title is not null) Title.Value = title ?? "";
        if (Image is not null) DLCManager.StartLoadImage(Image, imagePath);
        if (Description is not null) Description.Value = description ?? "";

        if (carousel is not null)
        {
            previousButton?.OnClick.AddListener(carousel.Previous);
            seeButton?.OnClick.AddListener(carousel.See);
            nextButton?.OnClick.AddListener(carousel.Next);
        }
        if (hidePrevious) previousButton?.SceneObject.SetActive(false);
        if (hideNext) nextButton?.SceneObject.SetActive(false);
    }
}
