using System.Diagnostics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Tests.E2e;

/// <summary>Runs the built app in a real window (on a display of its own where there is none) and reads what it drew.</summary>
internal static class WindowRun
{
    /// <summary>Runs the app with <paramref name="arguments"/> in <paramref name="folder"/>; a run past three minutes is killed.</summary>
    public static (int ExitCode, string Output) App(string folder, params string[] arguments) => App(folder, null, arguments);

    /// <summary>The same, with variables set in the app's environment.</summary>
    public static (int ExitCode, string Output) App(string folder, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll");
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        using var display = hasDisplay ? null : XvfbDisplay.Start();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (display is not null) start.Environment["DISPLAY"] = display.Name;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(app);
        foreach (var a in arguments) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>A screenshot the run saved, checked to be of the window's size.</summary>
    public static (int Width, int Height, byte[] Pixels) Screenshot(string folder, string name, int width = 1280, int height = 720)
    {
        var decoded = ImageDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(folder, name)));
        Assert.NotNull(decoded);
        Assert.Equal((width, height), (decoded.Value.Width, decoded.Value.Height));
        return decoded.Value;
    }

    /// <summary>Colours seen in a rectangle given in pixels from the top-left corner, sampling every third pixel.</summary>
    public static int DistinctColours((int Width, int Height, byte[] Pixels) image, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (var y = y0; y < y1; y += 3)
            for (var x = x0; x < x1; x += 3)
            {
                var i = (y * image.Width + x) * 4;
                seen.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
            }
        return seen.Count;
    }

    /// <summary>The mean brightness (0 to 255) of a rectangle given in pixels from the top-left corner.</summary>
    public static double Brightness((int Width, int Height, byte[] Pixels) image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 4;
                sum += (image.Pixels[i] + image.Pixels[i + 1] + image.Pixels[i + 2]) / 3.0;
                n++;
            }
        return sum / n;
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
