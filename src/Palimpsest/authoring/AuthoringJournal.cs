using System.Text;
using Palimpsest.Platform.Json;

namespace Palimpsest.Authoring;

/// <summary>Every marker an author copied, one JSON object a line in the data folder's authoring.jsonl, so that none is lost
/// when the clipboard is overwritten by the next.</summary>
public sealed class AuthoringJournal(string path)
{
    public const string FileName = "authoring.jsonl";

    public string FilePath { get; } = path;

    /// <summary>Appends <paramref name="record"/> as one line; why it could not be written, or null when it was.</summary>
    public string? Append(JsonNode record)
    {
        try
        {
            if (System.IO.Path.GetDirectoryName(FilePath) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            var line = record.ToJson() + "\n";
            // A line that an earlier failure cut short is ended first, so that this one stays a line of its own; reading the
            // last byte leaves the stream at the end.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') line = "\n" + line;
            }
            stream.Write(Encoding.UTF8.GetBytes(line));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
