/*
 * Checks the vibration façade, V, both against a simulated Android phone and on the desktop.
 * SimulatedAndroid answers the façade's bridge calls by class and member name, writes down what
 * reaches the vibrator and keeps account of references not yet released. Phone installs one
 * through V.Use, after which a test calls V and compares the recorded calls and log lines. Desktop
 * tests install no phone and watch the V.Vibrator callback or the camera instead. V is static, so
 * each test begins with a scene of its own to hold its state.
 */
using TileCascade.Chain;
using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Services;
using V = TileCascade.Services.VibrationManager.Vibration;

namespace TileCascade.Tests.Services;

/// <summary>
/// An Android phone behind the Java bridge, as far as the vibrator goes: its API level, whether it
/// has a vibrator and amplitude control, the OS's default amplitude. It records what reached the OS
/// (vibrate and cancel calls) and which references are still held.
/// </summary>
sealed class SimulatedAndroid(int apiLevel, bool hasVibrator = true, bool amplitudeControl = true, int osDefaultAmplitude = -1, bool hasActivity = true) : IJavaBridge
{
    /// <summary>
    /// Handed out as PlayerClassName and matched again in GetStatic, so the façade can reach the
    /// activity only by asking the bridge for the name.
    /// </summary>
    public const string PLAYER = "test.player.Runtime";

    /// <summary>
    /// Calls to the vibrator in order, as text, such as "cancel" or "vibrate createOneShot(15,
    /// 255)".
    /// </summary>
    public List<string> Os { get; } = [];
    /// <summary>
    /// Each reference handed out is added and each release removes one, so what remains is what the
    /// façade still owns.
    /// </summary>
    public List<JavaObject> Held { get; } = [];
    /// <summary>
    /// Goes up with each read of SDK_INT, which shows how often the façade initialised itself.
    /// </summary>
    public int VersionReads { get; private set; }

    public bool IsAndroid => true;

    public string PlayerClassName => PLAYER;

    public JavaObject FindClass(string className) => Hold(new JavaObject(className));

    /// <summary>
    /// Names not listed throw, so an unexpected lookup fails the test. Values are boxed and then
    /// cast, so T must be the exact type, int for the numbers.
    /// </summary>
    public T GetStatic<T>(JavaObject javaClass, string field)
    {
        object? value = (javaClass.ClassName, field) switch
        {
            ("android.os.Build$VERSION", "SDK_INT") => Read(apiLevel),
            (PLAYER, "currentActivity") => hasActivity ? Hold(new JavaObject("activity")) : null,
            ("android.os.VibrationEffect", "DEFAULT_AMPLITUDE") => osDefaultAmplitude,
            ("android.os.VibrationEffect", "EFFECT_CLICK") => 0,
            ("android.os.VibrationEffect", "EFFECT_DOUBLE_CLICK") => 1,
            ("android.os.VibrationEffect", "EFFECT_TICK") => 2,
            ("android.os.VibrationEffect", "EFFECT_HEAVY_CLICK") => 5,
            _ => throw new InvalidOperationException($"no static {field} on {javaClass}"),
        };
        return (T)value!;
    }

    /// <summary>
    /// Guards the API levels at which the effect class and its predefined effects appear. The
    /// result is a reference named after the call that made it, so a later vibrate records the
    /// effect with its arguments.
    /// </summary>
    public T CallStatic<T>(JavaObject javaClass, string method, params object[] args)
    {
        Assert.Equal("android.os.VibrationEffect", javaClass.ClassName);
        Assert.True(apiLevel >= 26, "VibrationEffect does not exist before API level 26");
        if (method == "createPredefined")
            Assert.True(apiLevel >= 29, "predefined effects need API level 29");
        return (T)(object)Hold(new JavaObject($"{method}({Describe(args)})"));
    }

    /// <summary>
    /// Asking for amplitude control below API level 26 throws, as the method does not exist there;
    /// the façade must check the level first.
    /// </summary>
    public T Call<T>(JavaObject target, string method, params object[] args)
    {
        object? value = (target.ClassName, method) switch
        {
            ("activity", "getSystemService") when (string)args[0] == "vibrator" => Hold(new JavaObject("vibrator")),
            ("vibrator", "hasVibrator") => hasVibrator,
            ("vibrator", "hasAmplitudeControl") => apiLevel >= 26 ? amplitudeControl : throw new InvalidOperationException("no such method before API level 26"),
            _ => throw new InvalidOperationException($"no {method} on {target}"),
        };
        return (T)value!;
    }

