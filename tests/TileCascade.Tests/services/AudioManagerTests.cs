/*
 * Checks the sound player, the script that triggers it from a button, the generated sound bank,
 * and the sounds heard while the whole game runs. Player tests build a small scene through Rig,
 * step it by hand and compare what the audio system recorded with the clips Rig created, so sounds
 * are matched by clip reference and not by name. Sound bank tests need no scene: they measure the
 * generated samples directly, with helpers for spectrum and zero crossings. The game tests run a
 * full GameFixture and count recorded voices, switching recording on before the action they
 * measure.
 */
using System.Reflection;
using TileCascade.Chain;
using TileCascade.Engine.Audio;
using TileCascade.Levels;
using TileCascade.Progress;
using TileCascade.Services;
using static TileCascade.Services.AudioManager;

namespace TileCascade.Tests.Services;

public class AudioManagerTests
{
    const float FRAME = 1f / 60f;
    const string OBJECT_NAME = "Sound Player";

    /// <summary>A sound player on its own object, with a silent clip per identifier, recording what it plays.</summary>
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// The clip entries follow the order of the enum's values, and ClipOf indexes them by the
        /// numeric value, so this works only while the identifiers run from 0 without gaps. The
        /// author callback may edit or replace entries before the player receives the array;
        /// addMore runs in the same build scope, so its objects come up together with the player.
        /// </summary>
        public Rig(int dominoVariants = 3, Action<Audio[]>? author = null, Action<SceneObject>? addMore = null)
        {
            DominoClips = [.. Enumerable.Range(0, dominoVariants).Select(i => Clip("Domino " + i))];
            Audio[] clips = [.. Enum.GetValues<AudioClips>().Select(id => new Audio { name = id.ToString(), clip = Clip(id.ToString()), volume = 0.5f, pitch = 1f })];
            author?.Invoke(clips);
            // The clips are assigned before this scope closes, so the player finds them when it
            // sets itself up. The first test relies on that: the coin source already holds the
            // coin clip before any step.
            using (Scene.BeginBuild())
            {
                SceneObject obj = Scene.CreateObject(OBJECT_NAME);
                Audio = obj.AddComponent<AudioManager>();
                Audio.clips = clips;
                Audio.dominoClips = DominoClips;
                addMore?.Invoke(obj);
            }
            System = Scene.GetSystem<AudioSystem>()!;
            System.Recording = true;
        }

        public Scene Scene { get; } = new() { RethrowErrors = true };
        public AudioManager Audio { get; }
        public AudioSystem System { get; }
        public AudioClip[] DominoClips { get; }
        /// <summary>
        /// Holds voices begun since recording went on, including those cut off since. Three coins
        /// in a row leave three entries here but only one in System.Playing.
        /// </summary>
        public List<AudioVoice> Started => System.Started;

        /// <summary>
        /// Reads the entry as it is now. For Domino that is the variant drawn last, so a test that
        /// compares across frames must keep the earlier clip itself.
        /// </summary>
        public AudioClip ClipOf(AudioClips id) => Audio.clips[(int)id].clip!;

        public void Step(float dt = FRAME) => Scene.Step(dt);

        public void Dispose() => Scene.Dispose();

