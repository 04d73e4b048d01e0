using System.Runtime.CompilerServices;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Automation;

/// <summary>The script commands that stand in for a camera and a tracker: a scripted AR backend and the targets it reports.</summary>
internal static class ArSteps
{
    public static readonly IReadOnlySet<string> Commands = new HashSet<string>(StringComparer.Ordinal)
    {
        "ar-backend", "ar-track", "ar-clear",
    };

    /// <summary>The targets a script set, kept per engine so that a camera started later (a scene entered again) reports them.</summary>
    private sealed class Scripted
    {
        public TrackedTarget[] Targets = [];
        public string? FailWith;
    }

    private static readonly ConditionalWeakTable<Engine, Scripted> States = new();

    /// <summary>Applies the command at once; it takes no frames.</summary>
    public static void Run(ScriptCommand c, Engine engine)
    {
        var ar = engine.Devices().Ar;
        var state = States.GetOrCreateValue(engine);
        switch (c.Name)
        {
            case "ar-backend":
                state.FailWith = c.Arg(0) switch
                {
                    "scripted" => null,
                    "failing" => c.Arguments.Count > 1 ? c.Arg(1) : "the scripted camera failed",
                    var other => throw new ScriptException(c.Line, $"ar-backend: \"{other}\" is neither scripted nor failing"),
                };
                ar.UseBackend(() =>
                {
                    var backend = new ScriptedArBackend { FailWith = state.FailWith };
                    backend.Track(state.Targets);
                    return backend;
                });
                break;
            case "ar-track":
                if (c.Arguments.Count == 0) throw new ScriptException(c.Line, "ar-track: name at least one target");
                Set(c, ar, state, ScriptedTargets.SideBySide(ar.TargetWidth, c.Arguments.ToArray()));
                break;
            case "ar-clear":
                Set(c, ar, state, []);
                break;
        }
    }

    private static void Set(ScriptCommand c, ArTrackingEngine ar, Scripted state, TrackedTarget[] targets)
    {
        state.Targets = targets;
        if (ar.Backend is ScriptedArBackend scripted) scripted.Track(targets);
        else if (ar.Backend is not null) throw new ScriptException(c.Line, $"{c.Name}: the AR camera is not scripted (use ar-backend scripted first)");
    }
}
