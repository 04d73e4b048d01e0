using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Automation;

/// <summary>Plays an automation script through the real input path, one step per frame, in either host.</summary>
/// <remarks>
/// The first failed expectation or timeout quits with exit code 1 and logs "script:LINE: what failed";
/// the end of the script quits with 0. Waits count engine time, so a headless run waits no real time.
/// </remarks>
public sealed class ScriptRunner : IFrameSystem
{
    public const float DefaultTimeoutSeconds = 10f;

    private readonly List<ScriptCommand> commands;
    private readonly string scriptName;
    private int next;
    private IStep? running;
    private ScriptCommand? current;

    public ScriptRunner(IEnumerable<ScriptCommand> commands, string scriptName = "script")
    {
        this.commands = commands.ToList();
        this.scriptName = scriptName;
    }

    public static ScriptRunner FromFile(string path) =>
        new(ScriptParser.Parse(File.ReadAllText(path)), Path.GetFileName(path));

    /// <summary>Saves a screenshot of the next drawn frame; set by the window host. Without it, screenshots are skipped.</summary>
    public Func<string, IAwaitable>? Screenshot { get; set; }

    /// <summary>Moves the system's pointer to a screen point (pixels, y up); set by the window host, whose input follows the
    /// real pointer. Without it a move is one reported frame, whose mouse position holds until the next.</summary>
    public Action<Vector2>? MovePointer { get; set; }

    /// <summary>Grants or denies a runtime permission by name; set by the app's device services.</summary>
    public Action<string, bool>? SetPermission { get; set; }

    public bool Finished { get; private set; }
    public string? Failure { get; private set; }

    public void Install(Engine engine)
    {
        InputSystem.Of(engine);
        engine.AddSystem(this);
    }

    void IFrameSystem.OnInput(Engine engine)
    {
        if (Finished) return;
        try
        {
            // Run instant commands back to back; stop at the first one that needs frames.
            for (var guard = 0; guard < 10_000; guard++)
            {
                if (running is not null)
                {
                    if (!running.Advance(engine)) return;
                    running = null;
                }
                if (next >= commands.Count)
                {
                    Finish(engine, null);
                    return;
                }
                current = commands[next++];
                running = ScriptSteps.Create(current, this, engine);
            }
        }
        catch (ScriptException e)
        {
            Finish(engine, $"{scriptName}:{e.Line}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // a step that fails in its own way fails the script where it stands, rather than being logged and passed over
            Finish(engine, $"{scriptName}:{current?.Line ?? 0}: {current?.Name}: {e.Message}");
        }
    }

    private void Finish(Engine engine, string? failure)
    {
        Finished = true;
        Failure = failure;
        if (failure is not null)
        {
            engine.Log.WriteForUser(failure);
            Console.Error.WriteLine(failure);
            engine.Application.Quit(1);
        }
        else
        {
            engine.Application.Quit(0);
        }
    }

    internal static void RequireHandler(object? handler, ScriptCommand command, string what)
    {
        if (handler is null) throw new ScriptException(command.Line, $"{command.Name}: {what} is not available in this host");
    }

    /// <summary>Where a press on the object lands: the centre of a widget, or the screen point of a 3D object's position.</summary>
    public static Vector2? ScreenPointOf(SceneObject obj) => ScriptInspector.ScreenCenter(obj);
}
