using System.Diagnostics;
using System.Reflection;

namespace Palimpsest.Platform.Tests;

/// <summary>
/// The banned-API list names members by documentation ID, and an ID that matches nothing bans nothing without a word: so
/// every ID must name a real member, and a banned method must be banned in all its overloads.
/// </summary>
public sealed class BannedSymbolsTests
{
    private static readonly Assembly[] Libraries = [typeof(Task).Assembly, typeof(Process).Assembly, typeof(CountdownEvent).Assembly];

    [Fact]
    public void Every_banned_id_names_a_member_and_every_overload_of_a_banned_method_is_listed()
    {
        var ids = BannedIds();
        Assert.NotEmpty(ids);
        foreach (var group in ids.Where(id => id.StartsWith("M:", StringComparison.Ordinal)).GroupBy(MethodName))
        {
            var (typeName, name) = SplitMember(group.Key);
            var type = FindType(typeName);
            var overloads = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name)
                .Select(m => "M:" + group.Key + Parameters(m))
                .ToHashSet();
            Assert.True(overloads.Count > 0, $"{group.Key} names no method");
            Assert.Equal(overloads.Order(), group.Order());
        }
        foreach (var id in ids.Where(id => id.StartsWith("P:", StringComparison.Ordinal)))
        {
            var (typeName, name) = SplitMember(id[2..]);
            Assert.NotNull(FindType(typeName).GetProperty(name));
        }
    }

    private static List<string> BannedIds()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "BannedSymbols.txt"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadLines(Path.Combine(dir.FullName, "BannedSymbols.txt"))
            .Select(l => l.Split(';')[0].Trim())
            .Where(l => l.Length > 0 && !l.StartsWith("//", StringComparison.Ordinal))
            .ToList();
    }

    private static string MethodName(string id)
    {
        var open = id.IndexOf('(', StringComparison.Ordinal);
        return open < 0 ? id[2..] : id[2..open];
    }

    private static (string Type, string Member) SplitMember(string name)
    {
        var dot = name.LastIndexOf('.');
        return (name[..dot], name[(dot + 1)..]);
    }

    /// <summary>A type by its documentation name: nested types are joined with dots, generic ones end in `N.</summary>
    private static Type FindType(string docName)
    {
        var parts = docName.Split('.');
        for (var split = parts.Length - 1; split > 0; split--)
        {
            var clrName = string.Join('.', parts[..split]) + "." + string.Join('+', parts[split..]);
            foreach (var library in Libraries)
                if (library.GetType(clrName) is { } found) return found;
        }
        throw new Xunit.Sdk.XunitException($"{docName} names no type");
    }

    private static string Parameters(MethodInfo method)
    {
        var parameters = method.GetParameters();
        return parameters.Length == 0 ? "" : "(" + string.Join(",", parameters.Select(p => DocName(p.ParameterType))) + ")";
    }

    private static string DocName(Type type)
    {
        if (type.IsArray) return DocName(type.GetElementType()!) + "[]";
        var name = type.IsNested ? DocName(type.DeclaringType!) + "." + type.Name : type.Namespace + "." + type.Name;
        if (!type.IsGenericType) return name;
        var tick = name.LastIndexOf('`');
        return name[..tick] + "{" + string.Join(",", type.GetGenericArguments().Select(DocName)) + "}";
    }
}
