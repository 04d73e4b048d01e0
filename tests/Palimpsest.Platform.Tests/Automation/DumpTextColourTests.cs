using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.Automation;

/// <summary>The dump's label colour, which the contrast measure takes for the colour the glyphs are drawn in.</summary>
public class DumpTextColourTests
{
    [Fact]
    public void A_label_s_colour_is_dumped_with_its_control_s_state_tint_and_a_picture_has_none()
    {
        using var t = new TestEngine();
        PlatformSystems.InstallAll(t.Engine);
        var canvas = UiObject.CreateCanvas().SceneObject;
        var plain = UiObject.Create("Plain", canvas).AddComponent<Text>();
        plain.Value = "Texte";
        plain.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var button = UiObject.Create("Go", canvas);
        button.AddComponent<Image>();
        var control = button.AddComponent<Button>();
        var caption = UiObject.Create("Text", button).AddComponent<Text>();
        caption.Value = "Aller";
        caption.Color = Color.White;
        control.TargetGraphic = caption;
        control.Interactable = false; // the disabled tint darkens what it targets
        var dump = Path.Combine(t.Folder, "tree.json");

        t.Host.Step(1);
        ScriptInspector.Dump(t.Engine, dump);

        var objects = JsonNode.Parse(File.ReadAllText(dump))["objects"].Children.ToList();
        float[] Colour(string path) => objects.Single(o => o["path"].Text == path)["textColor"].Children.Select(c => c.AsFloat).ToArray();
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.5f], Colour("Canvas/Plain"));
        var tint = control.Colors.Disabled;
        Assert.Equal([MathF.Round(tint.R, 4), MathF.Round(tint.G, 4), MathF.Round(tint.B, 4), MathF.Round(tint.A, 4)], Colour("Canvas/Go/Text"));
        Assert.Equal(0, objects.Single(o => o["path"].Text == "Canvas/Go")["textColor"].Count);
    }
}
