using System.Globalization;

namespace Palimpsest.Platform.Hosting;

/// <summary>Application-wide settings and facts: frame rate, platform identity, focus, orientation, culture.</summary>
public sealed class ApplicationState
{
    /// <summary>The frame rate the window host paces itself to; 60 unless the application sets another.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public PlatformKind Platform { get; init; } = Current();
    public bool IsEditor { get; init; }
    public bool HasFocus { get; internal set; } = true;
    public bool QuitRequested { get; private set; }
    public int? ExitCode { get; private set; }

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
    public bool AutorotateToPortrait { get; set; }
    public bool AutorotateToPortraitUpsideDown { get; set; }

    /// <summary>The culture dates and numbers are written in.</summary>
    public CultureInfo Culture => CultureInfo.CurrentCulture;

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode ??= exitCode;
    }

    public static PlatformKind Current() =>
        OperatingSystem.IsAndroid() ? PlatformKind.Android
        : OperatingSystem.IsIOS() ? PlatformKind.IOS
        : OperatingSystem.IsMacOS() ? PlatformKind.MacOS
        : OperatingSystem.IsWindows() ? PlatformKind.Windows
        : OperatingSystem.IsLinux() ? PlatformKind.Linux
        : PlatformKind.Other;
}
