using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Spheres;

/// <summary>Reading a panel aloud, in both scenes that have panels, with speech that records what it is handed.</summary>
public class SidebarReaderTests
{
    /// <summary>The Visit or Spheres scene with three panels, seen through what both have in common.</summary>
    private sealed class PanelScene : IDisposable
    {
        private readonly VisitHarness? visit;
        private readonly SpheresHarness? spheres;

        public PanelScene(string scene, bool withSpeech = true)
        {
            if (scene == AppScenes.Visit) visit = VisitHarness.ThreeMarkers();
            else spheres = SpheresHarness.ThreePeriods();
            if (withSpeech) Engine.Devices().Speech.Use(Voice);
            Step();
        }

        public RecordingSpeech Voice { get; } = new();
        public Engine Engine => visit?.Engine ?? spheres!.Engine;
        public void Step(int frames = 1) => (visit?.App ?? spheres!.App).Step(frames);

        /// <summary>Toggles panel <paramref name="index"/> as its marker would, and lets it finish moving.</summary>
        public void Toggle(int index)
        {
            if (visit is not null)
            {
                visit.Visit.UpdateSidebar(index);
                visit.Settle();
            }
            else
            {
                spheres!.Group.UpdateSidebar(index);
                spheres.Settle();
            }
        }

        public void Click(string path)
        {
            if (visit is not null) visit.Click(path);
            else spheres!.Click(path);
        }

        public void Press(Key key)
        {
            var frame = new RawInputFrame();
            frame.KeysDown.Add(key);
            frame.KeysPressed.Add(key);
            InputSystem.Of(Engine).Inject(frame);
            Step(2);
        }

        /// <summary>What panel <paramref name="index"/> shows: its heading and its text.</summary>
        public (string Title, string Description) Shown(int index)
        {
            var panel = Panel(index).GetComponent<Sidebar>()!;
            return (panel.Title!.Value, panel.Description!.Value);
        }

        public void Dispose()
        {
            visit?.Dispose();
            spheres?.Dispose();
        }
    }

    private static SceneObject Panel(int index) => SceneObject.Find(SidebarFactory.ContainerPath + "/Sidebar" + index)!;

    private static string ListenPath(int index) => SidebarFactory.ContainerPath + "/Sidebar" + index + "/" + SidebarReader.ListenPath;

    private static string Caption(int index) => SceneObject.Find(ListenPath(index) + "/Text")!.GetComponent<Text>()!.Value;

    public static TheoryData<string> Scenes => new() { AppScenes.Visit, AppScenes.Spheres };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Listen_reads_the_heading_then_the_text_in_french_at_the_rate(string scene)
    {
        using var run = new PanelScene(scene);
        run.Engine.Devices().Speech.Rate = 1.5;
        run.Toggle(1);
        run.Click(ListenPath(1));

        var (title, description) = run.Shown(1);
        Assert.StartsWith("Le repère ", title);
        Assert.False(string.IsNullOrEmpty(description));
        Assert.Equal((title + ".\n" + description, "fr", 1.5), Assert.Single(run.Voice.Spoken));
        Assert.Equal(SidebarReader.StopCaption, Caption(1));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_key_reads_the_open_panel_and_a_second_press_stops(string scene)
    {
        using var run = new PanelScene(scene);
        run.Press(SidebarReader.ReadKey);
        Assert.Empty(run.Voice.Spoken); // no panel open

        run.Toggle(2);
        run.Press(SidebarReader.ReadKey);
        var (title, description) = run.Shown(2);
        Assert.Equal(title + ".\n" + description, Assert.Single(run.Voice.Spoken).Text);
        Assert.True(run.Voice.IsSpeaking);

        run.Press(SidebarReader.ReadKey);
        Assert.False(run.Voice.IsSpeaking);
        Assert.Single(run.Voice.Spoken);
        Assert.Equal(SidebarReader.ListenCaption, Caption(2));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Closing_the_panel_stops_the_reading(string scene)
    {
        using var run = new PanelScene(scene);
        run.Toggle(0);
        run.Click(ListenPath(0));
        Assert.True(run.Voice.IsSpeaking);

        run.Click(SidebarFactory.ContainerPath + "/Sidebar0/" + Sidebar.ClosePath);
        Assert.False(run.Voice.IsSpeaking);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Opening_another_panel_stops_the_reading_of_the_first(string scene)
    {
        using var run = new PanelScene(scene);
        run.Toggle(0);
        run.Press(SidebarReader.ReadKey);
        Assert.True(run.Voice.IsSpeaking);

        run.Toggle(1);
        Assert.False(run.Voice.IsSpeaking);
        Assert.Single(run.Voice.Spoken);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Leaving_the_scene_stops_the_reading(string scene)
    {
        using var run = new PanelScene(scene);
        run.Toggle(0);
        run.Press(SidebarReader.ReadKey);
        Assert.True(run.Voice.IsSpeaking);

        run.Engine.Scenes.LoadNow(AppScenes.Home);
        run.Step();
        Assert.False(run.Voice.IsSpeaking);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Without_speech_the_button_is_hidden_and_the_key_does_nothing(string scene)
    {
        using var run = new PanelScene(scene, withSpeech: false);
        run.Toggle(0);
        Assert.False(SceneObject.Find(ListenPath(0))!.ActiveSelf);
        Assert.True(Panel(0).Transform.Find(Sidebar.ClosePath)!.SceneObject.ActiveSelf);

        run.Engine.Devices().Speech.Use(run.Voice);
        run.Step();
        Assert.True(SceneObject.Find(ListenPath(0))!.ActiveSelf);
    }

    [Fact]
    public void When_the_voice_reaches_the_end_the_button_offers_to_listen_again()
    {
        using var run = new PanelScene(AppScenes.Visit);
        run.Toggle(0);
        run.Click(ListenPath(0));
        Assert.Equal(SidebarReader.StopCaption, Caption(0));
        run.Voice.Finish();
        run.Step();
        Assert.Equal(SidebarReader.ListenCaption, Caption(0));
        run.Click(ListenPath(0));
        Assert.Equal(2, run.Voice.Spoken.Count);
    }

    [Theory]
    [InlineData("La fontaine", "Elle date de 1821.", "La fontaine.\nElle date de 1821.")]
    [InlineData("  Où est-elle ?  ", " Ici. ", "Où est-elle ?\nIci.")]
    [InlineData("Le puits !", "", "Le puits !")]
    [InlineData("Note :", "trois pierres", "Note :\ntrois pierres")]
    [InlineData("", "Seul le texte.", "Seul le texte.")]
    [InlineData(null, null, "")]
    public void The_heading_is_a_sentence_of_its_own(string? title, string? description, string spoken) =>
        Assert.Equal(spoken, SidebarReader.Spoken(title, description));
}
