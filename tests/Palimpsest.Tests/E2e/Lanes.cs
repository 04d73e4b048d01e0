namespace Palimpsest.Tests.E2e;

/// <summary>The tests that start the app in a real window carry <c>[Trait(Lanes.Trait, Lanes.Window)]</c>: they spend their
/// time in other processes, so <c>.ci/run</c> runs them as a lane of their own beside the rest.</summary>
internal static class Lanes
{
    public const string Trait = "Lane";
    public const string Window = "Window";
}
