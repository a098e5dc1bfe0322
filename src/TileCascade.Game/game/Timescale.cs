namespace TileCascade.Flow;

/// <summary>Sets the game's time scale from a value (bound to interface events and callback lists).</summary>
public sealed class Timescale : Component
{
    public float timeScale = 1f;

    public void SetTimescale(float ts)
    {
        timeScale = ts;
        Time.TimeScale = ts;
    }
}
