namespace TileCascade.Autoplay;

/// <summary>
/// How a person plays, for the <see cref="AutoPlayer"/> to play like one: how long they take to see
/// a bridge and start it, how fast and how unsteadily their hand draws it, at what angle it comes
/// into the pads, how late they tap a contraption and how long they read a screen. Each figure is
/// drawn from its range by a generator of its own, seeded, so that a trial plays the same again and
/// the game's own randomness is left alone.
/// </summary>
/// <remarks>
/// The speeds, the wobble and the angles were read off strokes drawn in the window with a real
/// pointer and recorded; a person's reaction cannot be measured by a script, so those times are
/// assumptions (the README says which is which, and why).
/// </remarks>
public sealed class Human
{
    /// <summary>Real seconds from the pads coming into view (or a stroke failing) to the press on the start pad.</summary>
    public static readonly (float Min, float Max) Reaction = (0.6f, 1.5f);

    /// <summary>Screen pixels a second the hand covers on average over a stroke.</summary>
    public static readonly (float Min, float Max) Speed = (400f, 850f);

    /// <summary>How far, in screen pixels (root mean square), the hand strays from the way it means to draw, following the picture as it moves.</summary>
    public static readonly (float Min, float Max) Wobble = (2.5f, 9.5f);

    /// <summary>Degrees either side of a pad's own direction at which a stroke leaves the start pad and comes into the end pad.</summary>
    public const float ENTRY_SPREAD = 60f;

    /// <summary>Real seconds from the chain coming near a contraption to the tap on it.</summary>
    public static readonly (float Min, float Max) TapDelay = (0.4f, 1.0f);

    /// <summary>The unsteadiness of a hand lies in its slow drift and its tremor: cycles a second.</summary>
    static readonly (float Min, float Max) WobbleFrequency = (0.5f, 3f);

    const int WOBBLE_WAVES = 3;

    readonly SeededRandom random;

    public Human(int seed) => random = new SeededRandom(unchecked(seed * 31 + 17));

    float Draw((float Min, float Max) range) => random.Range(range.Min, range.Max);

    /// <summary>Seconds until the press, after the pads come into view or a stroke fails.</summary>
    public double NextReaction() => Draw(Reaction);

    /// <summary>Seconds a screen is read before its control is pressed: the pause it asks for, and a person's reaction on top.</summary>
    public double ReadingPause(double pause) => pause + Draw(Reaction);

    public double NextTapDelay() => Draw(TapDelay);

    /// <summary>Where a tap lands, off the point aimed at: as far as a stroke strays.</summary>
    public Vector2 NextTapOffset()
    {
        (float sin, float cos) = MathF.SinCos(Draw((0f, 2 * MathF.PI)));
        return new Vector2(cos, sin) * Draw(Wobble);
    }

    /// <summary><paramref name="direction"/> turned about the vertical by an angle within the entry spread.</summary>
    public Vector3 Turn(Vector3 direction)
    {
        float angle = random.Range(-ENTRY_SPREAD, ENTRY_SPREAD) * MathF.PI / 180f;
        var flat = new Vector2(direction.X, direction.Z);
        flat = flat.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(flat);
        (float sin, float cos) = MathF.SinCos(angle);
        return new Vector3(flat.X * cos + flat.Y * sin, 0, flat.Y * cos - flat.X * sin);
    }

    public Stroke NextStroke() => new(this);

    /// <summary>One stroke of the hand: its average speed, and its wobble as a smooth offset that changes over time.</summary>
    public sealed class Stroke
    {
        readonly (float Frequency, float Phase)[] waves = new (float, float)[WOBBLE_WAVES * 2];
        readonly float amplitude;

        internal Stroke(Human human)
        {
            Speed = human.Draw(Human.Speed);
            amplitude = human.Draw(Wobble);
            for (int i = 0; i < waves.Length; i++)
                waves[i] = (human.Draw(WobbleFrequency), human.Draw((0f, 2 * MathF.PI)));
        }

        /// <summary>Screen pixels a second on average.</summary>
        public float Speed { get; }

        /// <summary>The hand's offset from where it means to be, <paramref name="t"/> seconds into the stroke.</summary>
        public Vector2 Offset(double t)
        {
            // Each axis sums unit sines, whose mean square is a half each; scaled so that the offset's
            // root mean square length is the stroke's amplitude.
            float x = 0, y = 0;
            for (int i = 0; i < WOBBLE_WAVES; i++)
            {
                x += MathF.Sin((float)(2 * Math.PI * waves[i].Frequency * t) + waves[i].Phase);
                y += MathF.Sin((float)(2 * Math.PI * waves[WOBBLE_WAVES + i].Frequency * t) + waves[WOBBLE_WAVES + i].Phase);
            }
            return new Vector2(x, y) * (amplitude / MathF.Sqrt(WOBBLE_WAVES));
        }

        /// <summary>
        /// The share of the way covered at <paramref name="share"/> of the stroke's time: a hand
        /// speeds up out of the press and slows into the target (the smoothest such movement).
        /// </summary>
        public static float Progress(float share)
        {
            float s = Math.Clamp(share, 0f, 1f);
            return s * s * s * (10 + s * (-15 + 6 * s));
        }
    }
}
