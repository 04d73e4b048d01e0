using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Scenes;

/// <summary>A component that writes each lifecycle call into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "p";
    public Action<Probe>? OnCreate { get; set; }
    public Action<Probe>? OnFirst { get; set; }
    public Action<Probe>? OnFrame { get; set; }

    protected override void OnCreated() { Journal.Add($"{Tag}.created"); OnCreate?.Invoke(this); }
    protected override void OnFirstFrame() { Journal.Add($"{Tag}.first"); OnFirst?.Invoke(this); }
    protected override void OnUpdate() { Journal.Add($"{Tag}.update"); OnFrame?.Invoke(this); }
    protected override void OnFocusChanged(bool hasFocus) => Journal.Add($"{Tag}.focus:{hasFocus}");
    protected override void OnDestroyed() => Journal.Add($"{Tag}.destroyed");

    public void OnMouseDown() => Journal.Add($"{Tag}.mouse");
}
