using System.Runtime.CompilerServices;
using Palimpsest.App;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Ar;

/// <summary>Unlocks a sphere group for good the first time one of its image targets is tracked: records it, plays the unlock
/// banner and reports it.</summary>
public sealed class TrackableManager : Component
{
    public const string ScreenName = "Vuforia";
    public const string UnlockedEvent = "sphere_unlocked";
    public const string PointKey = "Point";
    public const string UnlockTimelinePath = "Timelines/Unlock";
    public const string UnknownTargetPrefix = "TrackableManager : ";

    public SerializableStore? store;
    public Timeline? unlockTimeline;

    /// <summary>Target names already reported as naming no group, per run, so that a target seen for minutes is one line.</summary>
    private static readonly ConditionalWeakTable<Engine, HashSet<string>> Reported = new();

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
    }

    protected override void OnFirstFrame()
    {
        Engine.Devices().Analytics.ScreenVisit(ScreenName);
        unlockTimeline = SceneContract.Find<Timeline>(this, UnlockTimelinePath);
    }

    protected override void OnUpdate() => UnlockTracked(Engine.Devices().Ar.TrackedTargets);

    /// <summary>The unlocking pass over the targets tracked now, in the tracker's order.</summary>
    public void UnlockTracked(IReadOnlyList<TrackedTarget> targets)
    {
        var record = store ??= DataStore.GetStore();
        foreach (var target in targets)
        {
            var id = GroupId(target.Name);
            if (id is null || !record.unlocked.TryGetValue(id, out var unlocked))
            {
                ReportUnknown(target.Name);
                continue;
            }
            if (unlocked) continue;
            record.unlocked[id] = true;
            record.SetValue(ref record.unlocked, record.unlocked);
            unlockTimeline?.GetComponent<UnlockBanner>()?.Announce(id);
            unlockTimeline?.Play();
            Engine.Devices().Analytics.Event(UnlockedEvent, new Dictionary<string, string> { [PointKey] = id });
        }
    }

    /// <summary>The third space-separated word of a target's name (two spaces in a row make an empty word), or null when the
    /// name has fewer than three words.</summary>
    public static string? GroupId(string? name)
    {
        if (name is null) return null;
        var words = name.Split(' ');
        return words.Length > 2 ? words[2] : null;
    }

    private void ReportUnknown(string? name)
    {
        var key = name ?? "";
        if (!Reported.GetOrCreateValue(Engine).Add(key)) return;
        Engine.Log.Write($"{UnknownTargetPrefix}the target \"{key}\" names no sphere group; it unlocks nothing");
    }
}
