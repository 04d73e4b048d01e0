using System.Collections.Concurrent;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Storage;

// A small app for the screen-reader tests: a window with two buttons, a slider and a label, served over AT-SPI2.
// Commands on standard input (one a line): "focus N" (the Nth focusable node), "announce TEXT", "label TEXT", "quit".
// It prints "ready" once registered (or "no-bridge" when there is no accessibility bus) and one line per request it ran.

var folder = Path.Combine(Path.GetTempPath(), "palimpsest-atspi-demo", Guid.NewGuid().ToString("N"));
using var engine = new Engine(new EngineOptions
{
    Paths = new StoragePaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache")),
    LogToConsole = false,
});
engine.Log.LineWritten += line => Console.Error.WriteLine(line);
engine.Scenes.Register("Demo", _ => { });
engine.Scenes.LoadNow("Demo");

var service = AccessibilityService.Of(engine);
service.Application.Name = "Palimpsest démo";
const AccessibleStates interactive = AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Enabled | AccessibleStates.Focusable;
var window = service.Application.Add(new AccessibleNode(AccessibleRole.Window, "Palimpsest")
{
    States = AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Enabled | AccessibleStates.Active,
    Bounds = new Rect(0, 0, 1280, 720),
});
var download = window.Add(new AccessibleNode(AccessibleRole.Button, "Télécharger") { States = interactive, Bounds = new Rect(400, 500, 220, 64) });
var later = window.Add(new AccessibleNode(AccessibleRole.Button, "Plus tard") { States = interactive, Bounds = new Rect(660, 500, 220, 64) });
var period = window.Add(new AccessibleNode(AccessibleRole.Slider, "Époque")
{
    States = interactive,
    Bounds = new Rect(340, 620, 600, 40),
    Range = new AccessibleRange(2, 0, 4, 1),
});
var label = window.Add(new AccessibleNode(AccessibleRole.Label, "Bienvenue sur la place")
{
    Text = "Bienvenue sur la place",
    Bounds = new Rect(340, 200, 600, 80),
});
foreach (var button in new[] { download, later })
    button.AddAction(new AccessibleAction(AccessibleAction.Activate, "Appuyer", () => Console.WriteLine($"activated {button.Name}")));
period.ValueRequested = value =>
{
    period.Range = period.Range!.Value with { Current = value };
    Console.WriteLine($"value {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
};
AccessibleNode[] focusable = [download, later, period];
foreach (var node in focusable) node.FocusRequested = () => Focus(node);

void Focus(AccessibleNode target)
{
    foreach (var node in focusable) node.Set(AccessibleStates.Focused, ReferenceEquals(node, target));
}

var bridge = AtSpiBridge.Start(service, engine.Log);
var commands = new ConcurrentQueue<string>();
var input = new Thread(() =>
{
    while (Console.ReadLine() is { } line) commands.Enqueue(line);
    commands.Enqueue("quit");
})
{ IsBackground = true };
input.Start();

var told = false;
while (true)
{
    if (!told && bridge.Connected.IsCompleted)
    {
        told = true;
        Console.WriteLine(bridge.Connected.Result ? "ready" : "no-bridge");
    }
    if (commands.TryDequeue(out var command))
    {
        var (verb, rest) = command.IndexOf(' ') is var space and > 0 ? (command[..space], command[(space + 1)..]) : (command, "");
        if (verb == "quit") break;
        if (verb == "focus") Focus(focusable[int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture)]);
        if (verb == "announce") service.Announce(rest);
        if (verb == "label") label.Text = label.Name = rest;
        Console.WriteLine($"did {command}");
    }
    engine.RunFrame(1f / 60f);
    Thread.Sleep(16);
}
bridge.Dispose();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
