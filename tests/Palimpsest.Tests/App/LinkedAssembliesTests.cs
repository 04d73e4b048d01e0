using System.Reflection;
using Palimpsest.App;

namespace Palimpsest.Tests.App;

/// <summary>What each layer links, read from the compiled assemblies: a type used across a layer's edge shows up here.</summary>
public sealed class LinkedAssembliesTests
{
    /// <summary>The names of the assemblies <paramref name="root"/> links, directly or through others (those not shipped
    /// beside the tests, such as the framework's, are named but not followed).</summary>
    private static HashSet<string> Linked(Assembly root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<AssemblyName>(root.GetReferencedAssemblies());
        while (pending.TryPop(out var name))
        {
            if (!seen.Add(name.Name!)) continue;
            if (!File.Exists(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))) continue;
            foreach (var next in Assembly.Load(name).GetReferencedAssemblies()) pending.Push(next);
        }
        return seen;
    }

    [Fact]
    public void The_app_links_neither_the_pack_tool_nor_its_pdf_and_schema_libraries()
    {
        var linked = Linked(typeof(AppRunner).Assembly);

        Assert.Contains("Palimpsest.Tour", linked);
        Assert.DoesNotContain(linked, n => n == "Palimpsest.Pack" || n.StartsWith("PdfSharp", StringComparison.Ordinal)
            || n.StartsWith("JsonSchema", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Palimpsest.Platform")]
    [InlineData("Palimpsest.Platform.Tracking")]
    public void The_platform_and_the_tracker_link_nothing_of_the_tour_nor_name_its_targets(string layer)
    {
        var assembly = Assembly.Load(layer);
        var linked = Linked(assembly);
        // string literals are kept in UTF-16
        var code = File.ReadAllBytes(assembly.Location);

        Assert.DoesNotContain(linked, n => n is "Palimpsest" or "Palimpsest.Tour" or "Palimpsest.Pack" or "Palimpsest.ContentServer");
        Assert.Equal(-1, code.AsSpan().IndexOf(System.Text.Encoding.Unicode.GetBytes("Cible Place")));
    }

    [Fact]
    public void The_pack_tool_does_not_link_the_content_server()
    {
        Assert.DoesNotContain("Palimpsest.ContentServer", Linked(Assembly.Load("Palimpsest.Pack")));
    }
}
