using TileCascade.Platform;
using TileCascade.Progress;

namespace TileCascade.Services;

/// <summary>
/// Haptic feedback. <see cref="Vibration"/> drives the phone's vibrator through the runtime's Java
/// bridge; the desktop has no vibrator, and its stand-in is <see cref="ScreenBuzz"/>, which trembles
/// the picture for the length of the pulse. The player's vibration switch silences both.
/// </summary>
public sealed class VibrationManager : Component
{
    /// <summary>The single VibrationManager of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static VibrationManager? instance => Scene.Current?.Single<VibrationManager>();

    /// <summary>Pulse lengths in milliseconds, for callers that want a named strength.</summary>
    public enum VibrationType
    {
        Subtle = 20,
        Light = 50,
        Medium = 150,
        Rumble = 500,
    }

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    /// <summary>
    /// The vibrator, found once on first use: the effect interface from API level 26, the plain
    /// durations before it, amplitudes fitted to what the device can do. Everything runs on the main
    /// loop, and what the façade finds and is set to is kept by the scene the code runs in (<see cref="Scene.Current"/>).
    /// </summary>
    public static class Vibration
    {
        // Lower case so that the LogLevel field keeps its name beside it.
#pragma warning disable IDE1006
        public enum logLevel
#pragma warning restore IDE1006
        {
            Disabled = 0,
            Info = 1,
            Warning = 2,
        }

        /// <summary>The vibrator's predefined effects, read from the OS on API level 29 and later.</summary>
        public static class PredefinedEffect
        {
            public static int EFFECT_CLICK => S.effectClick;
            public static int EFFECT_DOUBLE_CLICK => S.effectDoubleClick;
            public static int EFFECT_HEAVY_CLICK => S.effectHeavyClick;
            public static int EFFECT_TICK => S.effectTick;
        }

        const string VERSION_CLASS = "android.os.Build$VERSION";
        const string EFFECT_CLASS = "android.os.VibrationEffect";

        /// <summary>What the façade has found and is set to, as it is before its first use.</summary>
        sealed class State
        {
            public logLevel logLevel = logLevel.Disabled;
            public IJavaBridge bridge = new DesktopBridge();
            public JavaObject? vibrator;
            public JavaObject? vibrationEffectClass;
            public int defaultAmplitude = 255;
            public int apiLevel = 1;
            public bool isInitialized;
            public int effectClick, effectDoubleClick, effectHeavyClick, effectTick;
            public Action<long, int>? standIn;
        }

        static State S => (Scene.Current ?? throw new InvalidOperationException("No scene runs on this thread: the vibrator is the scene's.")).Keep<State>();

        /// <summary>Which diagnostic messages reach the log; none at first.</summary>
        public static logLevel LogLevel
        {
            get => S.logLevel;
            set => S.logLevel = value;
        }

        /// <summary>What plays a pulse where there is no vibrator: its length in milliseconds and its strength (1 … 255).</summary>
        public static Action<long, int>? Vibrator
        {
            get => S.standIn;
            set => S.standIn = value;
        }

        /// <summary>Puts the façade on <paramref name="javaBridge"/>, as it is before its first use.</summary>
        public static void Use(IJavaBridge javaBridge)
        {
            State s = S;
            s.bridge = javaBridge;
            s.vibrator = null;
            s.vibrationEffectClass = null;
            s.defaultAmplitude = 255;
            s.apiLevel = 1;
            s.isInitialized = false;
            s.logLevel = logLevel.Disabled;
            s.effectClick = s.effectDoubleClick = s.effectHeavyClick = s.effectTick = 0;
        }

        public static int GetApiLevel() => S.apiLevel;

        public static int GetDefaultAmplitude() => S.defaultAmplitude;

        public static bool HasVibrator() => HasVibrator(S);

        public static bool HasAmplitudeControl() => HasAmplitudeControl(S);

        public static void Cancel() => Cancel(S);

        static bool HasVibrator(State s) => s.vibrator != null && s.bridge.Call<bool>(s.vibrator, "hasVibrator");

        static bool HasAmplitudeControl(State s) => HasVibrator(s) && s.apiLevel > 25 && s.bridge.Call<bool>(s.vibrator!, "hasAmplitudeControl");

        static void Cancel(State s)
        {
            if (!HasVibrator(s))
                return;
            s.bridge.Call(s.vibrator!, "cancel");
            Write(s, "Cancel (): Called", logLevel.Info);
        }

