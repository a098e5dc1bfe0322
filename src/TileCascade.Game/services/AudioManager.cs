namespace TileCascade;

/// <summary>The game's one sound-effect player; <see cref="mute"/> is the profile's sound switch.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    /// <summary>When true nothing is played. Set by the profile, never authored.</summary>
    [NonSerialized]
    public bool mute;

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }
}
