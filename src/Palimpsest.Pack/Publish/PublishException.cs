namespace Palimpsest.Pack.Publish;

/// <summary>A pack or an option that cannot be published, found before anything was written; the message says what and where.</summary>
public sealed class PublishException(string message) : Exception(message);
