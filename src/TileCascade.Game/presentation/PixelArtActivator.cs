using TileCascade.Platform;

namespace TileCascade.Presentation;

/// <summary>
/// A hidden switch on an interface element: every fifth tap turns the pixel-art look on or off. The
/// count has no time limit, and the switch is not kept: each launch starts as the scene says.
/// </summary>
public sealed class PixelArtActivator : Component, IPointerClickHandler
{
    const int clickCountToActivate = 5;

    public PixelArtShaders? shader;

    int clicks;

    public void OnPointerClick(PointerEvent pointer)
    {
        clicks++;
        if (clicks < clickCountToActivate)
            return;
        clicks = 0;
        if (shader == null)
            return;
        shader.isOn = !shader.isOn;
        Scene.GetSystem<Analytics>()?.CustomEvent("pixelart", ("isOn", shader.isOn));
    }
}
