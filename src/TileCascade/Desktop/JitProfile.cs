using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using TileCascade.Platform;

namespace TileCascade.Desktop;

/// <summary>
/// The game runs with every method compiled fully optimised at its first call (so that a level
/// plays the same in every process), which makes a start mostly compiling. The runtime can record
/// which methods a start compiles and, on the next start, compile them ahead on another core; the
/// game's own methods are also compiled at once on the idle cores. The same code, sooner. The record
/// lives in the user's cache directory, not with the player's data; where there is none, or it
/// cannot be written, the game starts without it.
/// </summary>
public static class JitProfile
{
    /// <summary>Starts recording, after compiling ahead what the last start of this kind compiled.</summary>
    /// <param name="window">A start in the window, whose drawing code a headless start or a tool never compiles: each kind keeps its own record.</param>
    public static void Start(bool window)
    {
        CompileOwnCodeAhead();
        string? directory = Directory(Environment.GetEnvironmentVariable);
        if (directory == null)
            return;
        try
        {
            System.IO.Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(directory);
        ProfileOptimization.StartProfile(window ? "window.jitprofile" : "headless.jitprofile");
    }

    /// <summary>
    /// The record is compiled ahead on one thread, and a start still waits for much of its own code.
    /// The game's own methods are also compiled at once on the cores a start leaves idle (all but the
    /// game's thread, its helpers and the record's): the same code as at a first call, earlier.
    /// </summary>
    static void CompileOwnCodeAhead()
    {
        int workers = Math.Max(1, Environment.ProcessorCount - 3);
        var lister = new Thread(() =>
        {
            List<RuntimeMethodHandle> methods = OwnMethods();
            for (int w = 0; w < workers; w++)
            {
                int first = w;
                new Thread(() => Compile(methods, first, workers)) { IsBackground = true, Priority = ThreadPriority.BelowNormal }.Start();
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal };
        lister.Start();
    }

    static List<RuntimeMethodHandle> OwnMethods()
    {
        const BindingFlags ALL = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var methods = new List<RuntimeMethodHandle>();
        foreach (Assembly assembly in (Assembly[])[typeof(JitProfile).Assembly, typeof(GameApp).Assembly, typeof(Engine.Scene).Assembly])
            foreach (Type type in assembly.GetTypes())
            {
                // Generic code is compiled for each instantiation, which only its use names.
                if (type.ContainsGenericParameters)
                    continue;
                foreach (MethodInfo m in type.GetMethods(ALL))
                    if (!m.IsAbstract && !m.ContainsGenericParameters)
                        methods.Add(m.MethodHandle);
                // A static constructor runs once: compiling it ahead saves nothing.
                foreach (ConstructorInfo c in type.GetConstructors(ALL & ~BindingFlags.Static))
                    methods.Add(c.MethodHandle);
            }
        return methods;
    }

    static void Compile(List<RuntimeMethodHandle> methods, int first, int step)
    {
        for (int i = first; i < methods.Count; i += step)
        {
            try
            {
                RuntimeHelpers.PrepareMethod(methods[i]);
            }
#pragma warning disable CA1031 // Compiling ahead only saves time: a method that fails to compile here fails again, and says why, at its first call.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }

    /// <summary><c>$XDG_CACHE_HOME/tile-cascade</c>, else <c>~/.cache/tile-cascade</c>; null without either.</summary>
    public static string? Directory(Func<string, string?> environment)
    {
        // The XDG rules say a relative value is to be ignored.
        string? xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, AppInfo.DATA_NAME);
        string? home = environment("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", AppInfo.DATA_NAME);
    }
}
