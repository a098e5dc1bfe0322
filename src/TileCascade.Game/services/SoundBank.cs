using TileCascade.Engine.Audio;
using static TileCascade.Services.AudioManager;

namespace TileCascade.Services;

/// <summary>
/// The game's sound effects, synthesised when the game starts: no sound files ship with it. Every
/// noise is drawn from a fixed seed, so the sounds are the same on every launch.
/// </summary>
public static class SoundBank
{
    /// <summary>−1 dBFS: a sound on its own never reaches full scale.</summary>
    const float PEAK = 0.89f;

    /// <summary>The coin source plays at full volume (its entry's volume is not applied), so the coin's level is set in the clip.</summary>
    const float COIN_PEAK = 0.6f;

    /// <summary>
    /// The domino variants: one tile striking the next, a little harder or softer, on an edge or a
    /// face. They differ in the balance of crack, wood and knock and in loudness, not in note, so that
    /// a falling chain clatters instead of playing a tune.
    /// </summary>
    static readonly DominoVoice[] Dominoes =
    [
        new(Crack: 3400, Wood: 1050, WoodDecay: 0.0035f, CrackLevel: 0.9f, KnockLevel: 0.5f, Peak: 0.89f),
        new(Crack: 2900, Wood: 950, WoodDecay: 0.0045f, CrackLevel: 0.6f, KnockLevel: 0.7f, Peak: 0.75f),
        new(Crack: 3900, Wood: 1150, WoodDecay: 0.003f, CrackLevel: 1f, KnockLevel: 0.35f, Peak: 0.62f),
        new(Crack: 3200, Wood: 1000, WoodDecay: 0.004f, CrackLevel: 0.75f, KnockLevel: 0.6f, Peak: 0.82f),
        new(Crack: 3600, Wood: 1100, WoodDecay: 0.005f, CrackLevel: 0.5f, KnockLevel: 0.55f, Peak: 0.55f),
        new(Crack: 3000, Wood: 980, WoodDecay: 0.0032f, CrackLevel: 0.85f, KnockLevel: 0.45f, Peak: 0.7f),
    ];

    /// <summary>The entries in <see cref="AudioClips"/> order for <see cref="AudioManager.clips"/>, and the domino variants for <see cref="AudioManager.dominoClips"/>.</summary>
    public sealed record Sounds(Audio[] Clips, AudioClip[] DominoClips);

    /// <summary>
    /// The clips, synthesised the first time they are asked for, then shared by every game in the
    /// process, which never changes them: the domino variants, then one for each of the other entries.
    /// </summary>
    static readonly Lazy<Synthesised> Clips = new(() =>
        new Synthesised([.. Dominoes.Select((voice, variant) => Domino(variant, voice))], Coin(), Confetti(), Cannon(), Chest(), NewSkin(), Tick(), CoinCascade()));

    sealed record Synthesised(AudioClip[] Dominoes, AudioClip Coin, AudioClip Confetti, AudioClip Cannon, AudioClip Chest, AudioClip NewSkin, AudioClip Tick, AudioClip CoinCascade);

    /// <summary>The sounds; the entries and the lists are new for every call, since a player may change them.</summary>
    public static Sounds Create()
    {
        Synthesised made = Clips.Value;
        // Volumes balance the set by ear: the dominoes play hundreds of times a run and the roulette
        // ticks at every step, so both sit well below the rarer rewards.
        Audio[] clips =
        [
            Entry(AudioClips.Domino, made.Dominoes[0], 0.75f),
            Entry(AudioClips.Coin, made.Coin, 1f),
            Entry(AudioClips.Confetti, made.Confetti, 0.7f),
            Entry(AudioClips.Cannon, made.Cannon, 0.85f),
            Entry(AudioClips.Chest, made.Chest, 0.7f),
            Entry(AudioClips.NewSkin, made.NewSkin, 0.6f),
            Entry(AudioClips.UI, made.Tick, 0.35f),
            Entry(AudioClips.ActivatableCoins, made.CoinCascade, 0.55f),
        ];
        return new Sounds(clips, [.. made.Dominoes]);
    }

    static Audio Entry(AudioClips id, AudioClip clip, float volume) => new() { name = id.ToString(), clip = clip, volume = volume, pitch = 1f };

