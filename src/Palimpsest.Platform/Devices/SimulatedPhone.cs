using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Devices;

/// <summary>A phone simulated on the desktop, so that the gyroscope's modes can be tried without one: its sensors read
/// one device orientation that the keyboard turns while a key is held (I/K tilt up and down, J/L turn left and right,
/// U/O roll left and right), that a script sets, or that a recorded trace plays.</summary>
/// <remarks>
/// The orientation is held as <see cref="View"/>, the rotation of a camera on the back of the phone (see
/// <see cref="DeviceFrames"/>); it starts upright, looking north. A reading set on its own (rate, acceleration,
/// headings) holds until the orientation next changes, which derives every reading from it again.
/// </remarks>
public sealed class SimulatedPhone : ISensorDevice, IGyroscope, IAccelerometer, ICompass, IFrameSystem
{
    /// <summary>Degrees per second the phone turns while a turning key is held.</summary>
    public const float DefaultTurnSpeed = 45f;

    /// <summary>Degrees from true north to magnetic north, east positive: magnetic heading = true heading − declination.</summary>
    public const float DefaultMagneticDeclination = 2f;

    private readonly LocationService location = new(enabledByUser: true);
    private Vector3 turnRate;
    private Vector3? rateOverride;
    private Vector3? accelerationOverride;
    private (float True, float Magnetic)? headingOverride;
    private SensorTrace? trace;
    private double? traceStart;

    public bool SupportsGyroscope => true;
    public bool SupportsAccelerometer => true;
    public IGyroscope Gyroscope => this;
    public IAccelerometer Accelerometer => this;
    public ICompass Compass => this;
    public ILocationService Location => location;

    public float TurnSpeed { get; set; } = DefaultTurnSpeed;
    public float MagneticDeclination { get; set; } = DefaultMagneticDeclination;

    /// <summary>The rotation a camera on the back of the phone has in the scene's frame.</summary>
    public Quaternion View { get; private set; } = Quaternion.Identity;

    /// <summary>Whether a trace is being played; it sets every reading each frame until its last row.</summary>
    public bool PlayingTrace => trace is not null;

    bool IGyroscope.Enabled { get; set; }
    bool ICompass.Enabled { get; set; }

    Quaternion IGyroscope.Attitude => Gyroscope.Enabled ? DeviceFrames.AttitudeFromView(View) : Quaternion.Identity;
    Vector3 IGyroscope.RotationRateUnbiased => Gyroscope.Enabled ? rateOverride ?? turnRate : Vector3.Zero;
    Vector3 IAccelerometer.Acceleration => accelerationOverride ?? DeviceFrames.GravityInDevice(View);
    float ICompass.TrueHeading => Compass.Enabled ? headingOverride?.True ?? DeviceFrames.Heading(View) : 0f;
    float ICompass.MagneticHeading => Compass.Enabled
        ? headingOverride?.Magnetic ?? DeviceFrames.Normalise(DeviceFrames.Heading(View) - MagneticDeclination)
        : 0f;

    /// <summary>Turns the phone to a view; every reading follows it and the rate falls to zero.</summary>
    public void SetView(Quaternion view)
    {
        View = view.Normalized;
        turnRate = Vector3.Zero;
        rateOverride = null;
        accelerationOverride = null;
        headingOverride = null;
    }

    /// <summary>Turns the phone so that its back looks along Euler(pitch, yaw, roll) of the scene's frame.</summary>
    public void SetEuler(float pitch, float yaw, float roll) => SetView(Quaternion.Euler(pitch, yaw, roll));

    /// <summary>Turns the phone to the attitude its gyroscope would report (any length but zero; it is normalised).</summary>
    public void SetAttitude(Quaternion attitude)
    {
        var length = MathF.Sqrt(Quaternion.Dot(attitude, attitude));
        if (!(length > 1e-6f) || !float.IsFinite(length))
            throw new ArgumentException("An attitude needs a finite, non-zero length.", nameof(attitude));
        SetView(DeviceFrames.ViewFromAttitude(attitude.Normalized));
    }

    public void SetRate(Vector3 radiansPerSecond) => rateOverride = radiansPerSecond;
    public void SetAcceleration(Vector3 g) => accelerationOverride = g;
    public void SetHeadings(float trueHeading, float magneticHeading) => headingOverride = (trueHeading, magneticHeading);
    public void SetLocationEnabled(bool enabled) => location.SetEnabledByUser(enabled);

    /// <summary>One frame of turning: yaw about the vertical, pitch and roll about the phone's own axes, in degrees; the
    /// rate reads the turn's steady speed about the device's axes.</summary>
    public void Turn(float pitch, float yaw, float roll, float deltaTime)
    {
        var before = DeviceFrames.AttitudeFromView(View);
        var turned = Quaternion.Euler(0f, yaw, 0f) * View * Quaternion.Euler(pitch, 0f, 0f) * Quaternion.Euler(0f, 0f, roll);
        SetView(turned);
        turnRate = DeviceFrames.BodyRate(before, DeviceFrames.AttitudeFromView(View), deltaTime);
    }

    /// <summary>Plays a trace against the frame clock: its first row holds until a frame finds the gyroscope switched on,
    /// and stands at that frame.</summary>
    public void Play(SensorTrace recorded)
    {
        trace = recorded;
        traceStart = null;
    }

    /// <summary>Sets every reading at once, as a recorded row has them.</summary>
    public void Apply(SensorReading reading)
    {
        SetAttitude(reading.Attitude);
        rateOverride = reading.Rate;
        accelerationOverride = reading.Acceleration;
        headingOverride = (reading.TrueHeading, reading.MagneticHeading);
    }

    /// <summary>What the sensors read now (with the gyroscope and compass on or off as they are).</summary>
    public SensorReading Read() => new(Gyroscope.Attitude, Gyroscope.RotationRateUnbiased, Accelerometer.Acceleration,
        Compass.TrueHeading, Compass.MagneticHeading);

    void IFrameSystem.OnInput(Engine engine)
    {
        if (trace is not null)
        {
            // A run reaches the panorama some seconds in: the trace waits for the gyroscope's first reader.
            if (traceStart is null && !Gyroscope.Enabled)
            {
                Apply(trace[0].Reading);
                return;
            }
            traceStart ??= engine.Time.Time;
            var elapsed = engine.Time.Time - traceStart.Value;
            Apply(trace.Sample(elapsed));
            if (elapsed >= trace.Duration) trace = null;
            return;
        }
        var input = InputSystem.Of(engine);
        var pitch = Axis(input, Key.K, Key.I);
        var yaw = Axis(input, Key.L, Key.J);
        var roll = Axis(input, Key.U, Key.O);
        if (pitch == 0f && yaw == 0f && roll == 0f)
        {
            turnRate = Vector3.Zero;
            return;
        }
        var step = TurnSpeed * engine.Time.DeltaTime;
        Turn(pitch * step, yaw * step, roll * step, engine.Time.DeltaTime);
    }

    private static float Axis(InputSystem input, Key positive, Key negative) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);
}
