using Palimpsest.Tour.Authoring;

namespace Palimpsest.Pack.Authoring;

/// <summary>An author's tour as tour.json gives it; every entry keeps its JSON pointer so that problems can name their place.</summary>
public sealed record Tour(IReadOnlyList<TourGroup> Groups, IReadOnlyList<TourVisit> Visits);

/// <summary>A sphere group: an id from "A" to "F" and its panoramas in slider order.</summary>
public sealed record TourGroup(string Pointer, string Id, IReadOnlyList<TourSphere> Spheres);

/// <summary>One panorama of a group.</summary>
public sealed record TourSphere(string Pointer, string Title, string Period, string Panorama, IReadOnlyList<TourMarker> Markers);

/// <summary>A sphere or visit marker; Yaw, Pitch and Distance are given for sphere markers only.</summary>
public sealed record TourMarker(string Pointer, string Title, string Heading, string Description, IReadOnlyList<string> Pictures,
    double Yaw = 0, double Pitch = 0, float Distance = MarkerDirection.DefaultDistance);

/// <summary>A 3D visit: its card on the home screen and its model.</summary>
public sealed record TourVisit(string Pointer, string Title, string Heading, string Period, string Description, string Card, string Model,
    IReadOnlyList<TourMarker> Markers);
