namespace Palimpsest.Platform.Devices;

/// <summary>A dialog the device shows over everything: a title, a message and up to two buttons with their handlers.</summary>
public sealed class DialogRequest
{
    public required string Title { get; init; }
    public required string Message { get; init; }
    public required DialogButton Positive { get; init; }
    public DialogButton? Neutral { get; init; }

    /// <summary>Whether the application loses focus while it shows, as a system prompt takes it on a phone.</summary>
    public bool TakesFocus { get; init; }

    public bool IsAnswered { get; internal set; }
}

/// <summary>One button of a dialog; the handler may be absent (the button only closes the dialog).</summary>
public sealed record DialogButton(string Caption, Action? Handler = null);
