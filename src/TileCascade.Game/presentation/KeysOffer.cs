using TileCascade.Progress;

namespace TileCascade.Presentation;

/// <summary>In the chest room, once the keys have run out, the offer of three more takes the key slots' place.</summary>
public sealed class KeysOffer : Component
{
    public SceneObject? offer;
    public SceneObject? keySlots;

    protected override void OnUpdate()
    {
        bool none = SaveManager.Instance.Keys == 0;
        offer?.SetActive(none);
        keySlots?.SetActive(!none);
    }
}