    static AudioClip Domino(int index, DominoVoice voice)
    {
        var buffer = new SoundBuffer(0.05f);
        var random = new SeededRandom(100 + index);
        // Wood is dry: every part is filtered noise, broad enough to have no note, and gone within
        // about ten milliseconds. The edge meeting the face cracks first and brightest.
        buffer.Noise(random, 0, voice.Crack, q: 0.7f, voice.CrackLevel, attack: 0.0001f, decay: 0.0012f);
        // The tile's wood, damped too quickly to ring.
        buffer.Noise(random, 0, voice.Wood, q: 1.1f, 1f, attack: 0.0002f, decay: voice.WoodDecay);
        // The knock carried into the table.
        buffer.Noise(random, 0, 420, q: 0.7f, voice.KnockLevel, attack: 0.0005f, decay: 0.004f, lowPass: true);
        return buffer.ToClip("Domino " + (index + 1), voice.Peak);
    }

    /// <summary>A grace note a fourth below, then the ding: two notes read as "collected" where one reads as a bell.</summary>
    static AudioClip Coin()
    {
        var buffer = new SoundBuffer(0.45f);
        CoinNote(buffer, 0, 987.77f, 0.6f, 0.03f);
        CoinNote(buffer, 0.06f, 1318.51f, 1f, 0.14f);
        return buffer.ToClip("Coin", COIN_PEAK);
    }

    /// <summary>A struck metal disc: harmonic partials and one inharmonic one that gives the metal its edge.</summary>
    static void CoinNote(SoundBuffer buffer, float start, float frequency, float amplitude, float decay)
    {
        buffer.Partial(start, frequency, amplitude, 0.001f, decay);
        buffer.Partial(start, frequency * 2f, amplitude * 0.5f, 0.001f, decay * 0.6f);
        buffer.Partial(start, frequency * 2.76f, amplitude * 0.3f, 0.0008f, decay * 0.4f);
        buffer.Partial(start, frequency * 3f, amplitude * 0.2f, 0.0008f, decay * 0.35f);
        buffer.Partial(start, frequency * 4.2f, amplitude * 0.1f, 0.0005f, decay * 0.2f);
    }

    static AudioClip Confetti()
    {
        var buffer = new SoundBuffer(0.8f);
        var random = new SeededRandom(200);
        // The pop: a burst of air and the thud of the tube.
        buffer.Noise(random, 0, 1400, q: 0.8f, 1f, attack: 0.0005f, decay: 0.012f);
        buffer.Glide(0, 190, 70, 0.05f, 0.8f, attack: 0.001f, decay: 0.035f);
        // The sparkle: glints that thin out as the paper settles.
        for (int i = 0; i < 26; i++)
        {
            float u = random.Value;
            float start = 0.03f + 0.6f * u * u;
            float frequency = random.Range(3000f, 7500f);
            float amplitude = random.Range(0.15f, 0.35f) * (1 - 0.6f * u);
            buffer.Partial(start, frequency, amplitude, 0.002f, random.Range(0.02f, 0.05f));
        }
        return buffer.ToClip("Confetti", PEAK);
    }

    static AudioClip Cannon()
    {
        var buffer = new SoundBuffer(1f);
        var random = new SeededRandom(300);
        // The crack of the charge, the falling boom of the barrel and the rumble of the air after it.
        buffer.Noise(random, 0, 1500, q: 0.9f, 0.35f, attack: 0.0003f, decay: 0.008f);
        buffer.Glide(0, 115, 38, 0.45f, 1f, attack: 0.003f, decay: 0.22f);
        buffer.Noise(random, 0, 320, q: 0.7f, 0.9f, attack: 0.004f, decay: 0.3f, lowPass: true);
        buffer.Saturate(1.6f);
        return buffer.ToClip("Cannon", PEAK);
    }

