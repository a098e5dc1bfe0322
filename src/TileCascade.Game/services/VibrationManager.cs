namespace TileCascade;

/// <summary>
/// Haptic feedback. The desktop has no vibrator; its stand-in is <see cref="ScreenBuzz"/>, which
/// trembles the picture for the length of the pulse. The player's vibration switch silences both.
/// </summary>
public sealed class VibrationManager : Component
{
    public static VibrationManager? instance;

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    public static class Vibration
    {
        /// <summary>What plays a pulse: its length in milliseconds and its strength (1 … 255).</summary>
        public static Action<long, int>? Vibrator { get; set; }

        /// <summary>A single pulse; amplitude −1 is full strength. Skipped while the player has switched vibration off.</summary>
        public static void Vibrate(long milliseconds, int amplitude, bool cancel)
        {
            _ = cancel;
            if (SaveManager.Find() is { Vibro: true })
                return;
            int strength = amplitude == -1 ? 255 : Math.Clamp(amplitude, 1, 255);
            Vibrator?.Invoke(milliseconds, strength);
        }
    }
}
