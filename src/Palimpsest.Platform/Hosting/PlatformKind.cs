namespace Palimpsest.Platform.Hosting;

/// <summary>The operating system the application runs on, as content servers distinguish them.</summary>
public enum PlatformKind { Android, IOS, MacOS, Windows, Linux, Other }

/// <summary>Screen orientations a phone build asks for; a desktop records them only.</summary>
public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }
