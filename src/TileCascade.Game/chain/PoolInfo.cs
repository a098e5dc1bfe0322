namespace TileCascade.Chain;

/// <summary>One pool of a pool component: what it copies, how many copies it makes up front, and whether clearing it makes fresh ones.</summary>
[Serializable]
public sealed class PoolInfo
{
    public SceneObject? template;
    public int initialSize;

    /// <summary>When set, deactivating the pool destroys its copies and makes <see cref="initialSize"/> fresh ones.</summary>
    public bool reinstantiate;

    /// <summary>The pool's container, the parent of its copies; made by the pool on creation.</summary>
    [NotCopied]
    public SceneObject? parentTransform;
}
