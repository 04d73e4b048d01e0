namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>A camera source that cannot be opened; the message says why in words a log or the console can carry.</summary>
public sealed class CameraUnavailableException(string reason, Exception? inner = null) : Exception(reason, inner);
