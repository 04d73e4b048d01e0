using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;

namespace Palimpsest.Platform.Tests.Devices;

/// <summary>A headless engine whose device is a simulated phone, with its gyroscope and compass on, and keys held for a
/// number of frames.</summary>
internal sealed class PhoneRig : IDisposable
{
    public PhoneRig()
    {
        PlatformSystems.InstallAll(T.Engine);
        T.Engine.Devices().UseSensors(Phone);
        Phone.Gyroscope.Enabled = true;
        Phone.Compass.Enabled = true;
    }

    public TestEngine T { get; } = new();
    public SimulatedPhone Phone { get; } = new();
    public Engine Engine => T.Engine;

    /// <summary>Holds the keys down for <paramref name="frames"/> frames of 1/60 s, then runs one frame with none.</summary>
    public void Hold(int frames, params Key[] keys)
    {
        var input = InputSystem.Of(Engine);
        for (var i = 0; i < frames; i++) input.Inject(new RawInputFrame { KeysDown = keys.ToHashSet() });
        input.Inject(new RawInputFrame());
        T.Step(frames + 1);
    }

    public void Dispose() => T.Dispose();
}
