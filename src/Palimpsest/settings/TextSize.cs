using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.UI;

namespace Palimpsest.Settings;

/// <summary>The visitor's text size applied to every label of the run, and the keys that change it: Ctrl with + (or =),
/// Ctrl with − and Ctrl with 0. It reads the keys before any scene does and takes them, so that a scene's own + and −
/// (zoom) answer only the plain keys.</summary>
public sealed class TextSize : IFrameSystem
{
    public const int StepPercent = 25;

    private static readonly Key[] Larger = [Key.Equal, Key.KeypadAdd];
    private static readonly Key[] Smaller = [Key.Minus, Key.KeypadSubtract];
    private readonly SettingsStore store;

    private TextSize(Engine engine)
    {
        store = SettingsStore.Of(engine);
        Apply(engine, store.Current);
        store.Changed += settings => Apply(engine, settings);
    }

    /// <summary>Installs it once, after the input system, so that it reads this frame's keys.</summary>
    public static TextSize Install(Engine engine)
    {
        InputSystem.Of(engine);
        return engine.GetOrAddSystem(() => new TextSize(engine));
    }

    /// <summary>The next size up from <paramref name="percent"/>: the next step, at most the largest.</summary>
    public static int Up(int percent) =>
        Math.Min(VisitorSettings.MaxTextPercent, (Math.Max(percent, VisitorSettings.MinTextPercent) / StepPercent + 1) * StepPercent);

    /// <summary>The next size down from <paramref name="percent"/>: the step below, at least the designed size.</summary>
    public static int Down(int percent) =>
        Math.Max(VisitorSettings.MinTextPercent, ((percent + StepPercent - 1) / StepPercent - 1) * StepPercent);

    void IFrameSystem.OnInput(Engine engine)
    {
        var input = InputSystem.Of(engine);
        if (!input.GetKey(Key.LeftControl) && !input.GetKey(Key.RightControl)) return;
        if (Pressed(input, Larger)) store.Change(s => s with { TextPercent = Up(s.TextPercent) });
        if (Pressed(input, Smaller)) store.Change(s => s with { TextPercent = Down(s.TextPercent) });
        if (Pressed(input, [Key.D0])) store.Change(s => s with { TextPercent = VisitorSettings.MinTextPercent });
    }

    private static bool Pressed(InputSystem input, Key[] keys)
    {
        var pressed = false;
        foreach (var key in keys)
        {
            if (!input.GetKeyDown(key)) continue;
            pressed = true;
            input.Take(key);
        }
        return pressed;
    }

    private static void Apply(Engine engine, VisitorSettings settings) =>
        TextScale.Of(engine).Factor = settings.TextPercent / 100f;
}
