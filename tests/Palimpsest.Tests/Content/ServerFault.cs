namespace Palimpsest.Tests.Content;

/// <summary>The ways the test server can misbehave on one path.</summary>
public enum ServerFault
{
    None,
    Status500Html,
    Status500Json,
    Empty200,
    TruncatedBody,
    ConnectionReset,
    Stall,
    /// <summary>Holds the answer back before any byte until the test releases it.</summary>
    HoldBeforeBody,
    /// <summary>Sends half of the body, then holds the rest until the test releases it.</summary>
    HoldHalfway,
    /// <summary>Streams bytes with no announced length until the client goes away, or until <see cref="TestPack.EndlessCap"/>.</summary>
    Endless,
    /// <summary>Sends the path's file whole, without announcing its length.</summary>
    Unannounced,
}
