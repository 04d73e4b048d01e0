using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Input;

public class KeyClaimsTests
{
    private static void Press(TestEngine t, Key key)
    {
        var frame = new RawInputFrame();
        frame.KeysDown.Add(key);
        frame.KeysPressed.Add(key);
        InputSystem.Of(t.Engine).Inject(frame);
        t.Step();
    }

    /// <summary>Reads the keys after the input step, as a scene's own shortcuts do.</summary>
    private sealed class KeyReader : Component
    {
        public List<Key> Seen { get; } = new();

        protected override void OnUpdate()
        {
            foreach (var key in KeyClaims.ClaimedKeys)
                if (InputSystem.Of(Engine).GetKeyDown(key)) Seen.Add(key);
        }
    }

    [Theory]
    [InlineData(Key.Enter, true, "positive")]
    [InlineData(Key.Escape, true, "neutral")]
    [InlineData(Key.Enter, false, "positive")]
    [InlineData(Key.Escape, false, "")]
    public void The_open_dialog_answers_enter_with_its_positive_button_and_escape_with_its_neutral_one_or_closes(Key key, bool neutral,
        string pressed)
    {
        using var t = new TestEngine();
        var reader = new SceneObject("Reader").AddComponent<KeyReader>();
        var answers = new List<string>();
        var dialogs = t.Engine.Devices().Dialogs;
        dialogs.Show(new DialogRequest
        {
            Title = "Titre",
            Message = "Message",
            Positive = new DialogButton("Oui", () => answers.Add("positive")),
            Neutral = neutral ? new DialogButton("Non", () => answers.Add("neutral")) : null,
        });

        Press(t, key);
        Assert.Null(dialogs.Open);
        Assert.Equal(pressed == "" ? [] : [pressed], answers);
        // the dialog took the key: nothing behind it sees the press
        Assert.Empty(reader.Seen);

        Press(t, key);
        Assert.Equal([key], reader.Seen);
    }

    [Fact]
    public void The_topmost_open_claim_takes_escape_dialogs_before_panels_before_the_screen_and_the_latest_of_a_layer_first()
    {
        using var t = new TestEngine();
        var claims = InputSystem.Of(t.Engine).Claims;
        var taken = new List<string>();
        var open = new HashSet<string> { "screen", "panel", "later panel" };
        void Claim(ClaimLayer layer, string name) =>
            claims.Add(layer, () => open.Contains(name), key => { taken.Add(name); open.Remove(name); return true; });
        Claim(ClaimLayer.Screen, "screen");
        Claim(ClaimLayer.Panel, "panel");
        Claim(ClaimLayer.Panel, "later panel");
        t.Engine.Devices().Dialogs.Show(new DialogRequest { Title = "T", Message = "M", Positive = new DialogButton("OK") });

        Press(t, Key.Escape);
        Assert.Null(t.Engine.Devices().Dialogs.Open);
        Assert.Empty(taken);

        for (var i = 0; i < 4; i++) Press(t, Key.Escape);
        Assert.Equal(["later panel", "panel", "screen"], taken);
    }

    [Fact]
    public void A_claim_that_does_not_answer_a_key_leaves_it_to_the_claims_below_and_ends_with_its_owner()
    {
        using var t = new TestEngine();
        var claims = InputSystem.Of(t.Engine).Claims;
        var taken = new List<string>();
        var owner = new SceneObject("Panel").AddComponent<KeyReader>();
        claims.Add(ClaimLayer.Screen, () => true, key => { taken.Add("screen " + key); return true; });
        claims.Add(ClaimLayer.Panel, () => true, key => key == Key.Escape && Record("panel"), owner);
        bool Record(string name)
        {
            taken.Add(name);
            return true;
        }

        Press(t, Key.Enter);
        Press(t, Key.Escape);
        SceneObject.Destroy(owner.SceneObject);
        t.Step();
        Press(t, Key.Escape);

        Assert.Equal(["screen Enter", "panel", "screen Escape"], taken);
    }

    [Fact]
    public void An_open_dialog_holds_the_keys_it_does_not_answer()
    {
        using var t = new TestEngine();
        var claims = InputSystem.Of(t.Engine).Claims;
        var taken = new List<Key>();
        var dialogOpen = true;
        claims.Add(ClaimLayer.Screen, () => true, key => { taken.Add(key); return true; });
        claims.Add(ClaimLayer.Dialog, () => dialogOpen, key => key == Key.Escape && !(dialogOpen = false));

        Press(t, Key.Enter);
        Assert.Empty(taken);
        Press(t, Key.Escape);
        Press(t, Key.Enter);
        Assert.Equal([Key.Enter], taken);
    }
}
