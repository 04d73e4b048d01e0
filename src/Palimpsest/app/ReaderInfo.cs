using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>How the scene builders tell screen readers what a widget is, where its look says it only by a glyph or by its
/// place on the screen.</summary>
public static class ReaderInfo
{
    /// <summary>Names the widget (an icon button "Fermer"), with what it does when that is not obvious from the name.</summary>
    public static AccessibleInfo ReadAs(this SceneObject obj, string name, string description = "")
    {
        var info = InfoOf(obj);
        info.AccessibleName = name;
        info.Description = description;
        return info;
    }

    /// <summary>Reads the object and what lies below it as one thing of <paramref name="role"/>, named <paramref name="name"/>
    /// or, without a name, by the texts inside it.</summary>
    public static AccessibleInfo ReadAsOne(this SceneObject obj, AccessibleRole role, string? name = null, string description = "")
    {
        var info = InfoOf(obj);
        info.Role = role;
        info.AccessibleName = name;
        info.Description = description;
        return info;
    }

    /// <summary>Makes the object a list, a panel or a dialog that holds the widgets below it.</summary>
    public static AccessibleInfo ReadAsGroup(this SceneObject obj, AccessibleRole role, string name, bool announceWhenShown = false)
    {
        var info = InfoOf(obj);
        info.Role = role;
        info.AccessibleName = name;
        info.AnnounceWhenShown = announceWhenShown;
        return info;
    }

    /// <summary>Leaves the object and everything below it out: a shadow copy of a text, a backdrop that only catches taps.</summary>
    public static void HideFromReaders(this SceneObject obj) => InfoOf(obj).Hidden = true;

    private static AccessibleInfo InfoOf(SceneObject obj) => obj.GetComponent<AccessibleInfo>() ?? obj.AddComponent<AccessibleInfo>();
}
