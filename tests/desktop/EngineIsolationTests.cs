using System.Reflection;

namespace Pelvrin.Tests.Desktop;

/// <summary>The window library stays in the desktop executable: the engine, the game and the tools never see it.</summary>
public sealed class EngineIsolationTests
{
    [Theory]
    [InlineData("Pelvrin.Platform")]
    [InlineData("Pelvrin.Game")]
    [InlineData("Pelvrin.Tools")]
    public void Engine_assemblies_do_not_reference_raylib(string assemblyName)
    {
        var references = Assembly.Load(assemblyName).GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();

        Assert.Contains(references, r => r == "System.Runtime" || r == "netstandard");
        Assert.DoesNotContain(references, r => r.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}
