using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Ar;

/// <summary>Words the unlock banner with the groups unlocked during one showing: a second group found while the banner still
/// shows joins the first instead of replacing it. Each group found is said to screen readers as it is added.</summary>
public sealed class UnlockBanner : Component
{
    public Text? caption;

    private readonly List<string> shown = new();

    /// <summary>Adds a group to the banner, before its timeline plays again.</summary>
    public void Announce(string id)
    {
        if (GetComponent<Timeline>() is not { IsPlaying: true }) shown.Clear();
        if (!shown.Contains(id)) shown.Add(id);
        if (caption is not null) caption.Value = Words(shown);
        // the banner comes and goes without the focus: screen readers are told of the group just found
        AccessibilityService.Of(Engine).Announce(Words([id]), AnnouncementPriority.Assertive);
    }

    public static string Words(IReadOnlyList<string> ids) => ids.Count switch
    {
        0 => "",
        1 => $"Point de vue {ids[0]} débloqué !",
        _ => $"Points de vue {string.Join(", ", ids.Take(ids.Count - 1))} et {ids[^1]} débloqués !",
    };
}
