using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.Audio;

namespace TileCascade.Desktop.Audio;

/// <summary>
/// Makes the scene's voices heard on the desktop's sound device. Each clip is uploaded once, on its
/// first play, together with a few aliases that share its samples: overlapping plays of one clip
/// (a chain of dominoes) take the aliases in turn, the oldest giving way when all are busy, so that
/// starting a voice allocates nothing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many plays of one clip can sound at once.</summary>
    const int CHANNELS_PER_CLIP = 8;

    readonly AudioSystem system;
    readonly Dictionary<AudioClip, Uploaded> uploads = [];

    RaylibAudioBackend(AudioSystem system) => this.system = system;

    /// <summary>
    /// Opens the sound device and plays the scene's sound on it until disposed. Without a device (a
    /// machine or a virtual screen with no sound) it says so in the log and returns null: the game and
    /// its voices run the same, silently.
    /// </summary>
    public static RaylibAudioBackend? Open(Scene scene)
    {
        AudioSystem system = scene.GetSystem<AudioSystem>() ?? throw new InvalidOperationException("The scene has no audio system.");
        // Without a device both ALSA and raylib would say so at length; the game says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Quiet())
            Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(DesktopWindow.TRACE_LEVEL);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: the game runs silently.");
            return null;
        }
        var backend = new RaylibAudioBackend(system);
        system.Backend = backend;
        return backend;
    }

    public void Start(AudioVoice voice)
    {
        Uploaded uploaded = Upload(voice.Clip);
        if (uploaded.channels.Length == 0)
            return;
        Channel channel = uploaded.channels[uploaded.next];
        uploaded.next = (uploaded.next + 1) % uploaded.channels.Length;
        channel.voice = voice;
        voice.BackendHandle = channel;
        channel.Apply(voice);
        // Playing a sound that is still playing restarts it: the voice it belonged to is cut off.
        Raylib.PlaySound(channel.sound);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendHandle is Channel channel && channel.voice == voice)
        {
            Raylib.StopSound(channel.sound);
            channel.voice = null;
        }
    }

    public void Update(AudioVoice voice)
    {
        if (voice.BackendHandle is not Channel channel || channel.voice != voice)
            return;
        channel.Apply(voice);
        // The device plays a sound once; the engine keeps a looping voice going, so start it again.
        if (voice.Source.Loop && !voice.OneShot && !Raylib.IsSoundPlaying(channel.sound))
            Raylib.PlaySound(channel.sound);
    }

    public void Dispose()
    {
        if (system.Backend == this)
            system.Backend = null;
        foreach (Uploaded uploaded in uploads.Values)
        {
            Channel[] channels = uploaded.channels;
            // Aliases share the first sound's samples, so they go first.
            for (int i = channels.Length - 1; i > 0; i--)
                Raylib.UnloadSoundAlias(channels[i].sound);
            if (channels.Length > 0)
                Raylib.UnloadSound(channels[0].sound);
        }
        uploads.Clear();
        Raylib.CloseAudioDevice();
    }

    Uploaded Upload(AudioClip clip)
    {
        if (uploads.TryGetValue(clip, out Uploaded? uploaded))
            return uploaded;
        Channel[] channels = [];
        if (clip.Samples.Length > 0)
        {
            Sound sound = Load(clip);
            if (Raylib.IsSoundValid(sound))
            {
                channels = new Channel[CHANNELS_PER_CLIP];
                channels[0] = new Channel(sound);
                for (int i = 1; i < channels.Length; i++)
                    channels[i] = new Channel(Raylib.LoadSoundAlias(sound));
            }
            else
            {
                Log.Warning($"The sound {clip.Name} could not be loaded; it stays silent.");
            }
        }
        uploaded = new Uploaded(channels);
        uploads.Add(clip, uploaded);
        return uploaded;
    }

    static unsafe Sound Load(AudioClip clip)
    {
        // The device copies the samples into its own format, so pinning them for the call is enough.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A clip's playing instances (none when it would not load) and the one the next play takes.</summary>
    sealed class Uploaded(Channel[] channels)
    {
        public readonly Channel[] channels = channels;
        public int next;
    }

    /// <summary>One playing instance of a clip, and the voice it now plays.</summary>
    sealed class Channel(Sound sound)
    {
        public readonly Sound sound = sound;
        public AudioVoice? voice;
        float volume = float.NaN;
        float pitch = float.NaN;

        /// <summary>Passes on the voice's volume and pitch; every voice is updated every frame, and mostly nothing has changed.</summary>
        public void Apply(AudioVoice voice)
        {
            if (voice.Volume != volume)
            {
                volume = voice.Volume;
                Raylib.SetSoundVolume(sound, volume);
            }
            if (voice.Pitch != pitch)
            {
                pitch = voice.Pitch;
                Raylib.SetSoundPitch(sound, pitch);
            }
        }
    }
}
