using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Web;

namespace Palimpsest.Tests.App;

/// <summary>Each option and its PALIMPSEST_* variable land in the same field of the run's options; the command line wins.</summary>
public class CommandLineTests
{
    public static TheoryData<string, string, string, Func<AppOptions, object?>> Options => new()
    {
        { "--data-dir", "/tmp/a", "/tmp/b", o => o.DataDir },
        { "--cache-dir", "/tmp/a", "/tmp/b", o => o.CacheDir },
        { "--frames", "12", "34", o => o.Frames },
        { "--until-scene", "Home", "Start", o => o.UntilScene },
        { "--scene", "Home", "Visit", o => o.Scene },
        { "--host", "http://a/api/", "http://b/api/", o => o.Host },
        { "--script", "a.txt", "b.txt", o => o.Script },
        { "--grant", "camera", "location", o => string.Join(",", o.Grant) },
        { "--stall-timeout", "2.5", "7", o => o.Web.StallTimeout.TotalSeconds },
        { "--connect-timeout", "1.5", "4", o => o.Web.ConnectTimeout.TotalSeconds },
        { "--manifest-limit", "1", "2", o => o.ManifestLimitBytes },
        { "--file-limit", "3", "5", o => o.FileLimitMegabytes },
        { "--window", "800x600", "1920x1080", o => $"{o.Window.Width}x{o.Window.Height}" },
        { "--fps", "30", "0", o => o.Fps },
        { "--device", "phone", "desktop", o => o.Device },
        { "--camera", "virtual", "auto", o => o.Camera?.ToString() },
        { "--frame-log", "a.tsv", "b.tsv", o => o.Window.FrameLog },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void An_option_s_variable_sets_it_and_the_command_line_wins(string option, string given, string inVariable, Func<AppOptions, object?> read)
    {
        var variable = CommandLine.VariableOf(option);
        var fromVariable = Parse([], (variable, inVariable));
        var fromLine = Parse([option, given], (variable, inVariable));
        var fromLineAlone = Parse([option, given]);

        Assert.Equal(read(fromLineAlone), read(fromLine));
        Assert.NotEqual(read(Parse([option, inVariable])), read(fromLine));
        Assert.Equal(read(Parse([option, inVariable])), read(fromVariable));
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--fullscreen")]
    [InlineData("--author")]
    [InlineData("--verbose")]
    public void A_switch_is_on_from_its_variable_at_1_or_true(string option)
    {
        Func<AppOptions, bool> read = option switch
        {
            "--headless" => o => o.Headless,
            "--fullscreen" => o => o.Window.Fullscreen,
            "--author" => o => o.Author,
            _ => o => o.Verbose,
        };
        var variable = CommandLine.VariableOf(option);

        Assert.False(read(Parse([])));
        Assert.True(read(Parse([option])));
        Assert.True(read(Parse([], (variable, "1"))));
        Assert.True(read(Parse([], (variable, "true"))));
        Assert.False(read(Parse([], (variable, "0"))));
    }

    [Fact]
    public void Every_variable_is_named_after_its_option()
    {
        Assert.Equal("PALIMPSEST_DATA_DIR", CommandLine.VariableOf("--data-dir"));
        Assert.Equal("PALIMPSEST_STALL_TIMEOUT", CommandLine.VariableOf("--stall-timeout"));
    }

    [Theory]
    [InlineData("--stall-timeout", "0", "--stall-timeout takes a number of seconds above 0, not 0.")]
    [InlineData("--connect-timeout", "-1", "--connect-timeout takes a number of seconds above 0, not -1.")]
    [InlineData("--manifest-limit", "0", "--manifest-limit takes a number of megabytes above 0, not 0.")]
    [InlineData("--window", "big", "--window takes WxH, for example 1280x720, not \"big\".")]
    [InlineData("--device", "tablet", "--device takes desktop or phone, not \"tablet\".")]
    public void A_bad_value_from_a_variable_is_refused_as_on_the_command_line(string option, string value, string message)
    {
        var onLine = new CommandLine(_ => null).Parse([option, value], out var lineError);
        var inVariable = new CommandLine(v => v == CommandLine.VariableOf(option) ? value : null).Parse([], out var variableError);

        Assert.Null(onLine);
        Assert.Null(inVariable);
        Assert.Equal(message, lineError);
        Assert.Equal(message, variableError);
    }

    [Fact]
    public void The_parsed_limits_reach_the_engine_s_requests_and_its_content_client()
    {
        var folder = AppHarness.NewFolder();
        var options = Parse(["--stall-timeout", "2", "--connect-timeout", "0.5", "--manifest-limit", "1", "--host", "http://127.0.0.1:9/api"]);
        options = options with { DataDir = Path.Combine(folder, "data"), CacheDir = Path.Combine(folder, "cache") };
        try
        {
            using var engine = AppRunner.CreateEngine(options, logToConsole: false);
            using var request = WebRequest.Get("http://127.0.0.1/");

            Assert.Equal(TimeSpan.FromSeconds(2), request.StallTimeout);
            Assert.Equal(TimeSpan.FromSeconds(0.5), request.ConnectTimeout);
            Assert.Equal(1024 * 1024, APIWrapper.MANIFEST_LIMIT);
            Assert.Equal("http://127.0.0.1:9/api/", APIWrapper.HOST);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static AppOptions Parse(string[] args, params (string Name, string Value)[] variables)
    {
        var table = variables.ToDictionary(v => v.Name, v => v.Value);
        var options = new CommandLine(name => table.GetValueOrDefault(name)).Parse(args, out var error);
        Assert.True(options is not null, error);
        return options;
    }
}
