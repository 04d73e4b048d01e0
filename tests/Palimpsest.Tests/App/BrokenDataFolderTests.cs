using System.Diagnostics;
using System.Globalization;
using Palimpsest.App;
using Palimpsest.Start;
using Palimpsest.Tests.Content;
using Palimpsest.Tests.HomeScreen;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.App;

/// <summary>
/// A data folder whose parts the disk refuses: each failure is met where it happens, logged once with its cause, and the run
/// goes on with what it holds in memory; a folder that cannot be used at all stops the run before it starts. The tests run as
/// root, where permissions stop nothing, so a file stands where a folder is expected and a folder where a file is.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class BrokenDataFolderTests : IAsyncLifetime
{
    private readonly CultureInfo cultureBefore = CultureInfo.CurrentCulture;
    private readonly string folder = AppHarness.NewFolder();
    private TestPack? pack;
    private ContentRun? run;

    private string Data => Path.Combine(folder, "data");

    public Task InitializeAsync()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Directory.CreateDirectory(Data);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = cultureBefore;
        run?.Dispose();
        if (pack is not null) await pack.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private async Task<ContentRun> StartAgainstServer()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Small(1, withVisit: false));
        run = new ContentRun(pack.BaseUrl, folder);
        run.Start();
        return run;
    }

    [Fact]
    public void Analytics_that_cannot_be_written_leave_Home_whole_and_are_logged_once()
    {
        using var home = new HomeHarness(before: () => Directory.CreateDirectory(Palimpsest.Platform.Devices.DeviceServices.Of(
            Palimpsest.Platform.Hosting.Engine.Current).Analytics.FilePath));

        Assert.Equal(3, home.Carousel.infos.Count);
        Assert.Equal(3, home.Carousel.elements.Count);
        Assert.All(home.Carousel.assets, Assert.NotNull);
        Assert.Empty(home.Engine.Errors);
        Assert.Single(home.Engine.Log.Lines, l => l.StartsWith("Analytics could not be written to ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_record_that_cannot_be_saved_is_logged_once_as_such_and_the_update_goes_on_from_memory()
    {
        Directory.CreateDirectory(Path.Combine(Data, "prefs.json"));
        var start = await StartAgainstServer();

        Assert.True(start.StepUntil(() => Shown(DownloadButton)), "no offer; log:\n" + string.Join("\n", start.Log));
        Assert.Single(start.Log, l => l.StartsWith("The application state could not be saved to ", StringComparison.Ordinal));
        Assert.DoesNotContain(start.Log, l => l.Contains("Network request failed", StringComparison.Ordinal));
        Assert.Contains(start.Log, l => l.StartsWith("Request succesful for ", StringComparison.Ordinal));
        Assert.NotEmpty(DataStore.GetStore().APICache); // the answer is kept for this run
        Assert.Empty(start.App.Engine.Errors);
    }

    [Fact]
    public async Task A_content_folder_that_is_a_file_says_so_on_the_Start_screen_and_offers_the_way_on()
    {
        File.WriteAllText(Path.Combine(Data, "DLCs"), "not a folder");
        var start = await StartAgainstServer();

        Assert.True(start.StepUntil(() => Shown(LaterButton) && Shown(RetryButton)), "no way on; log:\n" + string.Join("\n", start.Log));
        Assert.Equal(DLCManager.SaveFailureMessage, Message);
        Assert.False(Shown(DownloadButton));
        Press(RetryButton);
        start.App.Step(5);
        Assert.Equal(DLCManager.SaveFailureMessage, Message);
        Assert.Single(start.Log, l => l.StartsWith($"The content folder {Data}/DLCs could not be prepared: ", StringComparison.Ordinal));
        Assert.Empty(start.App.Engine.Errors);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(Data, "DLCs")));

        Press(LaterButton);
        Assert.True(start.StepUntilScene(AppScenes.Home), "Home was not reached");
    }

    [Theory]
    [InlineData("--data-dir", "data folder")]
    [InlineData("--cache-dir", "cache folder")]
    public async Task A_folder_that_is_a_file_ends_the_run_with_one_line_and_code_2_before_anything_starts(string option, string what)
    {
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        var args = new Dictionary<string, string> { ["--data-dir"] = Data, ["--cache-dir"] = Path.Combine(folder, "cache") };
        args[option] = file;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll"));
        foreach (var (name, value) in args) { start.ArgumentList.Add(name); start.ArgumentList.Add(value); }
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5"); // no --headless: the line comes before the window would be opened

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        var errorText = await error;
        var outputText = await output;

        Assert.Equal(AppRunner.UnusableFolderExitCode, process.ExitCode);
        Assert.Equal($"The {what} {file} cannot be used: it is a file, not a folder.", errorText.TrimEnd());
        Assert.Equal("", outputText);
        Assert.Equal("", File.ReadAllText(file));
    }

    [Fact]
    public void A_save_failure_is_logged_when_it_begins_and_again_when_it_comes_back_after_a_save_went_through()
    {
        using var app = new AppHarness(folder);
        var prefs = Path.Combine(Data, "prefs.json");
        Directory.CreateDirectory(prefs);
        _ = DataStore.Instance;
        var store = DataStore.GetStore();
        store.SetValue(ref store.sphereGroupID, "B");
        Directory.Delete(prefs);
        store.SetValue(ref store.sphereGroupID, "C");
        Assert.Contains("\"sphereGroupID\":\"C\"", app.SavedRecord(), StringComparison.Ordinal);
        File.Delete(prefs);
        Directory.CreateDirectory(prefs);
        store.SetValue(ref store.sphereGroupID, "D");

        Assert.Equal(2, app.Engine.Log.Lines.Count(l => l.StartsWith("The application state could not be saved to " + prefs + " (", StringComparison.Ordinal)));
        Assert.Equal("D", store.sphereGroupID);
    }

    [Fact]
    public void A_package_that_is_a_folder_is_left_out_with_one_line()
    {
        using var home = new HomeHarness(before: () =>
        {
            var package = Palimpsest.Content.ContentLibrary.Current.Folder.Path + "/Visits/Duveza/assetBundle.dlc";
            File.Delete(package);
            Directory.CreateDirectory(package);
        });

        Assert.Null(home.Carousel.assets[1]);
        Assert.Equal(3, home.Carousel.infos.Count);
        Assert.Single(home.Engine.Log.Lines, l => l.StartsWith("Failed to load AssetBundle: /Visits/Duveza/assetBundle.dlc", StringComparison.Ordinal));
        Assert.Empty(home.Engine.Errors);
    }

    [Theory]
    [InlineData(true, "data folder")]
    [InlineData(false, "cache folder")]
    public void Run_ends_with_code_2_and_one_line_on_a_folder_that_is_a_file_and_leaves_the_file_alone(bool data, string what)
    {
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "kept");
        var other = Path.Combine(folder, "other");
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            code = AppRunner.Run(new AppOptions { DataDir = data ? file : other, CacheDir = data ? other : file, Headless = true, Frames = 1 });
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(AppRunner.UnusableFolderExitCode, code);
        Assert.Contains($"The {what} {file} cannot be used: it is a file, not a folder.", errors.ToString().Split(Environment.NewLine));
        Assert.Equal("kept", File.ReadAllText(file));
        Assert.False(File.Exists(Path.Combine(other, ".lock")), "the run went on past the check");
    }

    [Fact]
    public void A_usable_folder_passes_the_check_and_is_created_with_its_parents()
    {
        var fresh = Path.Combine(folder, "new", "data");
        Assert.Null(AppRunner.UnusableFolder("data folder", fresh));
        Assert.True(Directory.Exists(fresh));
        Assert.Null(AppRunner.UnusableFolder("data folder", Data));
    }

    [Theory]
    [InlineData("a-file", "it is a file, not a folder.")]
    [InlineData("a-file/below", "")]
    public void A_folder_that_cannot_be_made_is_named_with_its_cause(string relative, string cause)
    {
        File.WriteAllText(Path.Combine(folder, "a-file"), "");
        var full = Path.Combine(folder, relative);

        var problem = AppRunner.UnusableFolder("cache folder", full);

        Assert.NotNull(problem);
        Assert.StartsWith($"The cache folder {full} cannot be used: ", problem);
        Assert.EndsWith(cause, problem);
        Assert.True(problem.Length > $"The cache folder {full} cannot be used: ".Length);
    }

    private sealed class FailingLoader : Palimpsest.Platform.Assets.IPackageLoader
    {
        public Palimpsest.Platform.Assets.IModelPackage? Open(string filePath) => throw new IOException("Input/output error");
    }

    [Fact]
    public void A_package_whose_reading_fails_is_left_out_with_its_cause()
    {
        using var app = new AppHarness(folder);
        var packages = Palimpsest.Content.ContentLibrary.Of(app.Engine).Packages;
        packages.Loader = new FailingLoader();

        Assert.Null(packages.Open("/Visits/Varlen/assetBundle.dlc", "Varlen"));
        Assert.Empty(packages.Opened);
        Assert.Contains("Failed to load AssetBundle: /Visits/Varlen/assetBundle.dlc (Input/output error)", app.Engine.Log.Lines);
    }
}
