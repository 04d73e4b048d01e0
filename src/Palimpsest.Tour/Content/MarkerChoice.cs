using System.Numerics;
using Palimpsest.Tour.Render;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Content;

/// <summary>Picks the 2 to 4 landmarks a sphere's markers stand on: present in the period, in view, and well apart.</summary>
internal static class MarkerChoice
{
    private const float MinSeparationDegrees = 24;

    public static IReadOnlyList<Landmark> Choose(Tracer tracer, Standpoint stand, Period period)
    {
        int wanted = 2 + (int)(Noise.Hash(stand.Group[0], (int)period, 77) % 3);
        var scene = tracer.Scene;
        var index = tracer.IndexFor(stand.Eye);
        var chosen = new List<Landmark>();
        var candidates = stand.Preferred.Select(scene.Find).OfType<Landmark>().Concat(scene.Landmarks).Distinct();
        foreach (var landmark in candidates)
        {
            if (chosen.Count == wanted) break;
            var toward = landmark.Focus - stand.Eye;
            float distance = toward.Length();
            var d = toward / distance;
            if (chosen.Any(c => Angle(Vector3.Normalize(c.Focus - stand.Eye), d) < MinSeparationDegrees)) continue;
            tracer.Nearest(index, d, out float t, out _);
            if (t < distance - landmark.Size * 0.6f) continue;
            chosen.Add(landmark);
        }
        return chosen;
    }

    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * 180 / MathF.PI;
}
