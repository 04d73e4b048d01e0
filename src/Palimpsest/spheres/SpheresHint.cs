using System.Globalization;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.Spheres;

/// <summary>Keeps the hint's words true to the rotation mode (a drag turns the view only in "manual", the device only in
/// "gyro") and to how a marker opens (the visitor's gaze delay, or a click with gaze selection off).</summary>
public sealed class SpheresHint : Component
{
    public const string DragHint = "Glissez pour regarder autour · visez un repère une demi-seconde pour l'ouvrir";
    public const string TurnHint = "Tournez l'appareil pour regarder autour · visez un repère une demi-seconde pour l'ouvrir";
    public const string DragWords = "Glissez pour regarder autour";
    public const string TurnWords = "Tournez l'appareil pour regarder autour";
    public const string ClickWords = "cliquez sur un repère pour l'ouvrir";

    public SphereGroup? group;
    public Text? text;

    /// <summary>The hint for a rotation mode and a gaze delay in seconds (null: gaze selection off).</summary>
    public static string For(bool gyro, double? dwellSeconds) =>
        (gyro ? TurnWords : DragWords) + " · " + (dwellSeconds is { } s ? $"visez un repère {Duration(s)} pour l'ouvrir" : ClickWords);

    /// <summary>A length of time as a French sentence says it: "une demi-seconde", "1,5 seconde", "3 secondes".</summary>
    public static string Duration(double seconds) => seconds switch
    {
        0.5 => "une demi-seconde",
        1.0 => "une seconde",
        < 2.0 => seconds.ToString("0.#", CultureInfo.GetCultureInfo("fr-FR")) + " seconde",
        _ => seconds.ToString("0.#", CultureInfo.GetCultureInfo("fr-FR")) + " secondes",
    };

    protected override void OnUpdate()
    {
        if (text is null || !group.Exists()) return;
        var wanted = For(group.rotationMode == SphereGroup.Gyro, SettingsStore.Of(Engine).Current.GazeDwellSeconds);
        if (text.Value != wanted) text.Value = wanted;
    }
}
