using System.Runtime.InteropServices;

namespace Palimpsest.ContentServer;

/// <summary>Takes SIGHUP back from a parent that set it ignored (nohup, some service runners): an ignored signal is never
/// handed to the process's handlers, so the reload it asks for would never come.</summary>
internal static class HangupSignal
{
    private const int Sighup = 1;

    public static void RestoreDefault()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // The default only lasts until the handler is registered a moment later; the handler then keeps the process alive.
        _ = Signal(Sighup, IntPtr.Zero);
    }

    [DllImport("libc", EntryPoint = "signal")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern IntPtr Signal(int signal, IntPtr handler);
}
