using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Accessibility;

// The app's Start scene, headless on the wall clock, its widgets served over AT-SPI2 through the UI mirror, for the
// screen-reader tests. The content server named by the first argument is not there, so Start offers to retry.
// It prints "ready" once registered (or "no-bridge"), "tree" lines on "dump", and ends on "quit" or at the end of input.

var folder = Path.Combine(Path.GetTempPath(), "palimpsest-atspi-start", Guid.NewGuid().ToString("N"));
var options = new AppOptions
{
    DataDir = Path.Combine(folder, "data"),
    CacheDir = Path.Combine(folder, "cache"),
    Headless = true,
    Host = args.Length > 0 ? args[0] : "http://127.0.0.1:9/api/",
};
using var engine = AppRunner.CreateEngine(options, logToConsole: false);
engine.Log.LineWritten += line => Console.Error.WriteLine(line);
ContentServerSetting.Apply(options.Host);
var service = AccessibilityService.Of(engine);
var link = ScreenReaderLink.Start(engine);
engine.Scenes.LoadNow(AppScenes.Start);

var commands = new System.Collections.Concurrent.ConcurrentQueue<string>();
new Thread(() =>
{
    while (Console.ReadLine() is { } line) commands.Enqueue(line);
    commands.Enqueue("quit");
})
{ IsBackground = true }.Start();

var told = false;
while (!engine.Application.QuitRequested)
{
    if (!told && link.Connected.IsCompleted)
    {
        told = true;
        Console.WriteLine(link.Connected.Result ? "ready" : "no-bridge");
    }
    if (commands.TryDequeue(out var command))
    {
        if (command == "quit") break;
        if (command == "dump" && service.Published is { } snapshot)
            foreach (var view in snapshot.Nodes.Values.OrderBy(v => v.Id)) Console.WriteLine($"tree {view.Id} {view.Role} {view.Name}");
    }
    engine.RunFrame(1f / 60f);
    Thread.Sleep(16);
}
link.Dispose();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
