using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Brasshelm.Game;

namespace Brasshelm.Desktop.Tests;

/// <summary>
/// The host reaches the game through <see cref="GameEntry"/> alone. Read from the compiled host: every
/// type of another assembly that its code or signatures name (a call, a field, a generic argument, a
/// local) has a row in its table of type references, so a use of any other game type shows there.
/// </summary>
public class GameSeamTests
{
    [Fact]
    public void The_host_names_no_type_of_the_game_but_its_entry() =>
        Assert.Equal(new[] { typeof(GameEntry).FullName! }, GameTypesNamedBy(typeof(Launcher).Assembly));

    [Fact]
    public void The_reading_finds_game_types_an_assembly_names_in_calls_and_generic_arguments()
    {
        // This assembly names more of the game than its entry: a check that saw nothing would pass the host.
        _ = new List<Brasshelm.Game.Scenes.GameOptions>();
        var named = GameTypesNamedBy(typeof(GameSeamTests).Assembly);
        Assert.Contains(typeof(Brasshelm.Game.Scenes.GameOptions).FullName!, named);
        Assert.Contains(typeof(Brasshelm.Game.Scenes.MissionScene).FullName!, named);
    }

    /// <summary>The full names (nested ones with '+') of the game's types that the assembly's metadata refers to.</summary>
    private static string[] GameTypesNamedBy(Assembly assembly)
    {
        string game = typeof(GameEntry).Assembly.GetName().Name!;
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.TypeReferences)
        {
            var (name, scope) = FullName(md, handle);
            if (scope.Kind == HandleKind.AssemblyReference
                && md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == game)
                found.Add(name);
        }
        return found.ToArray();
    }

    /// <summary>A type reference's full name and the scope of its outermost type.</summary>
    private static (string Name, EntityHandle Scope) FullName(MetadataReader md, TypeReferenceHandle handle)
    {
        var t = md.GetTypeReference(handle);
        string own = md.GetString(t.Name);
        if (t.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            var (outer, scope) = FullName(md, (TypeReferenceHandle)t.ResolutionScope);
            return (outer + "+" + own, scope);
        }
        string ns = md.GetString(t.Namespace);
        return (ns.Length == 0 ? own : ns + "." + own, t.ResolutionScope);
    }
}
