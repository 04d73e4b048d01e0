namespace Palimpsest.Platform.Devices;

/// <summary>How a device answers permission requests.</summary>
public enum PermissionHabit
{
    /// <summary>Every request of a permission not granted shows the system prompt again.</summary>
    Phone,

    /// <summary>What the computer has nothing to give for (a position) is answered at once, as not granted, without a prompt;
    /// the rest is asked once and the answer, either way, holds from then on.</summary>
    Desktop,
}
