using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// What a scene says of one of its objects to assistive technology, where the UI mirror's reading of the widgets would be
/// wrong or silent: the role and name it is read as, its description, whether it is selected, or that it is not read at
/// all. A list, a panel or a dialog groups the objects below it. On an object outside the canvases (a 3D marker) it makes
/// the object a node of its own, placed where the main camera shows it, that <see cref="Activate"/> presses.
/// </summary>
public sealed class AccessibleInfo : Component
{
    /// <summary>The role read instead of the mirror's guess; null keeps the guess.</summary>
    public AccessibleRole? Role { get; set; }

    /// <summary>The name read instead of the texts inside the widget; null keeps them.</summary>
    public string? AccessibleName { get; set; }

    public string Description { get; set; } = "";

    /// <summary>Null when the object cannot be selected; otherwise whether it is the selected one of its group.</summary>
    public bool? Selected { get; set; }

    /// <summary>The object and everything below it are left out of the tree (a shadow copy of a text, a backdrop).</summary>
    public bool Hidden { get; set; }

    /// <summary>A group whose name is said when it appears without taking the focus (an information panel that opens).</summary>
    public bool AnnounceWhenShown { get; set; }

    /// <summary>What the reader's press does, for an object that is no button of the canvases; null for none.</summary>
    public Action? Activate { get; set; }

    /// <summary>Whether the role groups the nodes of the objects below it.</summary>
    public bool Groups => Role is AccessibleRole.List or AccessibleRole.Panel or AccessibleRole.Dialog;

    protected override void OnCreated() => AccessibleObjects.Of(Engine).Add(this);

    protected override void OnDestroyed() => AccessibleObjects.Of(Engine).Remove(this);
}
