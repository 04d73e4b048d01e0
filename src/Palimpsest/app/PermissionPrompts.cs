using Palimpsest.Platform.Devices;

namespace Palimpsest.App;

/// <summary>The tour's words on the system prompt of each runtime permission it asks for.</summary>
public static class PermissionPrompts
{
    public const string Title = "Palimpsest";
    public const string Allow = "Autoriser";
    public const string Deny = "Refuser";

    public static PermissionPrompt For(string permission) => new(Title, Message(permission), Allow, Deny, Refused(permission));

    /// <summary>What a desktop says when the user asks again for what they refused earlier.</summary>
    public static string? Refused(string permission) => permission switch
    {
        PermissionService.Camera => "Vous avez refusé l'accès à la caméra : la réalité augmentée ne peut pas afficher son image. Autoriser Palimpsest à utiliser la caméra ?",
        _ => null,
    };

    /// <summary>The question for a permission, by its full name; the presenter keeps the "?" on the line of its word.</summary>
    public static string Message(string permission) => permission switch
    {
        PermissionService.Camera => "Autoriser Palimpsest à utiliser la caméra ?",
        PermissionService.FineLocation => "Autoriser Palimpsest à accéder à la position de cet appareil ?",
        PermissionService.Microphone => "Autoriser Palimpsest à enregistrer du son ?",
        _ => $"Autoriser Palimpsest : {permission} ?",
    };
}
