using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.App;

public class PromptPresenterTests
{
    private const string Prompt = "Dialogs/Prompt";

    [Fact]
    public void The_notice_shows_as_a_modal_card_and_its_cancel_button_closes_it()
    {
        using var home = new HomeHarness();
        home.Click(Home.SpheresButtonPath);

        Assert.NotNull(SceneObject.Find(Prompt)!.GetComponent<ModalLayer>());
        Assert.Equal(Home.PromptMessage, SceneObject.Find(Prompt + "/Card/Message")!.GetComponent<Text>()!.Value);
        Assert.Equal("J'y suis", SceneObject.Find(Prompt + "/Card/Buttons/Positive/Text")!.GetComponent<Text>()!.Value);

        home.Click(Prompt + "/Card/Buttons/Neutral");
        Assert.Null(home.Devices.Dialogs.Open);
        Assert.Null(SceneObject.Find(Prompt));
        home.Step(30);
        Assert.Equal(AppScenes.Home, home.SceneName);
    }

    [Fact]
    public void Allowing_the_camera_in_the_system_prompt_enters_ar_and_the_prompt_layer_outlives_the_scene()
    {
        using var home = new HomeHarness(seed: s => s.immersionPromptSeen = true);
        home.Click(Home.SpheresButtonPath);
        Assert.Equal("Autoriser Palimpsest à utiliser la caméra\u00A0?", SceneObject.Find(Prompt + "/Card/Message")!.GetComponent<Text>()!.Value);
        Assert.Equal(["Palimpsest", "Autoriser", "Refuser"],
            new[] { "Card/Title", "Card/Buttons/Positive/Text", "Card/Buttons/Neutral/Text" }.Select(p => SceneObject.Find(Prompt + "/" + p)!.GetComponent<Text>()!.Value));

        home.Click(Prompt + "/Card/Buttons/Positive");
        Assert.True(home.Devices.Permissions.IsGranted(PermissionService.Camera));
        Assert.True(home.StepUntilScene(AppScenes.Vuforia));
        Assert.NotNull(SceneObject.Find("Dialogs"));
        Assert.Null(SceneObject.Find(Prompt));
    }

    [Fact]
    public void While_a_prompt_is_open_a_drag_over_the_3D_view_does_not_turn_the_ring()
    {
        using var home = new HomeHarness();
        home.Click(Home.SpheresButtonPath);
        home.Drag(-1500f, 0.8f);
        home.SettleRing();

        Assert.Equal(0, home.Carousel.activeElementIndex);
        HomeHarness.AssertYaw(0f, home.Yaw);
    }
}