        // A second of silence: long enough that nothing ends during a test.
        static AudioClip Clip(string name) => new(name, new float[44100], 44100);
    }

    /// <summary>
    /// Collects log lines from construction until disposal. Tests declare it before the Rig, so
    /// warnings raised while the scene is built are caught too, and the Rig is disposed first.
    /// </summary>
    sealed class CapturedLog : IDisposable
    {
        readonly MemoryLogSink sink = new();
        readonly Log.Listening listening;

        public CapturedLog() => listening = Log.Listen(sink);

        public string[] Warnings => [.. sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];

        public void Dispose() => listening.Dispose();
    }

    [Fact]
    public void CoinsRestartTheCoinSourceAndClimbInHalfStepsFromTheNextFrame()
    {
        using var rig = new Rig();
        // Checked before the first step on purpose: the coin source gets its clip during the
        // build, not on the first coin.
        Assert.Same(rig.ClipOf(AudioClips.Coin), rig.Audio.coinsAudioSource.Clip);
        rig.Step();
        Assert.Equal(1f, rig.Audio.coinPitch);

        rig.Audio.Play(AudioClips.Coin, oneShot: true);
        rig.Audio.Play(AudioClips.Coin, oneShot: false);
        rig.Audio.Play(AudioClips.Coin, oneShot: true);

        // Each coin adds 0.5 whatever its oneShot flag says: 1 + 3 × 0.5 = 2.5. Only the stored
        // pitch moves here; the source's pitch waits for the next frame.
        Assert.Equal(2.5f, rig.Audio.coinPitch, 1e-5f);
        Assert.Equal(3, rig.Started.Count);
        Assert.All(rig.Started, v => Assert.Same(rig.Audio.coinsAudioSource, v.Source));
        // Each coin restarts the source rather than piling up, and is heard at last frame's pitch.
        Assert.Single(rig.System.Playing, v => v.Source == rig.Audio.coinsAudioSource);
        Assert.Equal(1f, rig.Audio.coinsAudioSource.Pitch);

        rig.Step(0.02f);
        // The frame takes off its own 0.02 s, giving 2.48, and the source gets that rounded down
        // to a half step, 2.0. The voice already sounding follows the source's new pitch.
        Assert.Equal(2.48f, rig.Audio.coinPitch, 1e-5f);
        Assert.Equal(2f, rig.Audio.coinsAudioSource.Pitch, 1e-5f);
        Assert.Equal(2f, rig.System.Playing.Single().Pitch, 1e-5f);
    }

    /// <summary>
    /// The fall is applied first, then the limits, then rounding down to a half step. 10.3 falls to
    /// 10.28 and is held at 10; limiting first would give 9.98. 3.05 falls to 2.85 and sounds at
    /// 2.5, where rounding to the nearest half would give 3. At half speed 3.05 loses 0.2 × 0.5 and
    /// ends at 2.95.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f, 0.02f, 1.68f, 1.5f)]
    [InlineData(10.3f, 1f, 0.02f, 10f, 10f)]
    [InlineData(0f, 1f, 0.02f, 1f, 1f)]
    [InlineData(3.05f, 1f, 0.2f, 2.85f, 2.5f)]
    // The fall runs on game time: at half speed the same real frame takes off half as much.
    [InlineData(3.05f, 0.5f, 0.2f, 2.95f, 2.5f)]
    public void CoinPitchFallsWithGameTimeWithinOneToTenInHalfSteps(float start, float timeScale, float dt, float expectedCoinPitch, float expectedSourcePitch)
    {
        using var rig = new Rig();
        rig.Step();
        rig.Scene.Time.TimeScale = timeScale;
        // Set after the first step, because that step would already have lowered or limited the
        // value.
        rig.Audio.coinPitch = start;
        rig.Step(dt);
        Assert.Equal(expectedCoinPitch, rig.Audio.coinPitch, 1e-4f);
        Assert.Equal(expectedSourcePitch, rig.Audio.coinsAudioSource.Pitch, 1e-4f);
    }

    [Fact]
    public void WhileMutedNothingPlaysAndThePitchAndVariantFreeze()
    {
        using var log = new CapturedLog();
        // The chest entry is wholly empty, which draws a warning when played unmuted. An empty log
        // at the end therefore shows that muting stops a play before the missing entry is
        // reported.
        using var rig = new Rig(author: clips => clips[(int)AudioClips.Chest] = new Audio());
        rig.Step();
        rig.Audio.coinPitch = 4f;
        rig.Step();
        // The step before this brings the pitch to 4 − 1/60, about 3.98, and the source to 3.5.
        // Both lie away from the limits of 1 and 10, so a change in either direction would show.
        rig.Audio.mute = true;
        (float pitch, float sourcePitch, int current, AudioClip domino) = (rig.Audio.coinPitch, rig.Audio.coinsAudioSource.Pitch, rig.Audio.current, rig.ClipOf(AudioClips.Domino));

        // Twenty frames are enough to expose a leak: the pitch would fall by a third and each coin
        // would raise it by 0.5, while a draw among three variants would hardly stay the same
        // throughout.
        for (int frame = 0; frame < 20; frame++)
        {
            foreach (AudioClips id in Enum.GetValues<AudioClips>())
            {
                rig.Audio.Play(id, oneShot: true);
                rig.Audio.Play(id, oneShot: false);
            }
            rig.Step();
        }

        Assert.Empty(rig.Started);
        Assert.Null(rig.Audio.audioSource.Clip);
        Assert.Empty(log.Warnings);
        Assert.Equal((pitch, sourcePitch, current), (rig.Audio.coinPitch, rig.Audio.coinsAudioSource.Pitch, rig.Audio.current));
        Assert.Same(domino, rig.ClipOf(AudioClips.Domino));

        rig.Audio.mute = false;
        rig.Audio.Play(AudioClips.Coin, oneShot: true);
        Assert.Single(rig.Started);
        rig.Step();
        // The coin after unmuting builds on the frozen pitch: about 3.98 + 0.5, less one frame's
        // fall, is about 4.47.
        Assert.Equal(pitch + 0.5f - FRAME, rig.Audio.coinPitch, 1e-5f);
    }

    /// <summary>
    /// No row has a clip, so nothing can sound in any of them. The warning depends on the other
    /// fields: name null or empty, volume and pitch 0 and loop off together count as missing, while
    /// a single field filled in is enough to keep the player quiet about it.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 0f, false, true)]
    [InlineData("", 0f, 0f, false, true)]
    [InlineData("Chest", 0f, 0f, false, false)]
    [InlineData(null, 0.5f, 0f, false, false)]
    [InlineData(null, 0f, 1f, false, false)]
    [InlineData(null, 0f, 0f, true, false)]
    public void OnlyAnEntryLeftWhollyEmptyIsReportedMissing(string? name, float volume, float pitch, bool loop, bool missing)
    {
        using var log = new CapturedLog();
        using var rig = new Rig(author: clips => clips[(int)AudioClips.Chest] = new Audio { name = name, volume = volume, pitch = pitch, loop = loop });
        rig.Step();

        rig.Audio.Play(AudioClips.Chest, oneShot: true);
        rig.Audio.Play(AudioClips.Chest, oneShot: false);
        rig.Step();

        Assert.Empty(rig.Started);
        // Two plays give two warnings: both kinds of play report, and a repeat is not suppressed.
        Assert.Equal(missing ? [OBJECT_NAME + " sound is missing", OBJECT_NAME + " sound is missing"] : [], log.Warnings);
    }

    [Fact]
    public void AnIdentifierBeyondTheEntriesIsReportedMissing()
    {
        using var log = new CapturedLog();
        using var rig = new Rig();
        // Keeps entries 0 to 5, so the case depends on ActivatableCoins having a value of 6 or
        // more. The player must check the range and warn instead of throwing.
        rig.Audio.clips = rig.Audio.clips[..6];
        rig.Audio.Play(AudioClips.ActivatableCoins, oneShot: true);
        Assert.Empty(rig.Started);
        Assert.Equal([OBJECT_NAME + " sound is missing"], log.Warnings);
    }

    [Fact]
    public void WithOneDominoClipThatClipIsAlwaysPlayed()
    {
        using var rig = new Rig(dominoVariants: 1);
        for (int frame = 0; frame < 50; frame++)
        {
            rig.Step();
            // With a single variant the draw has only index 0 to give, and it must stay in range
            // on every frame.
            Assert.Equal(0, rig.Audio.current);
            rig.Audio.Play(AudioClips.Domino, oneShot: true);
        }
        Assert.All(rig.Started, v => Assert.Same(rig.DominoClips[0], v.Clip));
    }

    [Fact]
    public void DominoHitsDrawEveryVariantAndKeepTheEntrysVolumeAndPitch()
    {
        // The entry is authored without a clip; the player fills it from the variants each frame
        // and must leave volume and pitch alone.
        using var rig = new Rig(dominoVariants: 4, author: clips => clips[(int)AudioClips.Domino] = new Audio { name = "Domino", volume = 0.4f, pitch = 1.2f });
        // One hit per frame, since the variant changes with the frame. If the four variants are
        // equally likely, the chance that 100 draws miss one is about 4 × 0.75^100, far below one
        // in a billion.
        for (int frame = 0; frame < 100; frame++)
        {
            rig.Step();
            Assert.Same(rig.DominoClips[rig.Audio.current], rig.ClipOf(AudioClips.Domino));
            rig.Audio.Play(AudioClips.Domino, oneShot: true);
        }
        // Sorting by name restores the array's order only while the numbers have one digit;
        // "Domino 10" would sort before "Domino 2".
        Assert.Equal(rig.DominoClips, rig.Started.Select(v => v.Clip).Distinct().OrderBy(c => c.Name));
        Assert.All(rig.Started, v => Assert.Equal((true, 0.4f, rig.Audio.audioSource), (v.OneShot, v.VolumeScale, v.Source)));
        Audio entry = rig.Audio.clips[(int)AudioClips.Domino];
        Assert.Equal((0.4f, 1.2f), (entry.volume, entry.pitch));
    }

    [Fact]
    public void APlayThatIsNoOneShotMakesTheEntryTheSourcesOwnClip()
    {
        using var rig = new Rig(author: clips =>
        {
            clips[(int)AudioClips.Cannon].volume = 0.8f;
            clips[(int)AudioClips.Cannon].pitch = 1.3f;
            clips[(int)AudioClips.Chest].volume = 0.6f;
        });
        rig.Step();
        AudioSource source = rig.Audio.audioSource;

        rig.Audio.Play(AudioClips.Cannon, oneShot: false);
        Assert.Equal((rig.ClipOf(AudioClips.Cannon), 0.8f, 1.3f, true), (source.Clip, source.Volume, source.Pitch, source.IsPlaying));

        // A one-shot sounds over it, scaled by its own entry, and leaves the source's clip alone.
        rig.Audio.Play(AudioClips.Chest, oneShot: true);
        Assert.Same(rig.ClipOf(AudioClips.Cannon), source.Clip);
        // The one-shot's own 0.6 is multiplied by the 0.8 the cannon left on the source, giving
        // 0.48.
        Assert.Equal(0.6f * 0.8f, rig.System.Playing.Single(v => v.OneShot).Volume, 1e-5f);

        rig.Audio.Play(AudioClips.UI, oneShot: false);
        // The interface sound replaces the cannon, which was the source's own clip, while the
        // chest's one-shot plays on and comes first because it started earlier.
        Assert.Equal([rig.ClipOf(AudioClips.Chest), rig.ClipOf(AudioClips.UI)], rig.System.Playing.Select(v => v.Clip));
        Assert.Equal((rig.ClipOf(AudioClips.UI), 0.5f, 1f), (source.Clip, source.Volume, source.Pitch));
    }

    [Fact]
    public void PlaySoundScriptPlaysItsSoundWhenItsButtonIsClicked()
    {
        PlaySoundScript? clicked = null, bound = null;
        Button? button = null;
        using var rig = new Rig(addMore: obj =>
        {
            // The scripts sit on objects of their own and are given no reference to the player, so
            // they have to find it themselves. The second has no button and is played by a direct
            // call.
            SceneObject buttonObject = obj.Scene!.CreateObject("Confetti Button");
            button = buttonObject.AddComponent<Button>();
            clicked = buttonObject.AddComponent<PlaySoundScript>();
            clicked.id = AudioClips.Confetti;
            clicked.button = button;
            bound = obj.Scene.CreateObject("Chest Lid").AddComponent<PlaySoundScript>();
            bound.id = AudioClips.Chest;
        });
        rig.Step();

        button!.OnPointerClick(new PointerEvent(Vector2.Zero, 0));
        bound!.Play();

        Assert.Equal([rig.ClipOf(AudioClips.Confetti), rig.ClipOf(AudioClips.Chest)], rig.Started.Select(v => v.Clip));
        Assert.All(rig.Started, v => Assert.True(v.OneShot));
    }

    [Fact]
    public void ItsFramesAllocateNothing()
    {
        using var rig = new Rig();
        rig.Step();
        // The player's own frame alone: what the rest of the engine's frame allocates is not its doing.
        MethodInfo onUpdate = typeof(AudioManager).GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // The method is private and found by name, so renaming it breaks this test at run time,
        // not at compile time. A delegate made once is used because invoking through reflection
        // could allocate and spoil the count.
        var frame = (Action)Delegate.CreateDelegate(typeof(Action), rig.Audio, onUpdate);
        rig.Audio.coinPitch = 9f;
        // Runs once outside the measurement so that first-call costs are not counted.
        frame();
        Assert.Equal(0, Allocations.Quietest(() =>
        {
            for (int i = 0; i < 200; i++)
                frame();
        }));
        // Proves the measured frames did real work. One warm-up and 200 measured calls at 1/60 s
        // take off 3.35, so 9 becomes 5.65 and sounds at 5.5. A second measured pass would bring
        // the pitch down to about 2.3 and fail here.
        Assert.Equal(5.5f, rig.Audio.coinsAudioSource.Pitch, 1e-4f);
    }

    [Fact]
    public void TheSoundBankFillsEveryEntryWithCleanDistinctSounds()
    {
        SoundBank.Sounds sounds = SoundBank.Create();

        // The names must match in order as well as content, because entries are looked up by the
        // identifier's numeric value.
        Assert.Equal(Enum.GetNames<AudioClips>(), sounds.Clips.Select(e => e.name));
        Assert.All(sounds.Clips, e => Assert.True(e.clip != null && e.volume is > 0 and <= 1 && e.pitch == 1, e.name));
        Assert.True(sounds.DominoClips.Length >= 5);
        Assert.Contains(sounds.Clips[(int)AudioClips.Domino].clip, sounds.DominoClips);

        foreach (AudioClip clip in sounds.Clips.Select(e => e.clip!).Concat(sounds.DominoClips))
        {
            float[] s = clip.Samples;
            Assert.True(clip.SampleRate is 44100 or 22050, clip.Name);
            Assert.True(clip.Length is >= 0.02f and <= 1.5f, $"{clip.Name}: {clip.Length} s");
            float peak = s.Max(MathF.Abs);
            Assert.True(peak is >= 0.3f and <= 0.95f, $"{clip.Name}: peak {peak}");
            // Faded in and out: a step at either end would click.
            Assert.True(Math.Abs(s[0]) < 1e-3f && Math.Abs(s[^1]) < 1e-3f, clip.Name);
        }
        Assert.All(sounds.DominoClips, c => Assert.True(c.Length < 0.12f, c.Name));
        Assert.True(sounds.Clips[(int)AudioClips.UI].clip!.Length < 0.08f);
        for (int a = 0; a < sounds.DominoClips.Length; a++)
            for (int b = a + 1; b < sounds.DominoClips.Length; b++)
                Assert.False(sounds.DominoClips[a].Samples.SequenceEqual(sounds.DominoClips[b].Samples), $"dominoes {a} and {b} are the same");

        // Zero crossings a second follow the pitch the sound sits at: the coin rings high, the cannon booms low.
        Assert.True(CrossingsPerSecond(sounds.Clips[(int)AudioClips.Coin].clip!) > 2000);
        // A steady tone crosses zero twice per cycle, so 400 crossings a second correspond to
        // about 200 Hz, and the coin's 2000 to about 1 kHz.
        Assert.True(CrossingsPerSecond(sounds.Clips[(int)AudioClips.Cannon].clip!) < 400);

        // The bank must come out the same every time, sample for sample, so any randomness in the
        // generator has to be seeded alike on each call.
        SoundBank.Sounds again = SoundBank.Create();
        Assert.All(sounds.Clips.Zip(again.Clips), pair => Assert.Equal(pair.First.clip!.Samples, pair.Second.clip!.Samples));
    }

    [Fact]
    public void ADominoIsADryTickWithoutANoteAndItsVariantsDifferInTimbreAndLoudness()
    {
        AudioClip[] clips = SoundBank.Create().DominoClips;
        var loudness = new List<double>();
        var centroids = new List<double>();
        foreach (AudioClip clip in clips)
        {
            float[] s = clip.Samples;
            // Percussive: nine tenths of the energy within the first 12 ms.
            double total = s.Sum(v => (double)v * v), sum = 0;
            // Ends as the index of the sample at which the running energy reaches 90 % of the
            // total. The full sum exceeds that share, so the loop stops inside the clip. At 44100
            // samples a second the 12 ms limit is 529 samples.
            int n90 = 0;
            while ((sum += (double)s[n90] * s[n90]) < 0.9 * total)
                n90++;
            Assert.True(n90 < 0.012 * clip.SampleRate, $"{clip.Name}: 90 % of its energy takes {n90 * 1000.0 / clip.SampleRate:F1} ms");

            double[] power = PowerSpectrum(s, 4096);
            // Width of one bin: 44100 / 4096 is about 10.8 Hz, or half that at 22050. The spectrum
            // covers the first 4096 samples only, about 93 ms at 44100, whereas the energy total
            // above covers the whole clip.
            double hz = (double)clip.SampleRate / 4096;
            int peak = Array.IndexOf(power, power.Max());
            double all = power.Sum();
            // No note: the strongest 60 Hz of the spectrum hold little of the energy (a ringing tone holds most of it).
            double nearPeak = power.Skip(Math.Max(0, peak - 3)).Take(7).Sum();
            // Seven bins are summed, three on either side of the strongest, spanning about 65 Hz
            // at 44100. For a peak in the lowest three bins the window starts at bin 0 and still
            // takes seven.
            Assert.True(nearPeak / all < 0.15, $"{clip.Name}: {nearPeak / all:P0} of the energy at {peak * hz:F0} Hz");
            // Broad: a crack above 2 kHz and the wood below it both carry real energy.
            double high = power.Where((_, k) => k * hz >= 2000).Sum();
            Assert.InRange(high / all, 0.2, 0.8);
            // The spectral centroid: the mean frequency weighted by power, used as a measure of
            // brightness.
            centroids.Add(power.Select((p, k) => p * k * hz).Sum() / all);
            // Mean power in decibels. Only differences between clips are compared, so the
            // reference level does not matter.
            loudness.Add(10 * Math.Log10(total / s.Length));
        }
        // The same tick, not a scale of notes: the brightness stays close; the loudness spreads over a few decibels.
        Assert.True(centroids.Max() / centroids.Min() < 1.5, string.Join(", ", centroids.Select(c => c.ToString("F0"))));
        // Three decibels mean that the loudest variant has about twice the mean power of the
        // quietest.
        Assert.True(loudness.Max() - loudness.Min() >= 3, string.Join(", ", loudness.Select(l => l.ToString("F1"))));
        // Brightness is sorted into steps of 50 Hz and no two variants may share one: 3010 Hz
        // falls in step 60 and 3040 Hz in step 61.
        Assert.Equal(centroids.Count, centroids.Select(c => Math.Round(c / 50)).Distinct().Count());
    }

    /// <summary>|X(k)|² of the samples zero-padded to <paramref name="size"/>, for k below half the rate.</summary>
    static double[] PowerSpectrum(float[] samples, int size)
    {
        var power = new double[size / 2];
        for (int k = 0; k < power.Length; k++)
        {
            // The angle between neighbouring samples for bin k. Its sine and cosine are computed
            // once and the unit vector (wr, wi) is turned by them at each sample, which avoids two
            // trigonometric calls per sample. Both parts must be updated together from their old
            // values.
            double step = -2 * Math.PI * k / size, cos = Math.Cos(step), sin = Math.Sin(step);
            double wr = 1, wi = 0, re = 0, im = 0;
            // Stopping at the last sample equals padding with zeros, which would add nothing to
            // the sums. Samples beyond size are ignored.
            for (int n = 0; n < samples.Length && n < size; n++)
            {
                re += samples[n] * wr;
                im += samples[n] * wi;
                (wr, wi) = (wr * cos - wi * sin, wr * sin + wi * cos);
            }
            power[k] = re * re + im * im;
        }
        return power;
    }

    static float CrossingsPerSecond(AudioClip clip)
    {
        int crossings = 0;
        // Zero counts as not negative, so a passage from below through an exact 0 to above is one
        // crossing, not two, and a silent clip has none.
        for (int i = 1; i < clip.Samples.Length; i++)
            if (clip.Samples[i - 1] < 0 != clip.Samples[i] < 0)
                crossings++;
        return crossings / clip.Length;
    }
}

