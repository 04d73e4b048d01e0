namespace Palimpsest.Pack.Publish;

/// <summary>What a publish did to the tree, for the command's report and for tests.</summary>
/// <param name="Files">Files the manifest links inside the pack.</param>
/// <param name="Copied">Of those, the ones written because the tree lacked them or held other bytes.</param>
/// <param name="BytesCopied">Bytes of the copied files.</param>
/// <param name="AnswersWritten">Whether the answer documents changed.</param>
/// <param name="Removed">Files no manifest links any more that were removed (with prune).</param>
/// <param name="Kept">Files no manifest links any more that were left in place (without prune).</param>
public sealed record PublishSummary(string Directory, string BaseUrl, int Files, int Copied, long BytesCopied,
    bool AnswersWritten, int Removed, int Kept);
