namespace TileCascade.Engine.Audio;

/// <summary>
/// A source of sound on an object. <see cref="Play"/> (re)starts the source's own clip; one-shots
/// overlap on top of it. Volume, pitch and mute apply to everything the source plays, also while it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>Whether the source's own clip is playing (one-shots not counted).</summary>
    public bool IsPlaying => mainVoice is { IsPlaying: true };

    internal AudioVoice? mainVoice;

    AudioSystem System => Scene.GetSystem<AudioSystem>() ?? throw new InvalidOperationException("The scene has no audio system.");

    /// <summary>Starts <see cref="Clip"/> from its beginning, stopping the source's previous own clip.</summary>
    public void Play()
    {
        Stop();
        if (Clip != null)
            mainVoice = System.Start(this, Clip, 1f, oneShot: false);
    }

    public void Stop()
    {
        if (mainVoice != null)
            System.StopVoice(mainVoice);
        mainVoice = null;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => System.Start(this, clip, volumeScale, oneShot: true);

    protected internal override void OnDeactivate()
    {
        Stop();
        Object.Scene?.GetSystem<AudioSystem>()?.StopAllOf(this);
    }
}
