namespace TileCascade;

/// <summary>Key slots that follow the profile's keys each frame: a slot's cover shows while it is not filled.</summary>
public sealed class KeySlots : Component
{
    public Image[] slots = [];

    protected override void OnUpdate()
    {
        int keys = SaveManager.Instance.Keys;
        for (int i = 0; i < slots.Length; i++)
            slots[i].Enabled = i >= keys;
    }
}
