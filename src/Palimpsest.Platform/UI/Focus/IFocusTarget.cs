using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A thing of the 3D view that the keyboard can reach as it reaches a button: a marker on a model or a panorama.</summary>
public interface IFocusTarget
{
    /// <summary>What a screen reader says of it.</summary>
    string Name { get; }

    /// <summary>Whether it stands in the scene now (a marker of the period shown); one that cannot is skipped by Tab.</summary>
    bool CanFocus { get; }

    /// <summary>Where it shows, in pixels with y down from the top-left corner; null while it is out of view.</summary>
    Rect? ScreenRect { get; }

    /// <summary>The object that stands for it in the scene, which screen readers name; null when none does.</summary>
    SceneObject? SceneObject => null;

    /// <summary>What Enter or Space does to it, as a click on it would.</summary>
    void Activate();

    /// <summary>Called when Tab brings the focus to it: a target out of view can bring itself into view.</summary>
    void OnFocused() { }
}
