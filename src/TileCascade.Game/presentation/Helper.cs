namespace TileCascade.Presentation;

/// <summary>Small stateless routines the game's components share: vectors, rotations, layer masks, line strips, shuffling, colours and rounding.</summary>
public static class Helper
{
    /// <summary>The point at <paramref name="angle"/> radians on a circle.</summary>
    public static Vector2 GetPointOnCircle(Vector2 centre, float radius, float angle) =>
        new(centre.X + MathF.Cos(angle) * radius, centre.Y + MathF.Sin(angle) * radius);

    /// <summary>The point <paramref name="distance"/> ahead of <paramref name="position"/> along the rotation's forward axis.</summary>
    public static Vector3 GetPosition(Quaternion rotation, Vector3 position, float distance) =>
        position + Vector3.Transform(Vector3.UnitZ, rotation) * distance;

    /// <summary>Whether bit <paramref name="layer"/> of the mask is set: a membership test.</summary>
    public static bool LayerMaskEquality(int mask, int layer) => (mask & (1 << layer)) != 0;

    /// <summary>Index of the highest set bit; −1 for an empty mask and for one with bit 31 set (a negative number).</summary>
    public static int ToLayer(int mask)
    {
        int layer = -1;
        while (mask > 0)
        {
            layer++;
            mask >>= 1;
        }
        return layer;
    }

    public static int ExcludeLayersFromLayerMask(int mask, IReadOnlyList<int> excluded)
    {
        int all = 0;
        foreach (int m in excluded)
            all |= m;
        return mask & ~all;
    }

    /// <summary>Appends a point to the strip.</summary>
    public static void Add(LineRenderer line, Vector3 point)
    {
        line.PositionCount++;
        line.SetPosition(line.PositionCount - 1, point);
    }

    /// <summary>Calls <paramref name="action"/> for each point in order; the count is read again before every call.</summary>
    public static void ForEach(LineRenderer line, Action<Vector3> action)
    {
        for (int i = 0; i < line.PositionCount; i++)
            action(line.GetPosition(i));
    }

    /// <summary>Normalised linear interpolation of two rotations, t clamped to 0 … 1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Each of the 32 layers in green when in the mask and red when not, with its name.</summary>
    public static string ToFormattedString(int mask)
    {
        var text = new System.Text.StringBuilder();
        for (int layer = 0; layer < 32; layer++)
            text.Append("<color=").Append(LayerMaskEquality(mask, layer) ? "green" : "red").Append('>')
                .Append(GameScene.LayerName(layer)).Append("</color>|");
        return text.ToString();
    }

    /// <summary>
    /// Permutes the array in place with a generator seeded afresh by <paramref name="seed"/> (−1: from
    /// the clock), so one seed gives one permutation in every process. Each position swaps with one
    /// drawn from the whole array; the level table depends on exactly this order of draws.
    /// </summary>
    public static void Shuffle(int[] array, int seed)
    {
        SeededRandom random = seed == -1 ? SeededRandom.FromClock() : new SeededRandom(seed);
        int n = array.Length;
        for (int i = 0; i < n; i++)
        {
            int j = random.Range(0, n);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>Interpolates in hue, saturation and value, the hue the short way round; alpha is 1.</summary>
    public static Color LerpUsingHSV(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        (float ha, float sa, float va) = a.ToHsv();
        (float hb, float sb, float vb) = b.ToHsv();
        if (MathF.Abs(ha - hb) > 0.5f)
            hb += 1f;
        float h = ha + (hb - ha) * t;
        h -= MathF.Floor(h);
        return Color.FromHsv(h, sa + (sb - sa) * t, va + (vb - va) * t) with { A = 1f };
    }

    /// <summary>Rounds up to the next multiple of <paramref name="to"/> (for numbers of 0 or more): 12 → 15 for 5, 15 stays 15.</summary>
    public static int RoundTo(int number, int to)
    {
        int r = number % to;
        return number - r + (r != 0 ? to : 0);
    }

    /// <summary>Exchanges two elements; false, changing nothing, when an index is past the end.</summary>
    public static bool Swap<T>(T[] array, int x, int y)
    {
        if (x >= array.Length || y >= array.Length)
            return false;
        (array[x], array[y]) = (array[y], array[x]);
        return true;
    }
}
