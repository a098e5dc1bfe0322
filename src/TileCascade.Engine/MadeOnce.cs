using System.Collections.Concurrent;

namespace TileCascade.Engine;

/// <summary>
/// Assets the game makes in code from nothing but constants (painted textures, generated meshes,
/// synthesised sounds), made once per process and shared by every game in it: the level report
/// and the tests start a new game for every level. What is kept here must never be changed after
/// it is made; callers that hand out arrays hand out copies.
/// </summary>
public static class MadeOnce
{
    static readonly ConcurrentDictionary<string, Lazy<object>> made = new();

    /// <summary>The asset made under <paramref name="key"/>, made by <paramref name="make"/> on first use (once, whichever thread asks first).</summary>
    public static T Get<T>(string key, Func<T> make) where T : class =>
        (T)made.GetOrAdd(key, _ => new Lazy<object>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
