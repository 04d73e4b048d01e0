using System.Diagnostics;
using Palimpsest.App;

namespace Palimpsest.Tests.Content;

/// <summary>The manifest limit set on the built app's command line or in its environment, against a real content server.</summary>
public sealed class APIWrapperLimitOptionTests : IAsyncLifetime
{
    private readonly string folder = AppHarness.NewFolder();
    private TestPack pack = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        pack = await TestPack.StartAsync(ManifestFixture.Manifest());
    }

    public async Task DisposeAsync()
    {
        await pack.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private (int ExitCode, string Output, string Error) Run(string? limitOption, string? limitVariable, string until = "Retry")
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll"));
        // Headless frames do not wait for the network: a run of a fixed number of frames could end before the answer came.
        var script = Path.Combine(folder, "until-refused.txt");
        File.WriteAllText(script, $"wait-active Canvas/Loader/Buttons/{until} 100000\nquit\n");
        foreach (var a in new[] { "--headless", "--script", script, "--host", pack.BaseUrl, "--data-dir", Path.Combine(folder, "data"),
                     "--cache-dir", Path.Combine(folder, "cache") })
            start.ArgumentList.Add(a);
        if (limitOption is not null)
        {
            start.ArgumentList.Add("--manifest-limit");
            start.ArgumentList.Add(limitOption);
        }
        start.Environment.Remove("PALIMPSEST_MANIFEST_LIMIT");
        if (limitVariable is not null) start.Environment["PALIMPSEST_MANIFEST_LIMIT"] = limitVariable;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not end:\n" + output.Result + error.Result);
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    [Theory]
    [InlineData("0.001", null)]
    [InlineData(null, "0.001")]
    public void A_manifest_over_the_limit_set_for_the_run_is_refused(string? option, string? variable)
    {
        var (code, output, error) = Run(option, variable);

        Assert.True(code == 0, error);
        Assert.Contains("is refused: The server announced ", output);
        Assert.Contains("over the limit of 1049 bytes", output);
        Assert.Contains("Error requesting sphere groups data", output);
    }

    [Fact]
    public void The_default_limit_takes_the_manifest()
    {
        var (code, output, error) = Run(null, null, until: "Download");

        Assert.True(code == 0, error);
        Assert.DoesNotContain("is refused", output);
        Assert.Contains("Request succesful for ", output);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_limit_that_is_no_number_of_megabytes_above_0_ends_the_run_with_code_2(string limit)
    {
        var (code, _, error) = Run(limit, null);

        Assert.Equal(2, code);
        Assert.Contains("--manifest-limit takes a number of megabytes above 0", error);
    }
}
