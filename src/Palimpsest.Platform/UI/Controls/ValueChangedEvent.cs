namespace Palimpsest.Platform.UI;

/// <summary>The listeners of a control's value, called with the new value in the order they were added.</summary>
public sealed class ValueChangedEvent
{
    private readonly List<Action<float>> listeners = new();

    public void AddListener(Action<float> listener) => listeners.Add(listener);

    public void Invoke(float value)
    {
        foreach (var listener in listeners.ToArray()) listener(value);
    }

    internal ValueChangedEvent Copy()
    {
        var copy = new ValueChangedEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }
}
