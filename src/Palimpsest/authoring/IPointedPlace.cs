using Palimpsest.Platform.Json;

namespace Palimpsest.Authoring;

/// <summary>What lies under the pointer in an author's run, in the words the overlay shows and the entry the copy key hands on.</summary>
public interface IPointedPlace
{
    /// <summary>The overlay's first line: where the pointer is, as the author's source file says it.</summary>
    string Reading { get; }

    /// <summary>The overlay's second line: the coordinates of that place.</summary>
    string Coordinates { get; }

    /// <summary>The text put on the clipboard.</summary>
    JsonNode Copied { get; }

    /// <summary>The journal line: <paramref name="time"/>, the scene, where in it, the entry and the place's x, y, z.</summary>
    JsonNode Record(string time);
}
