using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Animation;

/// <summary>Plays the clip bound to a trigger ("FadeIn", "FadeOut"); a new trigger replaces the clip that plays.</summary>
/// <remarks>
/// The clip advances in the animator's own every-frame step, so a switched-off animator, or one on an inactive
/// object, holds its clip where it is. The trigger's frame shows progress 0 and the frame that reaches the clip's
/// duration shows progress 1 exactly, then fires the clip's end events once. An end event may set the next trigger.
/// </remarks>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? playing;
    private double elapsed;
    private int triggeredInFrame = -1;

    public bool IsPlaying => playing is not null;
    public string? LastTrigger { get; private set; }

    public void Bind(string trigger, AnimationClip clip) => clips[trigger] = clip;

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (!clips.TryGetValue(trigger, out var clip)) return;
        playing = clip;
        elapsed = 0;
        triggeredInFrame = Engine.Time.FrameCount;
        clip.Sample(0f);
        if (clip.Duration <= 0f) Finish(clip);
    }

    protected override void OnUpdate()
    {
        if (playing is null) return;
        // Components that run after this one in the trigger's frame must not see the clip advance in that frame.
        if (triggeredInFrame == Engine.Time.FrameCount) return;
        var clip = playing;
        elapsed += Engine.Time.DeltaTime;
        if (elapsed < clip.Duration - 1e-6)
        {
            clip.Sample((float)(elapsed / clip.Duration));
            return;
        }
        Finish(clip);
    }

    private void Finish(AnimationClip clip)
    {
        playing = null;
        clip.Sample(1f);
        clip.FireEnd();
    }

    protected override void OnCloned(CloneMap map) =>
        clips = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
}
