namespace TileCascade.Engine.Audio;

/// <summary>One sound being played by a source.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot) => Set(source, clip, volumeScale, oneShot);

    internal void Set(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        Position = 0;
        IsPlaying = true;
        BackendHandle = null;
    }

    public AudioSource Source { get; private set; } = null!;
    public AudioClip Clip { get; private set; } = null!;
    public float VolumeScale { get; private set; }
    public bool OneShot { get; private set; }

    /// <summary>Seconds of the clip played so far.</summary>
    public double Position { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;

    /// <summary>The volume the voice should be heard at now.</summary>
    public float Volume => Source.Mute ? 0f : Source.Volume * VolumeScale;

    public float Pitch => Source.Pitch;

    /// <summary>Free for the host's audio backend (its playing sound).</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>What makes the sound heard: the desktop's audio device. Without one the game plays silently and the voices still run.</summary>
public interface IAudioBackend
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);

    /// <summary>Called every frame for each playing voice, so that volume and pitch changes reach it.</summary>
    void Update(AudioVoice voice);
}

/// <summary>
/// Keeps the voices of all sources: starts and stops them on the backend, and advances them by real
/// time and pitch so that a source knows when its clip has ended, with or without a device.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    readonly List<AudioVoice> voices = [];
    // One-shots are many (a clack per domino hit) and nobody keeps them: their voices are reused.
    readonly Stack<AudioVoice> spare = new();

    public IAudioBackend? Backend { get; set; }

    /// <summary>Every voice started, oldest first, while <see cref="Recording"/> is on (tests read what was played).</summary>
    public List<AudioVoice> Started { get; } = [];

    public bool Recording { get; set; }

    public IReadOnlyList<AudioVoice> Playing => voices;

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        AudioVoice voice;
        if (oneShot && !Recording && spare.Count > 0)
        {
            voice = spare.Pop();
            voice.Set(source, clip, volumeScale, oneShot);
        }
        else
        {
            voice = new AudioVoice(source, clip, volumeScale, oneShot);
        }
        voices.Add(voice);
        if (Recording)
            Started.Add(voice);
        Backend?.Start(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!voice.IsPlaying)
            return;
        voice.IsPlaying = false;
        voices.Remove(voice);
        Backend?.Stop(voice);
        if (voice.OneShot && !Recording)
            spare.Push(voice);
    }

    internal void StopAllOf(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source)
                StopVoice(voices[i]);
    }

    protected internal override void OnUpdate()
    {
        float dt = Scene.Time.UnscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = voices[i];
            v.Position += dt * v.Pitch;
            if (v.Position >= v.Clip.Length && !(v.Source.Loop && !v.OneShot))
            {
                StopVoice(v);
                continue;
            }
            if (v.Source.Loop && !v.OneShot && v.Clip.Length > 0)
                v.Position %= v.Clip.Length;
            Backend?.Update(v);
        }
    }

    public override void Dispose()
    {
        foreach (AudioVoice v in voices.ToArray())
            StopVoice(v);
        base.Dispose();
    }
}
