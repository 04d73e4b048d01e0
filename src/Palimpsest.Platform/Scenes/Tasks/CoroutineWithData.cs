using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>Runs a routine as a frame task of <c>owner</c> and keeps the last value it produced, which is how frame tasks return values.</summary>
public sealed class CoroutineWithData
{
    public CoroutineWithData(IEnumerator target, Component owner)
    {
        this.target = target;
        coroutine = owner.StartTask(Run());
    }

    /// <summary>The running task; wait for it, then read <see cref="result"/>.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Callers of a frame task read these lowerCamel fields by name.")]
    public readonly FrameTask coroutine;
    [SuppressMessage("Style", "IDE1006", Justification = "Callers of a frame task read these lowerCamel fields by name.")]
    public object? result;
    [SuppressMessage("Style", "IDE1006", Justification = "Callers of a frame task read these lowerCamel fields by name.")]
    public readonly IEnumerator target;

    private IEnumerator Run()
    {
        while (target.MoveNext())
        {
            result = target.Current;
            yield return result;
        }
    }
}
