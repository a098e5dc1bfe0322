using TileCascade.Chain;
using TileCascade.Flow;

namespace TileCascade.Presentation;

/// <summary>
/// A thin bar during a run showing how far the chain's front (the farthest struck domino) has come
/// from where the run began towards the finish zone. It fills its <see cref="fill"/> from the left.
/// The camera's target would be simpler, but focus points pull it well ahead of the chain.
/// </summary>
public sealed class RunProgressBar : Component
{
    public RectTransform? fill;
    public FollowCamera? follow;

    Finish? finish;
    float startZ;
    float finishZ;
    float front;

    /// <summary>The share of the way from <paramref name="start"/> to <paramref name="end"/> that <paramref name="front"/> has come, 0 … 1; 0 when the finish is not ahead of the start.</summary>
    public static float Progress(float start, float front, float end) =>
        end - start <= 1e-3f ? 0f : Math.Clamp((front - start) / (end - start), 0f, 1f);

    // The run screen opens for each run, after the level (and its finish) is built.
    protected override void OnActivate()
    {
        finish = Scene.FindComponent<Finish>();
        startZ = front = follow?.target.Z ?? 0;
        if (finish != null)
            finishZ = finish.Object.Position.Z;
        Show(0);
    }

    protected override void OnUpdate()
    {
        // The finish switches itself off once something reaches it.
        if (finish == null || follow == null)
            return;
        front = MathF.Max(front, StruckFront()?.Position.Z ?? float.NegativeInfinity);
        Show(finish.Object.ActiveInHierarchy ? Progress(startZ, front, finishZ) : 1f);
    }

    /// <summary>The tiles' own dominoes, of every size.</summary>
    static readonly Pools.PoolType[] Laid = [Pools.PoolType.DominoTemplate, Pools.PoolType.DominoBigTemplate, Pools.PoolType.DominoSmallTemplate];

    /// <summary>The struck domino out of the pools of laid dominoes with the largest z, or null when none is struck.</summary>
    public static SceneObject? StruckFront()
    {
        SceneObject? front = null;
        if (Pools.instance is not { } pools)
            return front;
        foreach (Pools.PoolType kind in Laid)
        {
            foreach (SceneObject domino in pools.pools[(int)kind])
            {
                if (!domino.ActiveInHierarchy || domino.Children.Count == 0)
                    continue;
                SceneObject body = domino.Children[0];
                if (body.Layer == Domino.HIT_LAYER && (front == null || body.Position.Z > front.Position.Z))
                    front = body;
            }
        }
        return front;
    }

    void Show(float progress)
    {
        if (fill != null)
            fill.AnchorMax = new Vector2(progress, 1);
    }
}
