using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>The dark cover a fader animates: opaque at 1, clear at 0.</summary>
public sealed class FadeCurtain : Component
{
    public float Alpha { get; set; } = 1f;
}
