namespace Palimpsest.Platform.Input;

/// <summary>Where a key claim stands: an open dialog answers before an open panel, which closes before the screen goes back.</summary>
public enum ClaimLayer
{
    Dialog,
    Panel,
    Screen,
}
