namespace TileCascade.Services;

/// <summary>Plays an authored vibration: one pulse, or a pattern of pauses and pulses; also when its interface element is pressed.</summary>
public sealed class VibrationController : Component, IPointerDownHandler
{
    /// <summary>Milliseconds: one entry is a pulse; several alternate delay, pulse, pause, pulse …</summary>
    public List<long> duration = [20];

    public void Vibrate()
    {
        if (duration.Count == 1)
            VibrationManager.Vibration.Vibrate(duration[0], -1, false);
        else
            VibrationManager.Vibration.Vibrate(duration, null, -1, false);
    }

    public void OnPointerDown(PointerEvent pointer) => Vibrate();
}
