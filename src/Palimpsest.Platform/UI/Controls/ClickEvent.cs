namespace Palimpsest.Platform.UI;

/// <summary>The listeners of a click, called in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray()) listener();
    }

    internal ClickEvent Copy()
    {
        var copy = new ClickEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }
}
