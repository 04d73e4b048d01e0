using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Ar;

/// <summary>Builds Home's list of sphere groups: one entry per group, "A" to "F", each with its "Unlocked" and "Locked" looks.</summary>
public static class UnlockedListBuilder
{
    public const float RowHeight = 112f;
    public const float RowGap = 14f;

    public const string UnlockedHint = "Ouvrir le panorama à 360°";
    public const string LockedHint = "À débloquer sur la place";

    /// <summary>Adds the entries under <paramref name="list"/>, top down, <paramref name="width"/> units wide.</summary>
    public static List<UnlockedElement> Build(SceneObject list, float width)
    {
        var entries = new List<UnlockedElement>();
        var ids = SerializableStore.SphereGroupIds;
        for (var i = 0; i < ids.Length; i++)
        {
            entries.Add(BuildEntry(list, ids[i], new Vector2(0f, -i * (RowHeight + RowGap)), width));
            // an entry that grows with a larger text pushes the ones below it down
            if (i > 0) FollowBelow.Place(entries[i].SceneObject, entries[i - 1].SceneObject);
        }
        return entries;
    }

    public static string Caption(string id) => "Point de vue " + id;

    /// <summary>A locked entry as a screen reader says it, its state after its name.</summary>
    public static string LockedName(string id) => Caption(id) + ", verrouillé";

    private static UnlockedElement BuildEntry(SceneObject list, string id, Vector2 position, float width)
    {
        var entry = At("Sphere Group " + id, list, TopCentre, position, new Vector2(width, RowHeight));

        var unlocked = Filling("Unlocked", entry);
        unlocked.Fill(Palette.Sand);
        unlocked.AddComponent<Button>();
        unlocked.ReadAs(Caption(id), UnlockedHint);
        Look(unlocked, id, Palette.Terracotta, Palette.Cream, Palette.Ink, UnlockedHint);
        LabelAt("Arrow", unlocked, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(60f, 80f), "›", 56f,
            Palette.Terracotta, FontStyle.Bold, TextAnchor.MiddleCenter);

        var locked = Filling("Locked", entry);
        locked.Fill(Palette.Stone.WithAlpha(0.45f));
        locked.ReadAsOne(AccessibleRole.ListItem, LockedName(id), LockedHint);
        Look(locked, id, Palette.Stone, Palette.Ink, Palette.MutedInk, LockedHint);
        LabelAt("State", locked, TopRight, new Vector2(-22f, -24f), new Vector2(140f, 34f), "Verrouillé", 20f,
            Palette.MutedInk, FontStyle.Bold, TextAnchor.MiddleRight);

        var element = entry.AddComponent<UnlockedElement>();
        element.sphereGroupID = id;
        return element;
    }

    private static void Look(SceneObject look, string id, Color badgeFill, Color badgeInk, Color ink, string hint)
    {
        var badge = At("Badge", look, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(76f, 76f));
        badge.Fill(badgeFill).RaycastTarget = false;
        Tag(badge, id, 40f, badgeInk, BadgePadding);
        var name = LabelAt("Name", look, TopLeft, new Vector2(116f, -20f), new Vector2(330f, 40f), Caption(id), 30f, ink, FontStyle.Bold);
        var below = LabelAt("Hint", look, TopLeft, new Vector2(116f, -62f), new Vector2(330f, 32f), hint, 22f, Palette.MutedInk);
        FollowBelow.Place(below.SceneObject, name.SceneObject);
        // the look fills its entry, so the entry grows to keep the hint's bottom margin
        GrowBelow.Place(look.Transform.Parent!.SceneObject, below.SceneObject);
    }
}
