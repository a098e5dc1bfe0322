namespace TileCascade.Presentation;

/// <summary>A table of amounts, each kept within 0 and its own maximum; a <see cref="ResourceType"/> is an index into it.</summary>
public sealed class ResourceManager : Component
{
    /// <summary>The single ResourceManager of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static ResourceManager? instance => Scene.Current?.Single<ResourceManager>();

    [Serializable]
    public sealed class Resource
    {
        public float amount;
        public string name = "";
        public float maxAmount;
    }

    /// <summary>Values are indices into the table; the table's author names them.</summary>
    public enum ResourceType { }

    [NotCopied] internal Resource[] resources = [];

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    public float Get(ResourceType type) => resources[(int)type].amount;

    /// <summary>Adds (or, negative, takes away) within 0 … the maximum; returns how far the amount already stood above its maximum before the change (0 when within it).</summary>
    public float Add(ResourceType type, float addAmount)
    {
        Resource r = resources[(int)type];
        float excess = Math.Max(0, r.amount - r.maxAmount);
        r.amount = Math.Clamp(r.amount + addAmount, 0, r.maxAmount);
        return excess;
    }
}
