namespace Palimpsest.Platform.Accessibility;

/// <summary>Something assistive technology can make a node do ("activate"); <see cref="Run"/> is called on the main thread.</summary>
/// <param name="Name">The action's fixed name, as screen readers know it ("activate", "press").</param>
/// <param name="Description">What it does, in French, for the user.</param>
public sealed record AccessibleAction(string Name, string Description, Action Run)
{
    /// <summary>The name screen readers use for a button's press.</summary>
    public const string Activate = "activate";
}
