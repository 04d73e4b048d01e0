using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.a11y.atspi.Value: a slider's value and bounds; setting it asks the app on its main thread.</summary>
internal static class AtSpiValue
{
    public static VariantValue? Property(AtSpiCall call, string name)
    {
        if (call.Node.Range is not { } range) return null;
        return name switch
        {
            "MinimumValue" => VariantValue.Double(range.Minimum),
            "MaximumValue" => VariantValue.Double(range.Maximum),
            "MinimumIncrement" => VariantValue.Double(range.Step),
            "CurrentValue" => VariantValue.Double(range.Current),
            "Text" => VariantValue.String(call.Node.Description),
            _ => (VariantValue?)null,
        };
    }

    /// <summary>Properties.Set of CurrentValue; false when the node's value cannot be set.</summary>
    public static bool Set(AtSpiCall call, string name, VariantValue value)
    {
        if (name != "CurrentValue" || call.Node.Range is null || !call.Node.ValueSettable) return false;
        var number = value.Type switch
        {
            VariantValueType.Double => value.GetDouble(),
            VariantValueType.Int32 => value.GetInt32(),
            VariantValueType.Int64 => value.GetInt64(),
            _ => double.NaN,
        };
        if (double.IsNaN(number)) return false;
        call.Bridge.Requests.SetValue(call.Node.Id, number);
        return true;
    }

    public static readonly string[] PropertyNames = ["MinimumValue", "MaximumValue", "MinimumIncrement", "CurrentValue", "Text"];
}
