namespace Palimpsest.Tests;

/// <summary>The tests that open the app's window under Xvfb: one at a time, so that two never race for a display number,
/// beside the other collections.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
