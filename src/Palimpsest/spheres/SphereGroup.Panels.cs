using System.Diagnostics.CodeAnalysis;
using Palimpsest.App;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Spheres;

/// <summary>The panel control: one information panel per marker, at most one open at a time.</summary>
public sealed partial class SphereGroup
{
    public const string OpenTimelinePath = "Timelines/Open";
    public const string CloseTimelinePath = "Timelines/Close";
    public const string ImagePathLine = "[LOCAL DEBUG] :: ImagePath = ";

    public void CreateSidebars()
    {
        SidebarFactory.CreateSidebars(this, sidebarPrefab, markersData, sidebars, closeSidebar,
            entry => Engine.Log.Write(ImagePathLine + (entry["images"][0].Text ?? "")));
    }

    /// <summary>Opens panel <paramref name="index"/>, or closes it when it is the open one; dropped while any panel moves.</summary>
    public void UpdateSidebar(int index)
    {
        if (AnyTimelinePlaying())
        {
            // A dropped request must not leave its marker active: it could never trigger its panel again.
            MarkerAt(index)?.MakeIdle();
            return;
        }
        if (index < 0 || index >= sidebars.Count) return;
        if (index == openedSidebarIndex)
        {
            PlayClose(index);
            openedSidebarIndex = -1;
            MarkerAt(index)?.MakeInactive();
            return;
        }
        if (openedSidebarIndex != -1)
        {
            PlayClose(openedSidebarIndex);
            MarkerAt(openedSidebarIndex)?.MakeInactive();
        }
        var panel = sidebars[index]; // made on its first opening
        if (panel.Exists()) SceneContract.Find<Timeline>(this, panel, OpenTimelinePath)?.Play();
        openedSidebarIndex = index;
    }

    /// <summary>Closes the open panel, if any, even while another panel moves.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public void closeSidebar()
    {
        if (openedSidebarIndex == -1) return;
        PlayClose(openedSidebarIndex);
        MarkerAt(openedSidebarIndex)?.MakeInactive();
        openedSidebarIndex = -1;
    }

    /// <summary>Plays the close timeline of panel <paramref name="index"/>; an opening still under way is stopped first, or
    /// its last frames would bring the panel back in after the close.</summary>
    private void PlayClose(int index)
    {
        TimelineOf(index, OpenTimelinePath)?.Stop();
        TimelineOf(index, CloseTimelinePath)?.Play();
    }

    public bool AnyTimelinePlaying()
    {
        foreach (var panel in sidebars.Made)
            if (Playing(panel, OpenTimelinePath) || Playing(panel, CloseTimelinePath)) return true;
        return false;
    }

    public SphereMarker? MarkerAt(int index) =>
        index >= 0 && index < markers.Count && markers[index].Exists() ? markers[index].GetComponent<SphereMarker>() : null;

    private bool Playing(SceneObject panel, string path) => panel.Exists() && SceneContract.Find<Timeline>(this, panel, path)?.IsPlaying == true;

    /// <summary>A timeline of panel <paramref name="index"/> if that panel was made: one never opened has nothing to stop.</summary>
    private Timeline? TimelineOf(int index, string path) =>
        sidebars.MadeAt(index) is { } panel && panel.Exists() ? SceneContract.Find<Timeline>(this, panel, path) : null;
}
