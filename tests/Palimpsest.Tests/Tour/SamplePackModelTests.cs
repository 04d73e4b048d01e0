using System.Text.Json;
using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Tests.Tour;

public sealed class SamplePackModelTests(GeneratedPacks packs) : IClassFixture<GeneratedPacks>
{
    [Fact]
    public void Every_visit_model_opens_as_a_package_with_its_markers_and_lit_meshes()
    {
        using var app = new AppHarness();
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(packs.First, "manifest.json")));
        foreach (var visit in manifest.RootElement.GetProperty("visits").EnumerateArray())
        {
            var title = visit.GetProperty("title").GetString()!;
            var package = ModelPackage.Open(Path.Combine(packs.First, visit.GetProperty("assetBundle").GetString()!));
            var template = package.Template(title);
            Assert.NotNull(template);
            var markers = template!.Transform.Children.Count(c => c.Name == "Marker");
            Assert.Equal(visit.GetProperty("markers").GetArrayLength(), markers);
            var renderers = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.Equal(Material.Standard, r.SharedMaterial!.ShaderName));
            package.Release();
        }
    }
}