/// <summary>The sounds the game's own screens and tiles are wired to play, read from what the whole game played.</summary>
public class GameSoundTests
{
    /// <summary>
    /// Goes through the static instance, so it is valid only once a GameFixture has built the game.
    /// </summary>
    static AudioClip ClipOf(AudioClips id) => AudioManager.instance!.clips[(int)id].clip!;

    /// <summary>
    /// Compares with the clip the entry holds at this moment. The Domino entry changes its clip
    /// from frame to frame, so this count would miss hits played with other variants.
    /// </summary>
    static int Heard(AudioSystem audio, AudioClips id) => audio.Started.Count(v => v.Clip == ClipOf(id));

    [Fact]
    public void TheInterfacesButtonsClickAndTheWinCheersWithItsConfetti()
    {
        using var f = new GameFixture();
        f.Step();
        AudioSystem audio = f.Scene.GetSystem<AudioSystem>()!;
        // Switched on after the first step, so sounds made while the game starts are not counted.
        audio.Recording = true;

        TileCascade.Tests.Services.Clicks.Click(f, "Canvas/Consent/Panel/Accept");
        TileCascade.Tests.Services.Clicks.Click(f, "Canvas/Menu/Shop");
        // The items pop in row by row; the first scheme is owned and takes the press.
        f.StepSeconds(1);
        TileCascade.Tests.Services.Clicks.Click(f, "Canvas/Shop/Panel/Colours/Grid/Scheme");
        TileCascade.Tests.Services.Clicks.Click(f, "Canvas/Shop/Panel/Close");
        TileCascade.Tests.Services.Clicks.Click(f, "Canvas/Menu/Play");
        // One click sound for each of the five presses: accept, shop, scheme, close and play.
        Assert.Equal(5, Heard(audio, AudioClips.UI));
        Assert.True(f.Find("Canvas/Run").ActiveInHierarchy);
        Assert.Equal(0, Heard(audio, AudioClips.Confetti));

        // The win is triggered directly, without playing a level. The count was 0 just before, so
        // the one confetti sound found afterwards belongs to it.
        f.Game.OnWin();
        f.StepSeconds(1.1f);
        Assert.Equal(1, Heard(audio, AudioClips.Confetti));
    }

    /// <summary>A contraption that pays coins for its first tap rings them, once, however often it is tapped.</summary>
    [Theory]
    [InlineData("parts/tap-hammer.yaml")]
    [InlineData("parts/flipper.yaml")]
    public void AContraptionsCoinsRingOnItsFirstTap(string part)
    {
        using var f = new GameFixture();
        f.Step();
        AudioSystem audio = f.Scene.GetSystem<AudioSystem>()!;
        audio.Recording = true;
        // Loads the game's own part file, so the test covers the wiring authored there. The
        // fixture must exist first, because the assets are taken from the live SkinManager.
        var loader = new TileCascade.Engine.Content.ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        SceneObject placed = f.Scene.Instantiate(loader.LoadTemplate(part), new Vector3(0, 0, 300), Quaternion.Identity);
        f.Step();
        // Single throws unless the part holds exactly one Activatable, so a part with several
        // would need another way to pick one.
        Activatable contraption = placed.GetComponentsInChildren<Activatable>().Single();

        contraption.Activate();
        contraption.Activate();
        // Counted without a step in between: the sound must start within the first Activate call,
        // and the second call must add none.
        Assert.Equal(1, Heard(audio, AudioClips.ActivatableCoins));
    }
}
