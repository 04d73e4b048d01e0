using System.Collections;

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
    public readonly FrameTask coroutine;
    public object? result;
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
