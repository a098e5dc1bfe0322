namespace TileCascade.Engine;

/// <summary>
/// A small pseudo-random generator (PCG32, XSH-RR) whose draws depend on the seed alone: the same seed
/// gives the same sequence on every run, machine and .NET version, unlike System.Random's seeded mode.
/// </summary>
public sealed class SeededRandom
{
    const ulong Multiplier = 6364136223846793005UL;
    const ulong Increment = 1442695040888963407UL;
    ulong state;

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>A generator seeded from the clock, different on every call.</summary>
    public static SeededRandom FromClock() => new(unchecked((int)(DateTime.UtcNow.Ticks ^ Environment.TickCount64 * 31)));

    public void Reseed(int seed)
    {
        state = 0;
        NextUInt();
        state += unchecked((ulong)(uint)seed);
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = unchecked(old * Multiplier + Increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        ulong span = (ulong)((long)maxExclusive - min);
        // Multiply-shift keeps the draw uniform enough for game use and needs one draw exactly.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A uniform float between min and max (both included, as far as floats allow).</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / ((1 << 24) - 1)));
}

/// <summary>
/// The game's uniform generators, those of the scene the code runs in (<see cref="Scene.Current"/>):
/// seeded from the clock when the scene is made, unless it is made with a seed; a deterministic run
/// (a level check, a test) reseeds them.
/// </summary>
public static class Rng
{
    public static SeededRandom Global => Running.Random;

    /// <summary>The scene's generator for what is only seen or heard: see <see cref="Scene.Looks"/>.</summary>
    public static SeededRandom Looks => Running.Looks;

    public static void Reseed(int seed) => Running.Reseed(seed);

    public static float Value => Global.Value;

    public static int Range(int min, int maxExclusive) => Global.Range(min, maxExclusive);

    public static float Range(float min, float max) => Global.Range(min, max);

    static Scene Running => Scene.Current ?? throw new InvalidOperationException("No scene runs on this thread: the game's randomness is the scene's.");
}

/// <summary>A fixed 32-bit hash of a text (FNV-1a over its UTF-8 bytes): the same in every process, unlike string.GetHashCode.</summary>
public static class StringHash
{
    public static int Fnv1a(string text)
    {
        uint hash = 2166136261;
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash = unchecked(hash * 16777619);
        }
        return unchecked((int)hash);
    }
}
