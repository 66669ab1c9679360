using System.Reflection;

namespace Game.Tests;

/// <summary>
/// The game's assemblies resolve every type with the references they were built against: a
/// missing or mismatched reference fails here by name rather than at the first use in play.
/// </summary>
public class AssemblyLoadTests
{
    public static TheoryData<string> Assemblies => new() { typeof(TavolinTriggers).Assembly.GetName().Name!, typeof(global::Content.GameContent).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_type_of_the_assembly_loads(string name)
    {
        var assembly = Assembly.Load(name);
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            var missing = e.LoaderExceptions.Where(x => x != null).Select(x => x!.Message).Distinct();
            throw new Xunit.Sdk.XunitException(name + " has types that do not load: " + string.Join("; ", missing));
        }
        Assert.Contains(types, t => t.IsPublic);
    }
}
