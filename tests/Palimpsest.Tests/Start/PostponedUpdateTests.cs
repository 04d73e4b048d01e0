using Palimpsest.App;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Platform.Web;
using Palimpsest.Tests.Content;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Start;

public class PostponedUpdateTests : IAsyncLifetime
{
    // the app's own limits: no test here waits on a stalled transfer
    private static readonly WebOptions Web = WebOptions.Default;
    private const string Panorama = "SphereGroups/A/Spheres/0.jpg";
    private TestPack pack = null!;
    private ContentRun run = null!;

    public async Task InitializeAsync()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Manifest());
        run = new ContentRun(pack.BaseUrl, web: Web);
    }

    public async Task DisposeAsync()
    {
        run.Dispose();
        await pack.DisposeAsync();
    }

    private string Content(string relative) => Path.Combine(run.ContentFolder, relative);

    [Fact]
    public void A_sphere_due_again_keeps_its_panorama_through_the_offer_and_later_and_gets_the_new_one_when_downloaded()
    {
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no first offer");
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "the first download did not reach Home");
        var oldPanorama = File.ReadAllBytes(Content(Panorama));

        var raised = ManifestFixture.Manifest();
        ManifestFixture.Sphere(raised, 0, 0)["changed"] = 2;
        ManifestFixture.Sphere(raised, 0, 0)["texture"] = ManifestFixture.Base + "A0-new.jpg";
        pack.WriteManifest(raised);
        run.Relaunch();

        Assert.True(run.StepUntil(() => Shown(LaterButton)), "no offer of the raised sphere");
        Assert.Equal("Plus tard", SceneObject.Find(LaterButton)!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(oldPanorama, File.ReadAllBytes(Content(Panorama)));
        Press(LaterButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "later did not reach Home");
        Assert.Equal(oldPanorama, File.ReadAllBytes(Content(Panorama)));

        run.Relaunch();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "the sphere was not offered again");
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "the second download did not reach Home");
        Assert.Equal(TestPack.Bytes("A0-new.jpg", 2048), File.ReadAllBytes(Content(Panorama)));
        Assert.Equal(2, ManifestFixture.Sphere(JsonNode.Parse(File.ReadAllText(run.LocalCopyPath)), 0, 0)["changed"].AsInt);
    }
}
