namespace Palimpsest.Platform.Devices;

/// <summary>What the system prompt of one permission says; the application supplies it, since the words are its own.</summary>
/// <param name="Title">The prompt's title, usually the application's name.</param>
/// <param name="Message">The question put to the user.</param>
/// <param name="Allow">The caption of the button that grants the permission.</param>
/// <param name="Deny">The caption of the button that refuses it.</param>
/// <param name="Refused">On a desktop, where a refusal holds: what the user is told, with the same two buttons, when they
/// ask again for what they refused (null: nothing is shown).</param>
public sealed record PermissionPrompt(string Title, string Message, string Allow, string Deny, string? Refused = null);
