using TileCascade.Engine.Audio;

namespace TileCascade.Services;

/// <summary>
/// The game's one sound-effect player: everything plays a sound by naming an <see cref="AudioClips"/>
/// identifier. Coins have a source of their own, so that successive pickups can climb in pitch
/// without bending the other effects, and the domino clip is redrawn every frame from
/// <see cref="dominoClips"/> so that the hits of a chain do not all sound alike.
/// </summary>
public sealed class AudioManager : Component
{
    const float COIN_PITCH_STEP = 0.5f;
    const float MIN_COIN_PITCH = 1f;
    const float MAX_COIN_PITCH = 10f;

    /// <summary>The single AudioManager of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static AudioManager? instance => Scene.Current?.Single<AudioManager>();

    /// <summary>One entry per identifier, in identifier order.</summary>
    public Audio[] clips = [];

    /// <summary>The domino variants; the <see cref="AudioClips.Domino"/> entry's clip is swapped among them.</summary>
    public AudioClip[] dominoClips = [];

    /// <summary>When true nothing is played. Follows the profile's Audio switch, never authored.</summary>
    [NotCopied]
    public bool mute;

    /// <summary>Plays every effect but coins.</summary>
    [NotCopied]
    public AudioSource audioSource = null!;

    /// <summary>Plays the coin clip only.</summary>
    [NotCopied]
    public AudioSource coinsAudioSource = null!;

    /// <summary>The coin pitch before it is cut to half steps: up by a half per coin, down by one per second of game time.</summary>
    [NotCopied]
    public float coinPitch;

    /// <summary>Index in <see cref="dominoClips"/> of the variant in force.</summary>
    [NotCopied]
    public int current;

    /// <summary>The sound identifiers, which are also the indices into <see cref="clips"/>.</summary>
    public enum AudioClips
    {
        Domino = 0,
        Coin = 1,
        Confetti = 2,
        Cannon = 3,
        Chest = 4,
        NewSkin = 5,
        UI = 6,
        ActivatableCoins = 7,
    }

    /// <summary>One sound entry. <see cref="pitch"/> applies only when the entry becomes the source's own clip; <see cref="loop"/> is kept but not played.</summary>
    [Serializable]
    public sealed class Audio
    {
        public string? name;
        public AudioClip? clip;

        /// <summary>The volume; for a one-shot, its volume scale.</summary>
        public float volume;

        public float pitch;
        public bool loop;

        internal bool IsEmpty => string.IsNullOrEmpty(name) && clip == null && volume == 0 && pitch == 0 && !loop;
    }

    protected override void OnCreate()
    {
        Scene.Register(this);
        audioSource = Object.AddComponent<AudioSource>();
        coinsAudioSource = Object.AddComponent<AudioSource>();
        coinsAudioSource.Clip = Entry(AudioClips.Coin)?.clip;
    }

    protected override void OnFirstFrame() => SwapDominoClip();

    protected override void OnUpdate()
    {
        if (mute)
            return;
        coinPitch = Math.Clamp(coinPitch - Time.DeltaTime, MIN_COIN_PITCH, MAX_COIN_PITCH);
        coinsAudioSource.Pitch = coinPitch - coinPitch % COIN_PITCH_STEP;
        current += Rng.Looks.Range(0, 100);
        SwapDominoClip();
    }

    protected override void OnDestroyed() => Scene.Unregister(this);

    /// <summary>Moves on to the next domino variant and makes it the <see cref="AudioClips.Domino"/> entry's clip; the entry's volume and pitch stay.</summary>
    public void SwapDominoClip()
    {
        if (dominoClips.Length == 0 || Entry(AudioClips.Domino) is not Audio domino)
            return;
        current = (current + 1) % dominoClips.Length;
        domino.clip = dominoClips[current];
    }

    /// <summary>Plays an effect: once over whatever is playing when <paramref name="oneShot"/>, else as the source's own clip, which restarts it.</summary>
    public void Play(AudioClips clipId, bool oneShot)
    {
        if (mute)
            return;
        if (clipId == AudioClips.Coin)
        {
            CoinPickup();
            return;
        }
        Audio? entry = Entry(clipId);
        if (entry == null || entry.IsEmpty)
        {
            Log.Warning(Object.Name + " sound is missing");
            return;
        }
        if (oneShot)
        {
            if (entry.clip != null)
                audioSource.PlayOneShot(entry.clip, entry.volume);
            return;
        }
        audioSource.Clip = entry.clip;
        audioSource.Volume = entry.volume;
        audioSource.Pitch = entry.pitch;
        audioSource.Play();
    }

    /// <summary>Raises the coin pitch by a half step and restarts the coin; the new pitch is heard from the next frame on.</summary>
    public void CoinPickup()
    {
        coinPitch += COIN_PITCH_STEP;
        coinsAudioSource.Play();
    }

    Audio? Entry(AudioClips clipId) => (uint)clipId < (uint)clips.Length ? clips[(int)clipId] : null;
}
