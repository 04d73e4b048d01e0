using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Content;

/// <summary>A visit of the sample: its 3D model's period, its card texts and the landmarks its markers stand on.</summary>
internal sealed record VisitPlan(string Title, Period Period, string Name, string Description, string[] Landmarks, Vector3 CardEye)
{
    public static readonly VisitPlan[] All =
    [
        new("Davarod", Period.Y1780, "La place au temps du bailli",
            "En 1780, la place du Marché d'Aubreval vit au rythme des foires : halle aux grains, étals de toile, vieux puits et maisons à pans de bois serrées autour de l'église Saint-Aubin.",
            ["eglise", "halle", "fontaine", "mairie"], new Vector3(-38, 58, -62)),
        new("Duveza", Period.Y1860, "La place du Second Empire",
            "Vers 1860, la place s'embellit : fontaine des Quatre-Saisons, réverbères à gaz, jeunes platanes et façades enduites. L'ancienne maison du Bailli est devenue l'hôtel de ville.",
            ["eglise", "fontaine", "mairie"], new Vector3(44, 56, -60)),
        new("Varlen", Period.Y1914, "La place à la Belle Époque",
            "En 1914, le tramway dessert la place, le kiosque vend les journaux du matin et la statue d'Aubin Marchal veille sur la fontaine. Les boutiques ont pris possession des rez-de-chaussée.",
            ["eglise", "tramway", "kiosque", "statue", "fontaine"], new Vector3(-26, 54, -66)),
    ];

    public static string PeriodLabel(Period period) => period switch
    {
        Period.Y1780 => "1780",
        Period.Y1860 => "1860",
        Period.Y1914 => "1914",
        _ => "Aujourd'hui",
    };
}
