namespace Palimpsest.Platform.Accessibility;

/// <summary>How urgently a screen reader should say an announcement.</summary>
public enum AnnouncementPriority
{
    /// <summary>Said once the reader has finished what it is saying.</summary>
    Polite,
    /// <summary>Said at once, interrupting.</summary>
    Assertive,
}
