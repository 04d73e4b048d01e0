using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Animation;

/// <summary>Plays the clip bound to a trigger ("FadeIn", "FadeOut"); a new trigger replaces the clip that plays.</summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? playing;
    private float elapsed;

    public AnimationClip? PlayingClip => playing;
    public bool IsPlaying => playing is not null;
    public string? LastTrigger { get; private set; }

    public void Bind(string trigger, AnimationClip clip) => clips[trigger] = clip;

    public bool HasTrigger(string trigger) => clips.ContainsKey(trigger);

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (!clips.TryGetValue(trigger, out var clip)) return;
        playing = clip;
        elapsed = 0f;
        clip.Sample(0f);
    }

    protected override void OnUpdate()
    {
        if (playing is null) return;
        var clip = playing;
        elapsed += Engine.Time.DeltaTime;
        var progress = clip.Duration <= 0f ? 1f : Math.Min(1f, elapsed / clip.Duration);
        clip.Sample(progress);
        if (progress < 1f) return;
        playing = null;
        clip.FireEnd();
    }

    protected override void OnCloned(CloneMap map) =>
        clips = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
}
