using System.Reflection;
using System.Runtime.CompilerServices;
using TileCascade.Flow;
using TileCascade.Tools.Checks;

namespace TileCascade.Tests;

public class StaticStateTests
{
    /// <summary>
    /// Games run side by side in one process (the level report's jobs, these tests), so a static
    /// field that can be assigned is state they share: the game's state is its scene's. What may
    /// stay is the thread's current scene and the start-up timings of the one process.
    /// </summary>
    [Fact]
    public void NoStaticFieldOfTheGameCanBeAssignedButTheThreadsSceneAndTheStartUpTimings()
    {
        Assembly[] assemblies = [typeof(Scene).Assembly, typeof(Game).Assembly, typeof(LevelCheck).Assembly, typeof(TileCascade.Desktop.StartupBench).Assembly];
        string[] assignable =
        [
            .. assemblies.SelectMany(a => a.GetTypes())
                .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
                .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(f => (Type: t, Field: f)))
                .Where(p => !p.Field.IsLiteral && !p.Field.IsInitOnly)
                // The compiler's own caches of lambdas are not state; a settable auto-property's field is.
                .Where(p => !p.Field.IsDefined(typeof(CompilerGeneratedAttribute)) || p.Field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                .Select(p => $"{p.Type.FullName}.{p.Field.Name}{(p.Field.IsDefined(typeof(ThreadStaticAttribute)) ? " (per thread)" : "")}")
                .Order(StringComparer.Ordinal),
        ];

        Assert.Equal(
            ["TileCascade.Desktop.StartupBench.built", "TileCascade.Desktop.StartupBench.mainEntered", "TileCascade.Engine.Scene.current (per thread)"],
            assignable);
    }
}