    static AudioClip Chest()
    {
        var buffer = new SoundBuffer(1.3f);
        var random = new SeededRandom(400);
        // The latch.
        buffer.Partial(0, 1850, 0.6f, 0.0003f, 0.007f);
        buffer.Partial(0, 170, 0.4f, 0.001f, 0.015f);
        // The hinge creaks as stick-slip: a train of small ticks, slow at both ends of the swing
        // and quickest in the middle, each ringing the lid's wood.
        const float CREAK_START = 0.05f, CREAK_LENGTH = 0.38f;
        for (float t = CREAK_START; t < CREAK_START + CREAK_LENGTH;)
        {
            float swing = MathF.Sin(MathF.PI * (t - CREAK_START) / CREAK_LENGTH);
            float amplitude = 0.15f + 0.3f * swing;
            float detune = 1 + random.Range(-0.03f, 0.03f);
            buffer.Partial(t, 640 * detune, amplitude, 0.0003f, 0.006f);
            buffer.Partial(t, 1480 * detune, amplitude * 0.45f, 0.0002f, 0.004f);
            buffer.Noise(random, t, 2600, q: 2f, amplitude * 0.25f, attack: 0.0002f, decay: 0.0015f);
            t += 1 / (35 + 60 * swing) * random.Range(0.85f, 1.15f);
        }
        // The treasure: a bright major chord swelling in, with glints over it.
        float[] chord = [1046.5f, 1318.51f, 1567.98f, 2093f];
        foreach (float frequency in chord)
        {
            buffer.Partial(0.34f, frequency, 0.3f, 0.05f, 0.35f);
            buffer.Partial(0.34f, frequency * 2, 0.06f, 0.04f, 0.2f);
        }
        for (int i = 0; i < 12; i++)
            buffer.Partial(random.Range(0.38f, 1f), random.Range(3500f, 6500f), random.Range(0.08f, 0.16f), 0.002f, 0.04f);
        return buffer.ToClip("Chest", PEAK);
    }

    /// <summary>A rising major arpeggio whose last note rings on.</summary>
    static AudioClip NewSkin()
    {
        var buffer = new SoundBuffer(0.95f);
        float[] notes = [523.25f, 659.26f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float start = i * 0.085f;
            float decay = last ? 0.22f : 0.09f;
            // A few harmonics falling off: round like a mallet on a bar, not buzzy.
            buffer.Partial(start, notes[i], 1f, 0.004f, decay);
            buffer.Partial(start, notes[i] * 2, 0.35f, 0.003f, decay * 0.6f);
            buffer.Partial(start, notes[i] * 3, 0.15f, 0.003f, decay * 0.4f);
            buffer.Partial(start, notes[i] * 4, 0.06f, 0.002f, decay * 0.3f);
        }
        // The fifth and octave above the last note, quietly, so the end opens up.
        buffer.Partial(0.255f, 1567.98f, 0.25f, 0.01f, 0.2f);
        buffer.Partial(0.255f, 2093f, 0.18f, 0.01f, 0.18f);
        return buffer.ToClip("NewSkin", PEAK);
    }

    /// <summary>The roulette ticks at every step, so the tick is short, soft and without noise.</summary>
    static AudioClip Tick()
    {
        var buffer = new SoundBuffer(0.04f);
        buffer.Partial(0, 1760, 1f, 0.0003f, 0.005f);
        buffer.Partial(0, 3520, 0.25f, 0.0002f, 0.0025f);
        buffer.Partial(0, 440, 0.3f, 0.0008f, 0.006f);
        return buffer.ToClip("UI", PEAK);
    }

    /// <summary>Coins pouring out: quick pings of coin notes on a pentatonic scale, thinning out.</summary>
    static AudioClip CoinCascade()
    {
        var buffer = new SoundBuffer(1.15f);
        var random = new SeededRandom(700);
        float[] scale = [1318.51f, 1479.98f, 1760f, 1975.53f, 2217.46f, 2637.02f];
        const int COINS = 14;
        for (int i = 0; i < COINS; i++)
        {
            float place = (float)i / COINS;
            float start = 0.8f * MathF.Pow(place, 1.3f) + random.Range(0f, 0.02f);
            float frequency = scale[random.Range(0, scale.Length)];
            CoinNote(buffer, start, frequency, 1 - 0.5f * place, random.Range(0.05f, 0.09f));
            buffer.Noise(random, start, 5000, q: 1.5f, 0.2f, attack: 0.0002f, decay: 0.002f);
        }
        return buffer.ToClip("ActivatableCoins", PEAK);
    }

    readonly record struct DominoVoice(float Crack, float Wood, float WoodDecay, float CrackLevel, float KnockLevel, float Peak);
}
