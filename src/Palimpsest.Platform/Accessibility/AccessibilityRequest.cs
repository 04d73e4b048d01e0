namespace Palimpsest.Platform.Accessibility;

public enum AccessibilityRequestKind
{
    Action,
    SetValue,
    Focus,
}

/// <summary>One request of <see cref="AccessibilityRequests"/>.</summary>
public sealed record AccessibilityRequest(AccessibilityRequestKind Kind, int NodeId)
{
    public int ActionIndex { get; init; }
    public double Value { get; init; }
}
