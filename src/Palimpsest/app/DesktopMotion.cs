using System.Diagnostics;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.App;

/// <summary>Reads whether the desktop has its animations switched off: GTK_ENABLE_ANIMATIONS=0, else GNOME's
/// "enable-animations" through gsettings, asked once at start and read when it answers, without holding up a frame.</summary>
public sealed class DesktopMotion : IFrameSystem
{
    public const string Variable = "GTK_ENABLE_ANIMATIONS";

    /// <summary>Past this many frames, a gsettings that has not answered is left alone and the desktop counts as animated.</summary>
    public const int AnswerFrames = 180;

    private readonly Process process;
    private int waited;
    private bool done;

    private DesktopMotion(Process process) => this.process = process;

    /// <summary>The answer a variable's value gives: null when it gives none.</summary>
    public static bool? FromVariable(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "0" or "false" or "no" or "off" => true,
        "1" or "true" or "yes" or "on" => false,
        _ => null,
    };

    /// <summary>The answer gsettings printed ("true" or "false"): null when it printed something else.</summary>
    public static bool? FromGsettings(string? output) => output?.Trim() switch
    {
        "false" => true,
        "true" => false,
        _ => null,
    };

    /// <summary>Starts reading the desktop's choice for <paramref name="engine"/>; the window host's runs only, so that tests
    /// do not depend on the machine they run on.</summary>
    public static void Start(Engine engine, Func<string, string?> environment)
    {
        if (FromVariable(environment(Variable)) is { } fromVariable)
        {
            ReducedMotion.FollowDesktop(engine, fromVariable);
            return;
        }
        try
        {
            var start = new ProcessStartInfo("gsettings", ["get", "org.gnome.desktop.interface", "enable-animations"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (Process.Start(start) is { } process) engine.AddSystem(new DesktopMotion(process));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // no gsettings on this desktop: nothing says the animations are off
        }
    }

    public void OnInput(Engine engine)
    {
        if (done) return;
        if (!process.HasExited)
        {
            if (++waited < AnswerFrames) return;
        }
        else if (process.ExitCode == 0 && FromGsettings(process.StandardOutput.ReadToEnd()) is { } reduced)
        {
            ReducedMotion.FollowDesktop(engine, reduced);
        }
        done = true;
        process.Dispose();
    }
}
