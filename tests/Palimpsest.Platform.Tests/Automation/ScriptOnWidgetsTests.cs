using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.Automation;

public class ScriptOnWidgetsTests
{
    [Fact]
    public void A_click_goes_through_the_event_system_and_the_dump_shows_the_widgets()
    {
        using var t = new TestEngine();
        PlatformSystems.InstallAll(t.Engine);
        var canvas = UiObject.CreateCanvas().SceneObject;
        var label = UiObject.Create("Label", canvas).AddComponent<Text>();
        label.Value = "Prêt";
        var go = UiObject.Create("Go", canvas);
        go.Rect().SizeDelta = new Vector2(300, 100);
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => label.Value = "Cliqué");
        var dump = Path.Combine(t.Folder, "tree.json");

        var runner = new ScriptRunner(ScriptParser.Parse($"expect-text Canvas/Label Prêt\nclick Canvas/Go\nexpect-text Canvas/Label Cliqué\ndump \"{dump}\"\nquit"));
        runner.Install(t.Engine);
        t.Host.StepUntil(() => t.Engine.Application.QuitRequested, 200);

        Assert.Null(runner.Failure);
        var tree = JsonNode.Parse(File.ReadAllText(dump));
        var button = tree["objects"].Children.Single(o => o["path"].Text == "Canvas/Go");
        Assert.Equal(300f * t.Engine.Screen.Width / 1920f, button["screenRect"]["width"].AsFloat, 0.5f);
        Assert.Contains("Button", button["components"].Children.Select(c => c.Text));
        Assert.Equal("Cliqué", tree["objects"].Children.Single(o => o["path"].Text == "Canvas/Label")["text"].Text);
    }
}
