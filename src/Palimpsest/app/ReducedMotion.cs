using Palimpsest.Platform.Hosting;
using Palimpsest.Settings;

namespace Palimpsest.App;

/// <summary>Whether fades, turns, swells and slides are to be instant or short: the visitor's setting, or where it is left
/// to the desktop, the desktop's own choice (<see cref="DesktopMotion"/>).</summary>
public static class ReducedMotion
{
    /// <summary>The longest a movement lasts while motion is reduced.</summary>
    public const float ShortSeconds = 0.1f;

    // read on every frame by every marker: kept per engine and refreshed when the settings change
    private static readonly PerEngine<State?[]> States = new(() => new State?[1]);

    private sealed class State
    {
        public bool? Setting;
        public bool Desktop;
    }

    public static bool IsOn(Engine engine)
    {
        var state = StateOf(engine);
        return state.Setting ?? state.Desktop;
    }

    /// <summary>A movement's length: its own, or at most <see cref="ShortSeconds"/> while motion is reduced.</summary>
    public static float Seconds(Engine engine, float seconds) => IsOn(engine) ? MathF.Min(seconds, ShortSeconds) : seconds;

    /// <summary>What the desktop asks for, where the setting leaves it to the desktop.</summary>
    public static void FollowDesktop(Engine engine, bool reduced) => StateOf(engine).Desktop = reduced;

    private static State StateOf(Engine engine)
    {
        var box = States.Of(engine);
        if (box[0] is { } known) return known;
        var store = SettingsStore.Of(engine);
        var state = new State { Setting = store.Current.ReducedMotion };
        store.Changed += settings => state.Setting = settings.ReducedMotion;
        return box[0] = state;
    }
}