    /// <summary>
    /// Commands go to the vibrator alone, and its reference must still be held, so use after
    /// release fails here.
    /// </summary>
    public void Call(JavaObject target, string method, params object[] args)
    {
        Assert.Equal("vibrator", target.ClassName);
        Assert.Contains(target, Held);
        Os.Add(args.Length == 0 ? method : $"{method} {Describe(args)}");
    }

    /// <summary>
    /// Removing a reference that is not in the list fails, which catches a second release as well
    /// as one that was never handed out.
    /// </summary>
    public void Release(JavaObject reference) => Assert.True(Held.Remove(reference), $"{reference} released twice");

    int Read(int level)
    {
        VersionReads++;
        return level;
    }

    JavaObject Hold(JavaObject o)
    {
        Held.Add(o);
        return o;
    }

    /// <summary>
    /// Arrays are written with spaces and arguments with commas, so a legacy waveform reads "[0 50
    /// 20 50], -1".
    /// </summary>
    static string Describe(object[] args) => string.Join(", ", args.Select(a => a switch
    {
        long[] l => "[" + string.Join(" ", l) + "]",
        int[] i => "[" + string.Join(" ", i) + "]",
        _ => a.ToString(),
    }));
}

public sealed class VibrationTests : IDisposable
{
    readonly MemoryLogSink log = new();
    readonly Log.Listening listening;
    // The façade's state is the scene's: a test without a game of its own uses this one's.
    readonly Scene scene = new();

    public VibrationTests() => listening = Log.Listen(log);

    public void Dispose()
    {
        listening.Dispose();
        scene.Dispose();
    }

    string[] Lines(LogLevel level) => [.. log.Lines.Where(l => l.Level == level).Select(l => l.Message)];

    /// <summary>
    /// Installs a new phone, for which the façade initialises again, even in the middle of a test.
    /// The Warning level lets both info and warning lines through.
    /// </summary>
    static SimulatedAndroid Phone(int api, bool vibrator = true, bool amplitude = true, int osDefault = -1, bool activity = true)
    {
        var phone = new SimulatedAndroid(api, vibrator, amplitude, osDefault, activity);
        V.Use(phone);
        V.LogLevel = V.logLevel.Warning;
        return phone;
    }

    /// <summary>
    /// The columns are API level, amplitude control, requested amplitude and OS default. At level
    /// 25 the amplitude is dropped. From 26 on, negative requests become 255, 300 is clamped to 255
    /// and 0 takes the OS default, so 128 stays and −1 is clamped to 1. Without amplitude control
    /// the pulse is sent at 255, with a warning only when another amplitude was asked for.
    /// </summary>
    [Theory]
    [InlineData(25, true, -1, -1, "vibrate 15", null)]
    [InlineData(25, false, 100, -1, "vibrate 15", null)]
    [InlineData(26, true, -1, -1, "vibrate createOneShot(15, 255)", null)]
    [InlineData(26, true, 300, -1, "vibrate createOneShot(15, 255)", null)]
    [InlineData(26, true, 100, -1, "vibrate createOneShot(15, 100)", null)]
    [InlineData(26, true, 0, 128, "vibrate createOneShot(15, 128)", null)]
    [InlineData(26, true, 0, -1, "vibrate createOneShot(15, 1)", null)] // the OS's own default, −1, clamped
    [InlineData(26, true, -7, -1, "vibrate createOneShot(15, 255)", null)]
    [InlineData(26, false, 100, -1, "vibrate createOneShot(15, 255)", "Vibrate (15, 100, False): Device doesn't have Amplitude Control, but Amplitude was set")]
    [InlineData(26, false, 255, -1, "vibrate createOneShot(15, 255)", null)]
    [InlineData(29, true, 40, -1, "vibrate createOneShot(15, 40)", null)]
    public void APulseTakesThePathOfTheApiLevelWithItsAmplitudeFitted(int api, bool amplitudeControl, int amplitude, int osDefault, string os, string? warning)
    {
        SimulatedAndroid phone = Phone(api, amplitude: amplitudeControl, osDefault: osDefault);
        V.Vibrate(15, amplitude, false);
        Assert.Equal([os], phone.Os);
        // Without an expected warning the list must be empty, so a needless warning fails too.
        Assert.Equal(warning == null ? [] : [warning], Lines(LogLevel.Warning));
        Assert.Contains(api > 25 ? ": Effect called" : ": Legacy called", Lines(LogLevel.Info).Last());
        // Only the vibrator and, from API level 26, the effect class stay held: the effect, the activity and the classes are released.
        Assert.Equal(api > 25 ? ["vibrator", "android.os.VibrationEffect"] : ["vibrator"], phone.Held.Select(h => h.ClassName));
    }

