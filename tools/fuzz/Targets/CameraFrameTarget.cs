using OpenCvSharp;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Fuzz.Targets;

/// <summary>The input as the one frame of a camera frame folder, read as the tracker's source reads each file.</summary>
internal static class CameraFrameTarget
{
    public static void Run(byte[] bytes)
    {
        var extension = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png" : ".jpg";
        var folder = Path.GetDirectoryName(Scratch.File("frames", "0001" + extension, bytes))!;
        using var source = new FrameFolderSource(folder, new NoWait());
        using var frame = new Mat();
        if (source.Read(frame) && (frame.Empty() || frame.Channels() != 3))
            throw Scratch.Finding($"a frame read as {frame.Width} x {frame.Height} with {frame.Channels()} channels");
    }

    // Frames are paced at 30 a second; the fuzzer does not wait for them.
    private sealed class NoWait : ISourceClock
    {
        public TimeSpan Elapsed => TimeSpan.Zero;

        public void WaitUntil(TimeSpan due) { }
    }
}
