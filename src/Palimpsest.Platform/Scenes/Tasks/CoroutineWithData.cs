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
#pragma warning disable IDE1006 // the names are part of the documented contract
    public readonly FrameTask coroutine;
    public object? result;
    public readonly IEnumerator target;
#pragma warning restore IDE1006

    private IEnumerator Run()
    {
        while (target.MoveNext())
        {
            result = target.Current;
            yield return result;
        }
    }
}
