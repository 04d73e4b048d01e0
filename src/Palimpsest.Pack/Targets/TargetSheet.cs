using System.Text.RegularExpressions;
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;

namespace Palimpsest.Pack.Targets;

/// <summary>Lays the target pictures out as a printable PDF, one A4 page each, the picture printed at the width the tracker
/// assumes so that the distances it measures come out in metres.</summary>
internal static class TargetSheet
{
    public const double PrintedWidthMm = 190;
    private const double PointsPerMm = 72 / 25.4;
    private static readonly DateTime Fixed = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly Lock ResolverLock = new();

    public static byte[] Pdf(IReadOnlyList<(string GroupId, byte[] Png)> pictures, byte[] fontData)
    {
        UseBundledFont(fontData);
        using var document = new PdfDocument();
        document.Info.Title = "Cibles de la place";
        document.Info.Creator = "Palimpsest.Pack";
        document.Info.CreationDate = Fixed;
        document.Info.ModificationDate = Fixed;
        foreach (var (groupId, png) in pictures) AddPage(document, groupId, png);
        using var stream = new MemoryStream();
        document.Save(stream, closeStream: false);
        return Settle(stream.ToArray(), pictures);
    }

    /// <summary>PDFsharp stamps every save with fresh identifiers (the file id, the metadata's document and instance ids, the
    /// font subset's tag); they are swapped for ones drawn from the pictures, of the same length so that no offset moves.</summary>
    private static byte[] Settle(byte[] pdf, IReadOnlyList<(string GroupId, byte[] Png)> pictures)
    {
        var seed = System.Security.Cryptography.SHA256.HashData(pictures.SelectMany(p => p.Png).ToArray());
        var text = System.Text.Encoding.Latin1.GetString(pdf);
        var uuids = 0;
        text = Regex.Replace(text, "uuid:[0-9a-f-]{36}", _ => "uuid:" + new Guid(seed.AsSpan(4 * uuids++, 16)).ToString("D"));
        var fileId = Convert.ToHexString(seed.AsSpan(16, 16));
        text = Regex.Replace(text, "/ID\\[<[0-9A-F]{32}><[0-9A-F]{32}>\\]", $"/ID[<{fileId}><{fileId}>]");
        text = Regex.Replace(text, @"(/(?:FontName|BaseFont)/)[A-Z]{6}\+", "$1PALIMP+");
        return System.Text.Encoding.Latin1.GetBytes(text);
    }

    private static void AddPage(PdfDocument document, string groupId, byte[] png)
    {
        var page = document.AddPage();
        page.Size = PdfSharp.PageSize.A4;
        using var graphics = XGraphics.FromPdfPage(page);
        using var image = XImage.FromStream(new MemoryStream(png));
        var width = PrintedWidthMm * PointsPerMm;
        var height = width * TargetArtwork.Height / TargetArtwork.Width;
        var left = (page.Width.Point - width) / 2;
        var top = 40 * PointsPerMm;
        graphics.DrawImage(image, left, top, width, height);
        var title = new XFont(BundledFontResolver.Family, 22, XFontStyleEx.Bold);
        var note = new XFont(BundledFontResolver.Family, 11, XFontStyleEx.Bold);
        var below = top + height + 12 * PointsPerMm;
        graphics.DrawString("Cible Place " + groupId + " — Point de vue " + groupId, title, XBrushes.Black,
            new XRect(left, below, width, 30), XStringFormats.TopCenter);
        graphics.DrawString("À imprimer à 100 %, sans mise à l'échelle : l'image mesure 19 cm de large.", note, XBrushes.Black,
            new XRect(left, below + 36, width, 20), XStringFormats.TopCenter);
    }

    private static void UseBundledFont(byte[] fontData)
    {
        lock (ResolverLock)
        {
            if (GlobalFontSettings.FontResolver is not BundledFontResolver) GlobalFontSettings.FontResolver = new BundledFontResolver(fontData);
        }
    }
}

/// <summary>Gives PDFsharp the bundled typeface, so that the sheet looks and encodes the same whatever fonts the machine has.</summary>
internal sealed class BundledFontResolver(byte[] fontData) : IFontResolver
{
    public const string Family = "DejaVu Sans Bold";
    private const string Face = "DejaVuSans-Bold";

    public FontResolverInfo? ResolveTypeface(string familyName, bool isBold, bool isItalic) => new(Face);

    public byte[]? GetFont(string faceName) => fontData;
}
