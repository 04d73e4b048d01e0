using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Content;

/// <summary>A sphere group of the sample: where its panoramas are taken, in which periods, and what its markers prefer to show.</summary>
internal sealed record Standpoint(string Group, Vector3 Eye, Period[] Periods, string[] Preferred)
{
    public static readonly Standpoint[] All =
    [
        new("A", new Vector3(-22, 1.7f, 16), [Period.Y1780, Period.Y1860, Period.Y1914, Period.Today], ["eglise", "maisons", "fontaine", "halle", "terrasse", "statue", "mairie", "arbres", "reverbere"]),
        new("B", new Vector3(3, 1.7f, -4), [Period.Y1860, Period.Y1914, Period.Today], ["fontaine", "eglise", "mairie", "reverbere", "statue", "kiosque", "tramway", "arbres", "boutiques"]),
        new("C", new Vector3(0, 1.7f, -21), [Period.Y1780, Period.Today], ["eglise", "fontaine", "halle", "etals", "boutiques", "mairie", "voitures", "grand-rue"]),
        new("D", new Vector3(24, 1.7f, 2), [Period.Y1780, Period.Y1860, Period.Y1914], ["mairie", "eglise", "halle", "fontaine", "kiosque", "etals", "arbres", "tramway"]),
        new("E", new Vector3(-22, 1.7f, -14), [Period.Y1914, Period.Today], ["statue", "boutiques", "fontaine", "eglise", "tramway", "kiosque", "voitures", "mairie"]),
        new("F", new Vector3(-3, 1.7f, 20), [Period.Y1780, Period.Y1860, Period.Y1914, Period.Today], ["portail", "fontaine", "grand-rue", "etals", "tramway", "statue", "terrasse", "mairie", "arbres"]),
    ];

    public static string Title(Period period) => period switch
    {
        Period.Y1780 => "1780",
        Period.Y1860 => "1860",
        Period.Y1914 => "1914",
        _ => "Actuel",
    };

    public static string Label(Period period) => period == Period.Today ? "Aujourd'hui" : Title(period);
}
