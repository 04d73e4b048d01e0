namespace Palimpsest.Tests;

/// <summary>The tests that open the app's window under Xvfb, each on a display of its own. They run one at a time inside
/// a collection, beside the other collections: a window run's steps follow the real clock, and several windows drawing
/// at once on the software rasteriser starve one another's frames.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>The AR scene's window tests, which track posters on a camera in real time: a collection of their own, so that
/// they run beside the other window tests rather than after them.</summary>
[CollectionDefinition(Name)]
public sealed class ArWindowCollection
{
    public const string Name = "Window, AR";
}

/// <summary>The contrast measures, which play one script per theme and window size and wait on conditions, not on the
/// clock: a collection of their own, beside the other window tests.</summary>
[CollectionDefinition(Name)]
public sealed class ContrastWindowCollection
{
    public const string Name = "Window, contrast";
}
