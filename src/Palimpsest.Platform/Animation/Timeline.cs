using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Animation;

/// <summary>A playable sequence of tracks on a scene object ("Timelines/Open"): shows and hides objects and moves
/// values (alpha, scale, anchored positions) over a duration in seconds.</summary>
/// <remarks>
/// Playing timelines advance in the animation step of each frame (<see cref="TimelineSystem"/>), after components
/// and frame tasks. The frame that calls <see cref="Play"/> shows the values at time 0; each later frame adds its
/// frame time. The frame that reaches the duration applies the values at the duration exactly, and from then on
/// <see cref="IsPlaying"/> is false, so a guard that tests it lets the next request through. A timeline keeps
/// running while its own object is inactive (it often hides its own branch); destroying it stops it.
/// Tracks that target an object or component inside a cloned tree follow the clone; plain setter delegates do not.
/// </remarks>
public sealed class Timeline : Component
{
    private List<TimelineTrack> tracks = new();
    private float? duration;
    private double elapsed;

    /// <summary>The length in seconds: the value set, or else the latest finite end of a track.</summary>
    public float Duration
    {
        get => duration ?? LatestTrackEnd();
        set => duration = Math.Max(0f, value);
    }

    /// <summary>True from <see cref="Play"/> until the frame that reaches the duration, or a <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the start of the current (or last) playback, at most the duration.</summary>
    public float Time => (float)Math.Min(elapsed, Duration);

    /// <summary>Called once when a playback reaches its end (not when stopped).</summary>
    public Action<Timeline>? Finished { get; set; }

    /// <summary>Starts from time 0, restarting a playback that runs.</summary>
    public void Play()
    {
        elapsed = 0;
        IsPlaying = true;
        PlayedInFrame = Engine.Time.FrameCount;
        TimelineSystem.Of(Engine).Add(this);
        Evaluate(0f);
        if (Duration <= 0f) Finish();
    }

    /// <summary>Stops where it is; the values stay as the last frame left them.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Applies every track at a time without playing, to put objects in a timeline's start or end look.</summary>
    public void Evaluate(float time)
    {
        foreach (var track in tracks) track.Evaluate(time);
    }

    /// <summary>Active during [start, end) and inactive outside it; an end of <see cref="float.PositiveInfinity"/>
    /// leaves the object active after the timeline.</summary>
    public Timeline AddActivationTrack(SceneObject target, float start, float end)
    {
        tracks.Add(new ActivationTrack(target, start, end));
        return this;
    }

    public Timeline AddFloatTrack(float start, float end, float from, float to, Action<float> setter, Easing easing = Easing.Linear) =>
        AddTrack<float>(null, (_, v) => setter(v), MathUtil.LerpUnclamped, from, to, easing, start, end);

    /// <summary>A float track on a target that stays aimed at its clone when the timeline's tree is cloned.</summary>
    public Timeline AddFloatTrack<T>(T target, float start, float end, float from, float to, Action<T, float> setter, Easing easing = Easing.Linear)
        where T : class =>
        AddTrack<float>(target, (o, v) => setter((T)o!, v), MathUtil.LerpUnclamped, from, to, easing, start, end);

    public Timeline AddVector2Track(float start, float end, Vector2 from, Vector2 to, Action<Vector2> setter, Easing easing = Easing.Linear) =>
        AddTrack<Vector2>(null, (_, v) => setter(v), LerpVector2, from, to, easing, start, end);

    public Timeline AddVector2Track<T>(T target, float start, float end, Vector2 from, Vector2 to, Action<T, Vector2> setter, Easing easing = Easing.Linear)
        where T : class =>
        AddTrack<Vector2>(target, (o, v) => setter((T)o!, v), LerpVector2, from, to, easing, start, end);

    public Timeline AddVector3Track(float start, float end, Vector3 from, Vector3 to, Action<Vector3> setter, Easing easing = Easing.Linear) =>
        AddTrack<Vector3>(null, (_, v) => setter(v), Vector3.LerpUnclamped, from, to, easing, start, end);

    public Timeline AddVector3Track<T>(T target, float start, float end, Vector3 from, Vector3 to, Action<T, Vector3> setter, Easing easing = Easing.Linear)
        where T : class =>
        AddTrack<Vector3>(target, (o, v) => setter((T)o!, v), Vector3.LerpUnclamped, from, to, easing, start, end);

    internal int PlayedInFrame { get; private set; }

    /// <summary>Advances by one frame's time; false once the playback is over.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsPlaying || IsDestroyed) return false;
        elapsed += deltaTime;
        // Frame times summed in floating point fall a hair short of round durations.
        if (elapsed >= Duration - 1e-6)
        {
            Finish();
            return false;
        }
        Evaluate((float)elapsed);
        return true;
    }

    protected override void OnDestroyed() => IsPlaying = false;

    protected override void OnCloned(CloneMap map)
    {
        tracks = tracks.Select(t => t.CloneFor(map)).ToList();
        IsPlaying = false;
        elapsed = 0;
    }

    private void Finish()
    {
        elapsed = Duration;
        Evaluate(Duration);
        IsPlaying = false;
        Finished?.Invoke(this);
    }

    private Timeline AddTrack<TValue>(object? target, Action<object?, TValue> apply, Func<TValue, TValue, float, TValue> interpolate,
        TValue from, TValue to, Easing easing, float start, float end)
    {
        tracks.Add(new ValueTrack<TValue>(target, apply, interpolate, from, to, easing, start, end));
        return this;
    }

    private float LatestTrackEnd()
    {
        var latest = 0f;
        foreach (var track in tracks)
        {
            if (!float.IsInfinity(track.End)) latest = Math.Max(latest, track.End);
            else latest = Math.Max(latest, track.Start);
        }
        return latest;
    }

    private static Vector2 LerpVector2(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
}
