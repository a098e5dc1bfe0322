namespace TileCascade.Engine;

/// <summary>
/// What a scene keeps for the code that runs in it: its single components, the state of code that
/// has no object of its own, and its random generators. Each scene has its own, so that several
/// scenes (the level report's games, the tests) run side by side on several threads.
/// </summary>
public sealed partial class Scene
{
    [ThreadStatic]
    static Scene? current;

    readonly Dictionary<Type, object> singles = [];

    /// <summary>Where the lines written in this scene go besides the process's sinks (see <see cref="Log.AddSink(ILogSink, Scene)"/>); replaced whole, never changed.</summary>
    internal ILogSink[] LogSinks { get; set; } = [];

    /// <summary>
    /// The scene the code on this thread runs in, which static entry points (a single instance,
    /// the game's random generator) read: during a frame and a component's callbacks the scene
    /// running them, else the one last made or entered on this thread; null when there is none.
    /// </summary>
    public static Scene? Current => current;

    /// <summary>Makes this scene the thread's current one until the returned scope ends, when the one before comes back.</summary>
    public Entered Enter()
    {
        var entered = new Entered(current);
        current = this;
        return entered;
    }

    /// <summary>The scene's single <typeparamref name="T"/>, or null while none is registered.</summary>
    public T? Single<T>() where T : class => singles.TryGetValue(typeof(T), out object? single) ? (T)single : null;

    /// <summary>
    /// Makes <paramref name="single"/> the scene's single <typeparamref name="T"/> unless the scene has
    /// one already, which then stays; returns the scene's single <typeparamref name="T"/>.
    /// </summary>
    public T Register<T>(T single) where T : class
    {
        ArgumentNullException.ThrowIfNull(single);
        if (singles.TryGetValue(typeof(T), out object? known))
            return (T)known;
        singles[typeof(T)] = single;
        return single;
    }

    /// <summary>Forgets <paramref name="single"/> if it is the scene's single <typeparamref name="T"/>.</summary>
    public void Unregister<T>(T single) where T : class
    {
        if (singles.TryGetValue(typeof(T), out object? known) && known == single)
            singles.Remove(typeof(T));
    }

    /// <summary>
    /// The scene's single <typeparamref name="T"/>, made the first time it is asked for: the state of
    /// code that has no component to keep it in (a static façade, spare helper objects). It goes with the scene.
    /// </summary>
    public T Keep<T>() where T : class, new() => Single<T>() ?? Register(new T());

    /// <summary>The game's uniform generator for this scene: what decides a run (keys, prizes, draws of the game's rules).</summary>
    public SeededRandom Random { get; }

    /// <summary>
    /// A second generator for what is only seen or heard (particles, trembles, sound variants), so
    /// that a burst of sparks or a muted sound never shifts what the game itself draws next.
    /// </summary>
    public SeededRandom Looks { get; }

    /// <summary>Seeds both generators again, as a scene made with <paramref name="seed"/> has them.</summary>
    public void Reseed(int seed)
    {
        Random.Reseed(seed);
        Looks.Reseed(~seed);
    }

    /// <summary>The scope of <see cref="Enter"/>: ending it brings back the scene that was current before.</summary>
    public readonly struct Entered(Scene? outer) : IDisposable
    {
        public void Dispose() => current = outer;
    }
}
