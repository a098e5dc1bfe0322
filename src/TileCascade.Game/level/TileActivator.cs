using TileCascade.Engine.Physics;

namespace TileCascade.Levels;

/// <summary>Wakes a tile's contents: the first thing to enter its trigger activates all its direct children, once.</summary>
public sealed class TileActivator : Component
{
    BoxCollider? boxCollider;

    protected override void OnCreate() => boxCollider = GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (SceneObject child in Object.Children.ToArray())
            child.SetActive(true);
        if (boxCollider != null)
            boxCollider.Enabled = false;
    }
}