    [Fact]
    public void InitialisationRunsOnceAndTheCancelFlagStopsTheLastPulseFirst()
    {
        SimulatedAndroid phone = Phone(26);
        V.Vibrate(15, -1, false);
        // The true flag puts a cancel before this pulse; the first pulse, sent without it, has
        // none.
        V.Vibrate(20, -1, true);
        Assert.Equal(1, phone.VersionReads);
        Assert.Equal(1, Lines(LogLevel.Info).Count(l => l == "Vibration component initialized"));
        Assert.Equal(["vibrate createOneShot(15, 255)", "cancel", "vibrate createOneShot(20, 255)"], phone.Os);
        Assert.Equal(26, V.GetApiLevel());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // no activity: initialised all the same, with no vibrator
    public void WithoutAVibratorEveryCallEndsWithAWarning(bool vibrator, bool activity)
    {
        SimulatedAndroid phone = Phone(29, vibrator: vibrator, activity: activity);
        V.Vibrate(15, -1, true);
        V.Vibrate([0, 50], null, -1, false);
        V.VibratePredefined(V.PredefinedEffect.EFFECT_CLICK, false);
        // Adds no line of its own: four calls are made but three warnings are expected.
        V.Cancel();
        Assert.Empty(phone.Os);
        Assert.Equal(
            ["Vibrate (15, -1, True): Device doesn't have Vibrator", "Vibrate ((0, 50), (null), -1, False): Device doesn't have Vibrator", "VibratePredefined (0): Device doesn't have Vibrator"],
            Lines(LogLevel.Warning));
        Assert.False(V.HasVibrator());
        // The phone itself has amplitude control, but without a usable vibrator the façade answers
        // no.
        Assert.False(V.HasAmplitudeControl());
    }

    [Fact]
    public void TheVibrationSwitchStopsAPulseBeforeAnythingReachesTheOs()
    {
        using var game = new GameFixture();
        // True means vibration is off: the setting works the opposite way to its name.
        game.Profile.Vibro = true;
        // A phone without a vibrator makes a leak visible: a pulse that got past the switch would
        // log that warning.
        SimulatedAndroid phone = Phone(26, vibrator: false);
        int buzzed = 0;
        V.Vibrator = (_, _) => buzzed++;
        V.Vibrate(15, -1, false);
        V.Vibrate([0, 50, 20, 50], null, -1, false);
        Assert.Empty(phone.Os);
        // The switch is checked before initialisation, so not even the API level is read.
        Assert.Equal(0, phone.VersionReads);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Vibrat", StringComparison.Ordinal));
        Assert.Equal(0, buzzed);
    }

    /// <summary>
    /// One row for each outcome: amplitudes that fit are clamped, 300 to 255 and 0 to 1. Those of
    /// the wrong length, or on a device without amplitude control, are left out with a warning.
    /// Null sends the timings alone, and API level 25 drops the amplitudes silently.
    /// </summary>
    public static TheoryData<int, bool, int[]?, string, string?> Patterns => new()
    {
        { 26, true, [10, 300, 0, 90], "vibrate createWaveform([0 50 20 50], [10 255 1 90], -1)", null },
        { 26, true, [10, 20, 30], "vibrate createWaveform([0 50 20 50], -1)", "Vibrate ((0, 50, 20, 50), (10, 20, 30), -1, False): Length of Amplitudes array is not equal to Pattern array. Amplitudes will be ignored." },
        { 26, false, [10, 20, 30, 40], "vibrate createWaveform([0 50 20 50], -1)", "Vibrate ((0, 50, 20, 50), (10, 20, 30, 40), -1, False): Device doesn't have Amplitude Control, but Amplitudes was set" },
        { 26, true, null, "vibrate createWaveform([0 50 20 50], -1)", null },
        { 25, true, [10, 20, 30, 40], "vibrate [0 50 20 50], -1", null },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void AWaveformPlaysItsAmplitudesOnlyWhenTheyFitAndTheDeviceCanDoThem(int api, bool amplitudeControl, int[]? amplitudes, string os, string? warning)
    {
        SimulatedAndroid phone = Phone(api, amplitude: amplitudeControl);
        // A list of the test's own, because the façade clamps it in place and the check below
        // looks for exactly that.
        List<int>? list = amplitudes?.ToList();
        V.Vibrate([0, 50, 20, 50], list, -1, false);
        Assert.Equal([os], phone.Os);
        Assert.Equal(warning == null ? [] : [warning], Lines(LogLevel.Warning));
        if (os.Contains("[10 255 1 90]", StringComparison.Ordinal))
            Assert.Equal([10, 255, 1, 90], list); // clamped in the caller's own list
    }

    [Fact]
    public void PredefinedEffectsComeFromTheOsFromApiLevel29()
    {
        SimulatedAndroid phone = Phone(29);
        V.Cancel(); // nothing to cancel yet: no vibrator before the first vibration finds it
        V.Vibrate(10, -1, false); // the effect ids are read when the vibrator is found
        // Forgets the pulse that was sent just to initialise the façade.
        phone.Os.Clear();
        V.VibratePredefined(V.PredefinedEffect.EFFECT_HEAVY_CLICK, true);
        Assert.Equal(["cancel", "vibrate createPredefined(5)"], phone.Os);

        // One level below the first with predefined effects, so the request must end in a warning
        // and not even send the cancel.
        SimulatedAndroid older = Phone(28);
        V.VibratePredefined(V.PredefinedEffect.EFFECT_HEAVY_CLICK, true);
        Assert.Empty(older.Os);
        // The 5 read from the first phone must not carry over to the one that replaced it.
        Assert.Equal(0, V.PredefinedEffect.EFFECT_HEAVY_CLICK);
        Assert.Equal("VibratePredefined (0): Device doesn't support Predefined Effects (Api Level >= 29)", Lines(LogLevel.Warning).Last());
    }

    [Theory]
    [InlineData(V.logLevel.Disabled, 0, 0)]
    [InlineData(V.logLevel.Info, 2, 0)]
    [InlineData(V.logLevel.Warning, 2, 1)]
    public void TheLogLevelDecidesWhatIsWritten(V.logLevel level, int infos, int warnings)
    {
        // No amplitude control, so that the amplitude of 100 below causes a warning.
        Phone(26, amplitude: false);
        V.LogLevel = level;
        V.Vibrate(15, 100, false); // initialised (info), amplitude warning, effect called (info)
        Assert.Equal(infos, Lines(LogLevel.Info).Length);
        Assert.Equal(warnings, Lines(LogLevel.Warning).Length);
    }

    /// <summary>
    /// Each piece between commas gives one entry, so a bad piece becomes 0 instead of vanishing,
    /// which would swap the pauses and pulses after it. Spaces are trimmed and negative numbers
    /// become 0. Null gives no entries, while empty text counts as one empty piece.
    /// </summary>
    [Theory]
    [InlineData(null, new long[0])]
    [InlineData("", new long[] { 0 })]
    [InlineData(" 0, 100 , x , -5 ", new long[] { 0, 100, 0, 0 })]
    [InlineData("30,,99999999999", new long[] { 30, 0, 0 })] // an empty piece and one too big for 32 bits
    public void PatternsAreReadFromText(string? text, long[] expected)
    {
        Assert.Equal(expected, V.ParsePattern(text));
    }

    [Fact]
    public void OnTheDesktopAPulseTremblesThePictureAndIsNotInitialised()
    {
        var pulses = new List<(long, int)>();
        // No phone is installed, so pulses come to this callback as a length in milliseconds and a
        // level.
        V.Vibrator = (ms, level) => pulses.Add((ms, level));
        V.LogLevel = V.logLevel.Warning;
        V.Vibrate(15, -1, false);
        V.Vibrate(40, 51, false);
        // The pauses of 100 and 60 are left out and the pulses added up, so one pulse of 50 is
        // reported at 255.
        V.Vibrate([100, 30, 60, 20], null, -1, false); // pulses of 30 and 20
        // Gives no pulse on the desktop, just the fourth of the warnings counted below.
        V.VibratePredefined(V.PredefinedEffect.EFFECT_CLICK, false);
        Assert.Equal([(15L, 255), (40L, 51), (50L, 255)], pulses);
        Assert.All(Lines(LogLevel.Warning), l => Assert.EndsWith(": Not initialized", l));
        Assert.Equal(4, Lines(LogLevel.Warning).Length);
        // The values the façade answers with while it is not initialised.
        Assert.Equal(1, V.GetApiLevel());
        Assert.Equal(255, V.GetDefaultAmplitude());
    }

    [Fact]
    public void ACollectedPickupAndAContraptionsFirstTapEachGiveTheirPulse()
    {
        using var game = new GameFixture(sandbox: true);
        game.StepSeconds(1);
        var pulses = new List<(long, int)>();
        // Set after the first second of play, so that pulses from before it are not collected.
        V.Vibrator = (ms, level) => pulses.Add((ms, level));
        SceneObject floor = game.Scene.CreateObject("Floor");
        // One unit thick and centred half a unit down, which puts its top at height 0, under both
        // pickups.
        floor.AddComponent<TileCascade.Engine.Physics.BoxCollider>().Size = new Vector3(10, 1, 10);
        floor.Position = new Vector3(0, -0.5f, 300);
        // A struck domino dropped through each pickup collects it; a coin gives its short pulse, a key its longer one.
        foreach ((Pools.PoolType pickup, float x) in new[] { (Pools.PoolType.PickableCoin, -2f), (Pools.PoolType.PickableKey, 2f) })
        {
            Pools.instance!.Spawn(pickup, new Vector3(x, 0.6f, 300), Quaternion.Identity, null);
            SceneObject domino = Pools.instance.Spawn(Pools.PoolType.DominoTemplate, new Vector3(x, 2, 300), Quaternion.Identity, null)!;
            game.Step();
            // The layer is what marks the domino as struck.
            domino.Children[0].Layer = Domino.HIT_LAYER;
            game.StepSeconds(1);
        }
        Assert.Equal((1, 1), (game.Profile.RunCoins, game.Profile.RunKeys));
        Activatable tap = game.Find("Sandbox/HammerTap").GetComponent<Activatable>()!;
        tap.Activate();
        // The second tap must add nothing: the expected list holds 12 for the coin, 40 for the key
        // and a single 15 for the tap.
        tap.Activate();
        Assert.Equal([(12L, 255), (40L, 255), (15L, 255)], pulses);
    }

    [Fact]
    public void TheCameraTremblesForAPulseOnlyWhileVibrationIsOn()
    {
        using var game = new GameFixture();
        game.Step();
        SceneObject camera = game.Find("Main Camera");
        // The furthest the camera moves from one frame to the next over five frames; comparing
        // neighbouring frames catches a shake that returns to where it began.
        float Tremble()
        {
            float most = 0;
            for (int i = 0; i < 5; i++)
            {
                Vector3 before = camera.Position;
                game.Step();
                most = MathF.Max(most, Vector3.Distance(before, camera.Position));
            }
            return most;
        }
        game.StepSeconds(2); // let the menu's camera move settle
        // Whatever movement remains without a pulse, so that later readings are judged against it
        // and not against zero.
        float still = Tremble();
        // The setting is inverted: true turns vibration off, so this pulse must leave the camera
        // as still as before.
        game.Profile.Vibro = true;
        V.Vibrate(500, -1, false);
        Assert.True(Tremble() <= still + 0.001f);

        // False turns vibration on, and the same pulse must now move the camera clearly more than
        // the baseline.
        game.Profile.Vibro = false;
        V.Vibrate(500, -1, false);
        float shaking = Tremble();
        Assert.True(shaking > still + 0.01f, $"still {still}, shaking {shaking}");
    }
}
