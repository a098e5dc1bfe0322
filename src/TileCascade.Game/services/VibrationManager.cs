namespace TileCascade;

/// <summary>
/// Haptic feedback. <see cref="Vibration"/> drives the phone's vibrator through the runtime's Java
/// bridge; the desktop has no vibrator, and its stand-in is <see cref="ScreenBuzz"/>, which trembles
/// the picture for the length of the pulse. The player's vibration switch silences both.
/// </summary>
public sealed class VibrationManager : Component
{
    public static VibrationManager? instance;

    /// <summary>Pulse lengths in milliseconds, for callers that want a named strength.</summary>
    public enum VibrationType
    {
        Subtle = 20,
        Light = 50,
        Medium = 150,
        Rumble = 500,
    }

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// The vibrator, found once on first use: the effect interface from API level 26, the plain
    /// durations before it, amplitudes fitted to what the device can do. Everything runs on the main loop.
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
            public static int EFFECT_CLICK;
            public static int EFFECT_DOUBLE_CLICK;
            public static int EFFECT_HEAVY_CLICK;
            public static int EFFECT_TICK;
        }

        const string VERSION_CLASS = "android.os.Build$VERSION";
        const string EFFECT_CLASS = "android.os.VibrationEffect";

        /// <summary>Which diagnostic messages reach the log; none at first.</summary>
        public static logLevel LogLevel = logLevel.Disabled;

        static IJavaBridge bridge = new DesktopBridge();
        static JavaObject? vibrator;
        static JavaObject? vibrationEffectClass;
        static int defaultAmplitude = 255;
        static int ApiLevel = 1;
        static bool isInitialized;

        /// <summary>What plays a pulse where there is no vibrator: its length in milliseconds and its strength (1 … 255).</summary>
        public static Action<long, int>? Vibrator { get; set; }

        /// <summary>Puts the façade on <paramref name="javaBridge"/>, as it is before its first use.</summary>
        public static void Use(IJavaBridge javaBridge)
        {
            bridge = javaBridge;
            vibrator = null;
            vibrationEffectClass = null;
            defaultAmplitude = 255;
            ApiLevel = 1;
            isInitialized = false;
            LogLevel = logLevel.Disabled;
            PredefinedEffect.EFFECT_CLICK = PredefinedEffect.EFFECT_DOUBLE_CLICK = PredefinedEffect.EFFECT_HEAVY_CLICK = PredefinedEffect.EFFECT_TICK = 0;
        }

        public static int GetApiLevel() => ApiLevel;

        public static int GetDefaultAmplitude() => defaultAmplitude;

        public static bool HasVibrator() => vibrator != null && bridge.Call<bool>(vibrator, "hasVibrator");

        public static bool HasAmplitudeControl() => HasVibrator() && ApiLevel > 25 && bridge.Call<bool>(vibrator!, "hasAmplitudeControl");

        public static void Cancel()
        {
            if (!HasVibrator())
                return;
            bridge.Call(vibrator!, "cancel");
            Write("Cancel (): Called", logLevel.Info);
        }

        /// <summary>A single pulse; amplitude −1 is full strength, 0 the device's default. Skipped while the player has switched vibration off.</summary>
        public static void Vibrate(long milliseconds, int amplitude, bool cancel)
        {
            if (SaveManager.Find() is { Vibro: true })
                return;
            Initialize();
            string Head(int a) => $"Vibrate ({milliseconds}, {a}, {(cancel ? "True" : "False")})";
            if (!isInitialized)
            {
                Buzz(milliseconds, amplitude);
                Write(Head(amplitude) + ": Not initialized", logLevel.Warning);
                return;
            }
            if (!HasVibrator())
            {
                Write(Head(amplitude) + ": Device doesn't have Vibrator", logLevel.Warning);
                return;
            }
            if (cancel)
                Cancel();
            if (ApiLevel > 25)
            {
                int a = Math.Clamp(amplitude, -1, 255);
                if (a == -1)
                {
                    a = 255;
                }
                else if (a != 255)
                {
                    if (!HasAmplitudeControl())
                        Write(Head(a) + ": Device doesn't have Amplitude Control, but Amplitude was set", logLevel.Warning);
                    if (a == 0)
                        a = defaultAmplitude;
                }
                if (!HasAmplitudeControl())
                    a = 255;
                PlayEffect(bridge.CallStatic<JavaObject>(vibrationEffectClass!, "createOneShot", milliseconds, a));
                Write(Head(a) + ": Effect called", logLevel.Info);
            }
            else
            {
                bridge.Call(vibrator!, "vibrate", milliseconds);
                Write(Head(amplitude) + ": Legacy called", logLevel.Info);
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
            Initialize();
            string head = $"Vibrate (({string.Join(", ", pattern)}), ({(amplitudes == null ? "null" : string.Join(", ", amplitudes))}), {repeat}, {(cancel ? "True" : "False")})";
            if (!isInitialized)
            {
                long pulses = 0;
                for (int i = 1; i < pattern.Count; i += 2)
                    pulses += pattern[i];
                Buzz(pulses, -1);
                Write(head + ": Not initialized", logLevel.Warning);
                return;
            }
            if (!HasVibrator())
            {
                Write(head + ": Device doesn't have Vibrator", logLevel.Warning);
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
                    Write(head + ": Length of Amplitudes array is not equal to Pattern array. Amplitudes will be ignored.", logLevel.Warning);
                    amplitudes = null;
                }
            }
            if (cancel)
                Cancel();
            long[] timings = [.. pattern];
            if (ApiLevel > 25)
            {
                if (amplitudes != null)
                {
                    if (HasAmplitudeControl())
                    {
                        PlayEffect(bridge.CallStatic<JavaObject>(vibrationEffectClass!, "createWaveform", timings, amplitudes.ToArray(), repeat));
                        Write(head + ": Effect with amplitudes called", logLevel.Info);
                        return;
                    }
                    Write(head + ": Device doesn't have Amplitude Control, but Amplitudes was set", logLevel.Warning);
                }
                PlayEffect(bridge.CallStatic<JavaObject>(vibrationEffectClass!, "createWaveform", timings, repeat));
                Write(head + ": Effect called", logLevel.Info);
            }
            else
            {
                bridge.Call(vibrator!, "vibrate", timings, repeat);
                Write(head + ": Legacy called", logLevel.Info);
            }
        }

        /// <summary>One of the OS's <see cref="PredefinedEffect"/>s (API level 29 and later). The vibration switch is not consulted.</summary>
        public static void VibratePredefined(int effectId, bool cancel)
        {
            string head = $"VibratePredefined ({effectId})";
            Initialize();
            if (!isInitialized)
            {
                Write(head + ": Not initialized", logLevel.Warning);
                return;
            }
            if (!HasVibrator())
            {
                Write(head + ": Device doesn't have Vibrator", logLevel.Warning);
                return;
            }
            if (ApiLevel > 28)
            {
                if (cancel)
                    Cancel();
                PlayEffect(bridge.CallStatic<JavaObject>(vibrationEffectClass!, "createPredefined", effectId));
                Write(head + ": Predefined effect called", logLevel.Info);
            }
            else
            {
                Write(head + ": Device doesn't support Predefined Effects (Api Level >= 29)", logLevel.Warning);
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
        static void Initialize()
        {
            if (isInitialized || !bridge.IsAndroid)
                return;
            JavaObject version = bridge.FindClass(VERSION_CLASS);
            JavaObject? player = null;
            JavaObject? activity = null;
            try
            {
                ApiLevel = bridge.GetStatic<int>(version, "SDK_INT");
                player = bridge.FindClass(bridge.PlayerClassName);
                activity = bridge.GetStatic<JavaObject?>(player, "currentActivity");
                if (activity != null)
                {
                    vibrator = bridge.Call<JavaObject?>(activity, "getSystemService", "vibrator");
                    if (ApiLevel > 25)
                    {
                        vibrationEffectClass = bridge.FindClass(EFFECT_CLASS);
                        defaultAmplitude = Math.Clamp(bridge.GetStatic<int>(vibrationEffectClass, "DEFAULT_AMPLITUDE"), 1, 255);
                    }
                    if (ApiLevel > 28)
                    {
                        PredefinedEffect.EFFECT_CLICK = bridge.GetStatic<int>(vibrationEffectClass!, "EFFECT_CLICK");
                        PredefinedEffect.EFFECT_DOUBLE_CLICK = bridge.GetStatic<int>(vibrationEffectClass!, "EFFECT_DOUBLE_CLICK");
                        PredefinedEffect.EFFECT_HEAVY_CLICK = bridge.GetStatic<int>(vibrationEffectClass!, "EFFECT_HEAVY_CLICK");
                        PredefinedEffect.EFFECT_TICK = bridge.GetStatic<int>(vibrationEffectClass!, "EFFECT_TICK");
                    }
                }
            }
            finally
            {
                // The vibrator and the effect class stay held for the life of the process.
                bridge.Release(version);
                if (player != null)
                    bridge.Release(player);
                if (activity != null)
                    bridge.Release(activity);
            }
            Write("Vibration component initialized", logLevel.Info);
            isInitialized = true;
        }

        static void PlayEffect(JavaObject effect)
        {
            bridge.Call(vibrator!, "vibrate", effect);
            bridge.Release(effect);
        }

        // Off Android a pulse trembles the picture instead.
        static void Buzz(long milliseconds, int amplitude)
        {
            if (!bridge.IsAndroid)
                Vibrator?.Invoke(milliseconds, amplitude == -1 ? 255 : Math.Clamp(amplitude, 1, 255));
        }

        static void Write(string message, logLevel level)
        {
            if (string.IsNullOrEmpty(message))
                return;
            if (level == logLevel.Warning)
            {
                if (LogLevel == logLevel.Warning)
                    Log.Warning(message);
            }
            else if (LogLevel is logLevel.Info or logLevel.Warning)
            {
                Log.Info(message);
            }
        }
    }
}
