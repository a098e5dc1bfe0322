namespace TileCascade.Platform;

/// <summary>
/// The social service as the desktop has it: it initialises at once, reports itself initialised and
/// records each app activation (in the analytics log).
/// </summary>
public sealed class SocialService : SceneSystem
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    /// <summary>Initialises and then calls <paramref name="onInitialized"/>, as the service's completion callback would.</summary>
    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
        Activations++;
        Scene.GetSystem<Analytics>()?.ServiceEvent("social", "app_activated");
    }
}
