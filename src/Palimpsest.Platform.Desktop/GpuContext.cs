namespace Palimpsest.Platform.Desktop;

/// <summary>Whether the window's OpenGL context is alive, so that GPU copies freed after the window closed are not sent to a dead context.</summary>
internal static class GpuContext
{
    /// <summary>Counts the windows opened in this process; a handle made under an earlier one must not free anything.</summary>
    public static int Generation { get; private set; }

    public static bool IsOpen { get; private set; }

    public static void Opened()
    {
        Generation++;
        IsOpen = true;
    }

    public static void Closed() => IsOpen = false;

    public static bool IsCurrent(int generation) => IsOpen && generation == Generation;
}
