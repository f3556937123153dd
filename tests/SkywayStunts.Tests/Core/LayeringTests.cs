using System.Reflection;
using Xunit;

namespace SkywayStunts.Tests.Core;

/// <summary>
/// The layers as the built assemblies see them: physics and the window belong to the engine and the
/// executable. The projects already refuse to compile such a use; this catches a reference that comes
/// back through a project or package setting.
/// </summary>
public class LayeringTests
{
    [Theory]
    [InlineData("SkywayStunts", "Jitter2")]
    [InlineData("SkywayStunts", "Raylib-cs")]
    [InlineData("SkywayStunts.Engine", "Raylib-cs")]
    [InlineData("skyway-stunts", "Jitter2")]
    public void An_assembly_does_not_reference_another_layers_library(string assembly, string forbidden)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(forbidden, references);
    }

    [Theory]
    [InlineData("SkywayStunts.Engine")]
    [InlineData("SkywayStunts")]
    public void The_executable_sees_only_public_types(string assembly)
    {
        // What the window backend needs of the engine is public and says so; an internal it
        // reached into would tie the two layers together behind the layering's back.
        var friends = Assembly.Load(assembly).GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName);
        Assert.DoesNotContain("skyway-stunts", friends);
    }
}
