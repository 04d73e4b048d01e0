// Shared by both test projects (linked from tests/Shared).
namespace Palimpsest.Testing;

/// <summary>A fact that needs nginx: skipped with the reason where it is not installed, unless CI requires it.</summary>
internal sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Unavailable is { } reason && !NginxServer.Required) Skip = reason;
    }
}

/// <summary>A theory that needs nginx, skipped like <see cref="NginxFactAttribute"/>.</summary>
internal sealed class NginxTheoryAttribute : TheoryAttribute
{
    public NginxTheoryAttribute()
    {
        if (NginxServer.Unavailable is { } reason && !NginxServer.Required) Skip = reason;
    }
}