        /// <summary>A single pulse; amplitude −1 is full strength, 0 the device's default. Skipped while the player has switched vibration off.</summary>
        public static void Vibrate(long milliseconds, int amplitude, bool cancel)
        {
            if (SaveManager.Find() is { Vibro: true })
                return;
            State s = S;
            Initialize(s);
            string Head(int a) => $"Vibrate ({milliseconds}, {a}, {(cancel ? "True" : "False")})";
            if (!s.isInitialized)
            {
                Buzz(s, milliseconds, amplitude);
                Write(s, Head(amplitude) + ": Not initialized", logLevel.Warning);
                return;
            }
            if (!HasVibrator(s))
            {
                Write(s, Head(amplitude) + ": Device doesn't have Vibrator", logLevel.Warning);
                return;
            }
            if (cancel)
                Cancel(s);
            if (s.apiLevel > 25)
            {
                int a = Math.Clamp(amplitude, -1, 255);
                if (a == -1)
                {
                    a = 255;
                }
                else if (a != 255)
                {
                    if (!HasAmplitudeControl(s))
                        Write(s, Head(a) + ": Device doesn't have Amplitude Control, but Amplitude was set", logLevel.Warning);
                    if (a == 0)
                        a = s.defaultAmplitude;
                }
                if (!HasAmplitudeControl(s))
                    a = 255;
                PlayEffect(s, s.bridge.CallStatic<JavaObject>(s.vibrationEffectClass!, "createOneShot", milliseconds, a));
                Write(s, Head(a) + ": Effect called", logLevel.Info);
            }
            else
            {
                s.bridge.Call(s.vibrator!, "vibrate", milliseconds);
                Write(s, Head(amplitude) + ": Legacy called", logLevel.Info);
            }
        }

        /// <summary>
        /// A waveform: delay, pulse, pause, pulse … in milliseconds, with an amplitude per entry or none;
        /// <paramref name="repeat"/> is the index to loop from, −1 to play once. Amplitudes of the right
        /// count are clamped to 1 … 255 in the caller's list.
        /// </summary>
        public static void Vibrate(IReadOnlyList<long> pattern, IList<int>? amplitudes, int repeat, bool cancel)
        {
            if (SaveManager.Find() is { Vibro: true })
                return;
            State s = S;
            Initialize(s);
            string head = $"Vibrate (({string.Join(", ", pattern)}), ({(amplitudes == null ? "null" : string.Join(", ", amplitudes))}), {repeat}, {(cancel ? "True" : "False")})";
            if (!s.isInitialized)
            {
                long pulses = 0;
                for (int i = 1; i < pattern.Count; i += 2)
                    pulses += pattern[i];
                Buzz(s, pulses, -1);
                Write(s, head + ": Not initialized", logLevel.Warning);
                return;
            }
            if (!HasVibrator(s))
            {
                Write(s, head + ": Device doesn't have Vibrator", logLevel.Warning);
                return;
            }
            if (amplitudes != null)
            {
                if (amplitudes.Count == pattern.Count)
                {
                    for (int i = 0; i < amplitudes.Count; i++)
                        amplitudes[i] = Math.Clamp(amplitudes[i], 1, 255);
                }
                else
                {
                    Write(s, head + ": Length of Amplitudes array is not equal to Pattern array. Amplitudes will be ignored.", logLevel.Warning);
                    amplitudes = null;
                }
            }
            if (cancel)
                Cancel(s);
            long[] timings = [.. pattern];
            if (s.apiLevel > 25)
            {
                if (amplitudes != null)
                {
                    if (HasAmplitudeControl(s))
                    {
                        PlayEffect(s, s.bridge.CallStatic<JavaObject>(s.vibrationEffectClass!, "createWaveform", timings, amplitudes.ToArray(), repeat));
                        Write(s, head + ": Effect with amplitudes called", logLevel.Info);
                        return;
                    }
                    Write(s, head + ": Device doesn't have Amplitude Control, but Amplitudes was set", logLevel.Warning);
                }
                PlayEffect(s, s.bridge.CallStatic<JavaObject>(s.vibrationEffectClass!, "createWaveform", timings, repeat));
                Write(s, head + ": Effect called", logLevel.Info);
            }
            else
            {
                s.bridge.Call(s.vibrator!, "vibrate", timings, repeat);
                Write(s, head + ": Legacy called", logLevel.Info);
            }
        }

