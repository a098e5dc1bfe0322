using TileCascade.Engine.Physics;

namespace TileCascade.Levels;

/// <summary>Deactivates whatever leaves its trigger; a pooled object so leaving becomes free again.</summary>
public sealed class GarbageCollector : Component
{
    protected override void OnTriggerExit(Collider other) => other.Object.SetActive(false);
}
