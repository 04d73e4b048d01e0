using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Accessibility.Tests;

/// <summary>A desktop without a session or accessibility bus: the bridge says so once and the app runs on.</summary>
public sealed class NoBusTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "palimpsest-tests", Guid.NewGuid().ToString("N"));
    private readonly Engine engine;

    public NoBusTests()
    {
        engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache")),
            LogToConsole = false,
        });
        engine.Scenes.Register("Test", _ => { });
        engine.Scenes.LoadNow("Test");
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("unix:path=/nonexistent/palimpsest-bus", null)]
    [InlineData(null, "unix:path=/nonexistent/palimpsest-a11y-bus")]
    [InlineData("not an address", null)]
    public async Task Without_a_bus_the_bridge_logs_one_line_and_the_frames_run_on(string? session, string? accessibility)
    {
        var service = AccessibilityService.Of(engine);
        service.Application.Add(new AccessibleNode(AccessibleRole.Button, "Télécharger"));
        var bridge = AtSpiBridge.Start(service, engine.Log,
            new AtSpiBridgeOptions { SessionBusAddress = session, AccessibilityBusAddress = accessibility });

        Assert.False(await bridge.Connected.WaitAsync(TimeSpan.FromSeconds(30)));
        var host = new HeadlessHost(engine);
        host.Step(3);
        service.Announce("Point de vue C débloqué !");
        host.Step();

        var lines = engine.Log.Lines.Where(l => l.StartsWith("Accessibility:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("screen readers will not see the app", lines[0]);
        Assert.Empty(engine.Errors);
        Assert.Same(bridge, service.Bridge);
    }
}