        /// <summary>One of the OS's <see cref="PredefinedEffect"/>s (API level 29 and later). The vibration switch is not consulted.</summary>
        public static void VibratePredefined(int effectId, bool cancel)
        {
            State s = S;
            string head = $"VibratePredefined ({effectId})";
            Initialize(s);
            if (!s.isInitialized)
            {
                Write(s, head + ": Not initialized", logLevel.Warning);
                return;
            }
            if (!HasVibrator(s))
            {
                Write(s, head + ": Device doesn't have Vibrator", logLevel.Warning);
                return;
            }
            if (s.apiLevel > 28)
            {
                if (cancel)
                    Cancel(s);
                PlayEffect(s, s.bridge.CallStatic<JavaObject>(s.vibrationEffectClass!, "createPredefined", effectId));
                Write(s, head + ": Predefined effect called", logLevel.Info);
            }
            else
            {
                Write(s, head + ": Device doesn't support Predefined Effects (Api Level >= 29)", logLevel.Warning);
            }
        }

        /// <summary>"0, 100, x, -5" → 0, 100, 0, 0: one entry per comma-separated piece, negative and unreadable pieces as 0.</summary>
        public static List<long> ParsePattern(string? text)
        {
            var pattern = new List<long>();
            if (text == null)
                return pattern;
            foreach (string piece in text.Trim().Split(','))
                pattern.Add(int.TryParse(piece.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? Math.Max(v, 0) : 0);
            return pattern;
        }

        /// <summary>Finds the vibrator once, on Android only; off Android nothing happens and the façade stays uninitialised.</summary>
        static void Initialize(State s)
        {
            IJavaBridge bridge = s.bridge;
            if (s.isInitialized || !bridge.IsAndroid)
                return;
            JavaObject version = bridge.FindClass(VERSION_CLASS);
            JavaObject? player = null;
            JavaObject? activity = null;
            try
            {
                s.apiLevel = bridge.GetStatic<int>(version, "SDK_INT");
                player = bridge.FindClass(bridge.PlayerClassName);
                activity = bridge.GetStatic<JavaObject?>(player, "currentActivity");
                if (activity != null)
                {
                    s.vibrator = bridge.Call<JavaObject?>(activity, "getSystemService", "vibrator");
                    if (s.apiLevel > 25)
                    {
                        s.vibrationEffectClass = bridge.FindClass(EFFECT_CLASS);
                        s.defaultAmplitude = Math.Clamp(bridge.GetStatic<int>(s.vibrationEffectClass, "DEFAULT_AMPLITUDE"), 1, 255);
                    }
                    if (s.apiLevel > 28)
                    {
                        s.effectClick = bridge.GetStatic<int>(s.vibrationEffectClass!, "EFFECT_CLICK");
                        s.effectDoubleClick = bridge.GetStatic<int>(s.vibrationEffectClass!, "EFFECT_DOUBLE_CLICK");
                        s.effectHeavyClick = bridge.GetStatic<int>(s.vibrationEffectClass!, "EFFECT_HEAVY_CLICK");
                        s.effectTick = bridge.GetStatic<int>(s.vibrationEffectClass!, "EFFECT_TICK");
                    }
                }
            }
            finally
            {
                // The vibrator and the effect class stay held for as long as the game runs.
                bridge.Release(version);
                if (player != null)
                    bridge.Release(player);
                if (activity != null)
                    bridge.Release(activity);
            }
            Write(s, "Vibration component initialized", logLevel.Info);
            s.isInitialized = true;
        }

        static void PlayEffect(State s, JavaObject effect)
        {
            s.bridge.Call(s.vibrator!, "vibrate", effect);
            s.bridge.Release(effect);
        }

        // Off Android a pulse trembles the picture instead.
        static void Buzz(State s, long milliseconds, int amplitude)
        {
            if (!s.bridge.IsAndroid)
                s.standIn?.Invoke(milliseconds, amplitude == -1 ? 255 : Math.Clamp(amplitude, 1, 255));
        }

        static void Write(State s, string message, logLevel level)
        {
            if (string.IsNullOrEmpty(message))
                return;
            if (level == logLevel.Warning)
            {
                if (s.logLevel == logLevel.Warning)
                    Log.Warning(message);
            }
            else if (s.logLevel is logLevel.Info or logLevel.Warning)
            {
                Log.Info(message);
            }
        }
    }
}
