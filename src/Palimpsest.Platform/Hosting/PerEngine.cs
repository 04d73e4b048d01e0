namespace Palimpsest.Platform.Hosting;

/// <summary>
/// A class-wide value that each engine holds apart: read and written through the engine the calling thread runs, so that
/// two engines (two tests in parallel) never share it and it ends with its engine.
/// </summary>
public sealed class PerEngine<T>(Func<T> initial)
{
    /// <summary>This value in the engine the calling thread runs.</summary>
    public T Value
    {
        get => Of(Engine.Current);
        set => Engine.Current.SetSlot(this, value);
    }

    public T Of(Engine engine) => engine.Slot(this, initial);

    /// <summary>Sets this value in <paramref name="engine"/>, whichever engine the calling thread runs.</summary>
    public void Set(Engine engine, T value) => engine.SetSlot(this, value);
}
