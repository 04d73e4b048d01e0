using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Keeps the hint's words true to the rotation mode: a drag turns the view only in "manual", the device only in
/// "gyro".</summary>
public sealed class SpheresHint : Component
{
    public const string DragHint = "Glissez pour regarder autour · visez un repère une demi-seconde pour l'ouvrir";
    public const string TurnHint = "Tournez l'appareil pour regarder autour · visez un repère une demi-seconde pour l'ouvrir";

    public SphereGroup? group;
    public Text? text;

    protected override void OnUpdate()
    {
        if (text is null || !group.Exists()) return;
        var wanted = group.rotationMode == SphereGroup.Gyro ? TurnHint : DragHint;
        if (text.Value != wanted) text.Value = wanted;
    }
}
