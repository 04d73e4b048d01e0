namespace Palimpsest.Start;

/// <summary>The download's progress as screen readers are told it: in steps of ten per cent, so that a reader is not
/// flooded with every number the bar passes, each step once and never backwards.</summary>
public static class ProgressSteps
{
    public const int Step = 10;

    /// <summary>The step to say now that the bar shows <paramref name="percent"/>, the last one said being
    /// <paramref name="said"/>; null when there is nothing new to say.</summary>
    public static int? Next(int said, int percent)
    {
        var reached = Math.Clamp(percent, 0, 100) / Step * Step;
        return reached > said ? reached : null;
    }

    public static string Words(int percent) => $"Téléchargement : {percent}\u00A0%";
}
