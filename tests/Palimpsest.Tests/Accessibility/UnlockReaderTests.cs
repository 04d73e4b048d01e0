using Palimpsest.Tests.Ar;
using Palimpsest.Tests.Visits;
using static Palimpsest.Tests.Accessibility.AppReading;

namespace Palimpsest.Tests.Accessibility;

/// <summary>The AR scene on the virtual square in the real window, the visitor turning onto poster C: a screen reader
/// listening over AT-SPI2 hears the unlock said.</summary>
[Collection(ArWindowCollection.Name)]
[Trait(E2e.Lanes.Trait, E2e.Lanes.Window)]
public sealed class UnlockReaderTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    [ReaderFact]
    public void Turning_onto_poster_c_is_heard_as_its_point_of_view_unlocked()
    {
        var folder = VuforiaScriptTests.Prepare(content);
        var script = Path.Combine(folder, "vuforia-virtual.txt");
        File.WriteAllText(script, VuforiaScriptTests.Script(folder, "vuforia-virtual.txt"));

        // the script ends in the AR scene again, once group C was opened from its marker
        var run = Read(folder, [Step("push button", "Retour à l'accueil", timeout: 60), Step("slider", "Époque", timeout: 200), Listen(0.5)],
            "--scene", "Home", "--camera", "virtual", "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"),
            "--script", script);

        Assert.All(run.GetProperty("steps").EnumerateArray(), s => Assert.True(s.GetProperty("found").GetBoolean(), s.ToString()));
        var announced = run.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("type").GetString() == "object:announcement")
            .Select(e => e.GetProperty("data").GetString()).ToList();
        Assert.Contains("Point de vue C débloqué !", announced);
    }
}
