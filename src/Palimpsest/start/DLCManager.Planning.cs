using System.Globalization;
using Palimpsest.Content;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Start;

// The planner's entry points, and the two numbers the update panel shows: the offered size and the bar's width.
public sealed partial class DLCManager
{
    public void CreateDownloadList() => Plan(p => p.CreateDownloadList());

    public void CreateSphereGroupDownloadList() => Plan(p => p.CreateSphereGroupDownloadList());

    public void CreateVisitDownloadList() => Plan(p => p.CreateVisitDownloadList());

    private void Plan(Action<UpdatePlanner> step)
    {
        var planner = new UpdatePlanner(DLCFolderPath, debug ? Log : null, Engine.Log.Write)
        {
            newDLCData = newDLCData,
            localDLCData = localDLCData,
            downloadList = downloadList,
            downloadSize = downloadSize,
        };
        step(planner);
        downloadSize = planner.downloadSize;
    }

    /// <summary>"De nouveaux contenus sont disponibles... (12,35 Mo)" in the current culture.</summary>
    public static string OfferMessage(float size) => OfferMessagePrefix + SizeText(size, CultureInfo.CurrentCulture) + " Mo)";

    /// <summary>The size rounded to two decimals, halves to the even digit, written without trailing zeros.</summary>
    public static string SizeText(float size, CultureInfo culture) => MathUtil.Round(size, 2).ToString("0.##", culture);

    /// <summary>
    /// The bar's width with <paramref name="done"/> of <paramref name="count"/> files complete: full once all but the last have
    /// arrived. Between boundaries it also follows the file in flight (<paramref name="inFlight"/>, 0 to 1), clamped to the full
    /// width; with one file it follows that file alone.
    /// </summary>
    public static float ProgressBarWidth(float done, int count, float inFlight, float fullWidth)
    {
        if (count <= 0) return 0f;
        var part = count == 1 ? done + inFlight : (done + inFlight) / (count - 1);
        return Math.Clamp(part, 0f, 1f) * fullWidth;
    }

    /// <summary>The interface's French numbers, whatever the machine's culture.</summary>
    private static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    /// <summary>How far the download is, as "42 %": by the bytes received of the offered megabytes, or by the files when no size
    /// was offered; 100 % only once every file is in.</summary>
    public static string ProgressPercent(int done, int count, double receivedMb, double totalMb) =>
        PercentDone(done, count, receivedMb, totalMb).ToString(French) + "\u00A0%";

    /// <summary>The number <see cref="ProgressPercent"/> shows.</summary>
    public static int PercentDone(int done, int count, double receivedMb, double totalMb)
    {
        if (done >= count) return 100;
        var part = totalMb > 0 ? receivedMb / totalMb : (double)done / count;
        return Math.Min(99, (int)Math.Floor(Math.Clamp(part, 0.0, 1.0) * 100));
    }

    /// <summary>"3 / 7 fichiers · 12,3 / 45,6 Mo": the files in and the megabytes received of the offered size (which grows to what
    /// was received, should the files be larger than announced).</summary>
    public static string ProgressDetail(int done, int count, double receivedMb, double totalMb)
    {
        var files = count == 1 ? "fichier" : "fichiers";
        var total = Math.Max(totalMb, receivedMb);
        return $"{done.ToString(French)} / {count.ToString(French)} {files} · {Megabytes(receivedMb)} / {Megabytes(total)} Mo";
    }

    // French groups thousands with a no-break space, so that a figure never breaks across lines.
    private static string Megabytes(double value) => value.ToString("#,0.0", French).Replace('\u202F', '\u00A0');
}
