using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Devices;

/// <summary>Runtime permissions as the device grants them: asking shows a system prompt that takes the focus; answers persist in
/// permissions.json. <see cref="Habit"/> says whether a refusal is asked again (a phone) or holds (a desktop).</summary>
/// <remarks>The prompt's words come from <see cref="Prompts"/>; without it the prompt shows the permission's own name.</remarks>
public sealed class PermissionService
{
    public const string Camera = "android.permission.CAMERA";
    public const string Microphone = "android.permission.RECORD_AUDIO";
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";

    private readonly Engine engine;
    private readonly Dictionary<string, bool> answers = new(StringComparer.Ordinal);
    private readonly string filePath;

    internal PermissionService(Engine engine)
    {
        this.engine = engine;
        filePath = Path.Combine(engine.Paths.PersistentDataPath, "permissions.json");
        Load();
    }

    /// <summary>The words of the prompt for a permission (its full name), set by the application.</summary>
    public Func<string, PermissionPrompt>? Prompts { get; set; }

    /// <summary>How requests are answered: a phone's until the run says which device it stands for.</summary>
    public PermissionHabit Habit { get; set; } = PermissionHabit.Phone;

    public bool IsGranted(string permission) => answers.TryGetValue(Normalise(permission), out var granted) && granted;

    /// <summary>Whether the user said no (in this run or an earlier one), as opposed to never having been asked.</summary>
    public bool IsRefused(string permission) => answers.TryGetValue(Normalise(permission), out var granted) && !granted;

    /// <summary>Asks the user; a permission already granted is not asked again. On a desktop a refusal holds: asked for
    /// again, it is named as refused, with the choice to allow it now.</summary>
    public void Request(string permission)
    {
        var name = Normalise(permission);
        if (IsGranted(name)) return;
        if (Habit == PermissionHabit.Desktop)
        {
            if (name == FineLocation)
            {
                engine.Log.Write($"Permission answered without asking: {name} (this computer has no location service)");
                return;
            }
        }
        var prompt = Prompts?.Invoke(name) ?? new PermissionPrompt(name, name, "OK", "Cancel");
        // a desktop does not put its question again: a refusal holds until the user, asking for it, says otherwise
        var again = Habit == PermissionHabit.Desktop && IsRefused(name);
        if (again && prompt.Refused is null) return;
        engine.Log.Write(again ? $"Permission refused earlier, asked for again: {name}" : $"Permission requested: {name}");
        engine.Devices().Dialogs.Show(new DialogRequest
        {
            Title = prompt.Title,
            Message = again ? prompt.Refused! : prompt.Message,
            Positive = new DialogButton(prompt.Allow, () => Set(name, true)),
            Neutral = new DialogButton(prompt.Deny, () => Set(name, false)),
            TakesFocus = true,
        });
    }

    /// <summary>Records an answer without asking (command line and automation).</summary>
    public void Set(string permission, bool granted)
    {
        answers[Normalise(permission)] = granted;
        Save();
    }

    /// <summary>Accepts short names ("camera", "location", "microphone") for the command line.</summary>
    public static string Normalise(string permission) => permission.ToLowerInvariant() switch
    {
        "camera" => Camera,
        "microphone" or "audio" => Microphone,
        "location" => FineLocation,
        _ => permission,
    };

    private void Load()
    {
        if (!FileSystem.Exists(filePath)) return;
        if (!JsonNode.TryParse(FileSystem.ReadAllText(filePath), out var root) || !root.IsObject)
        {
            engine.Log.WriteForUser($"The permission answers in {filePath} could not be read; every permission is asked again.");
            return;
        }
        foreach (var (key, value) in root.Properties)
            if (value.IsBool) answers[key] = value.AsBool;
    }

    private void Save()
    {
        var root = JsonNode.Object();
        foreach (var (key, value) in answers) root[key] = value;
        try
        {
            FileSystem.CreateDirectory(engine.Paths.PersistentDataPath);
            FileSystem.WriteAllTextAtomic(filePath, root.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the answer holds for this run; the next one asks again
            engine.Log.WriteForUser($"The permission answers could not be saved to {filePath}: {e.Message}");
        }
    }
}
