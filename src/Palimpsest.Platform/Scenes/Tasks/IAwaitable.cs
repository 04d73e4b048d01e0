namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>Anything a frame task can wait on by yielding it: it resumes once <see cref="IsDone"/> turns true.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
