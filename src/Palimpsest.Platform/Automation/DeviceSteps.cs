using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Automation;

/// <summary>The script commands that set the simulated phone's sensors directly: attitude, view angles, rate,
/// acceleration, headings and the location switch.</summary>
internal static class DeviceSteps
{
    public static readonly IReadOnlySet<string> Commands = new HashSet<string>(StringComparer.Ordinal)
    {
        "device-attitude", "device-euler", "device-rate", "device-accel", "device-heading", "device-location",
    };

    /// <summary>Applies the command at once; it takes no frames.</summary>
    public static void Run(ScriptCommand c, Engine engine)
    {
        var phone = Phone(c, engine);
        switch (c.Name)
        {
            case "device-attitude":
            {
                var attitude = new Quaternion(Finite(c, 0), Finite(c, 1), Finite(c, 2), Finite(c, 3));
                if (!(Quaternion.Dot(attitude, attitude) > 1e-12f))
                    throw new ScriptException(c.Line, "device-attitude: the attitude has no length");
                phone.SetAttitude(attitude);
                break;
            }
            case "device-euler":
                phone.SetEuler(Finite(c, 0), Finite(c, 1), Finite(c, 2));
                break;
            case "device-rate":
                phone.SetRate(Vector(c));
                break;
            case "device-accel":
                phone.SetAcceleration(Vector(c));
                break;
            case "device-heading":
                phone.SetHeadings(Finite(c, 0), Finite(c, 1));
                break;
            case "device-location":
                phone.SetLocationEnabled(c.Arg(0) switch
                {
                    "on" => true,
                    "off" => false,
                    var other => throw new ScriptException(c.Line, $"device-location: \"{other}\" is neither on nor off"),
                });
                break;
        }
    }

    private static SimulatedPhone Phone(ScriptCommand c, Engine engine)
    {
        if (DeviceServices.Of(engine).Sensors is not SimulatedPhone phone)
            throw new ScriptException(c.Line, $"{c.Name}: the device is not a simulated phone (run with --device phone)");
        if (phone.PlayingTrace)
            throw new ScriptException(c.Line, $"{c.Name}: a sensor trace is playing and sets every reading until its end");
        return phone;
    }

    private static Vector3 Vector(ScriptCommand c) => new(Finite(c, 0), Finite(c, 1), Finite(c, 2));

    private static float Finite(ScriptCommand c, int index)
    {
        var value = c.Number(index);
        return float.IsFinite(value) ? value : throw new ScriptException(c.Line, $"{c.Name}: \"{c.Arg(index)}\" is not a finite number");
    }
}
