namespace TileCascade.Presentation;

/// <summary>Hides its own object when a control or an event calls <see cref="Disable"/>.</summary>
public sealed class SceneObjectDisabler : Component
{
    public void Disable() => Object.SetActive(false);
}
