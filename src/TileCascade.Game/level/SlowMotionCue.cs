using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Flow;

namespace TileCascade.Levels;

/// <summary>
/// Where the first runs slow down: when the chain enters this zone while its tile's bridge is still
/// to be drawn, the tutorial slow motion plays (only until it has completed once, as its own rule
/// says). A bridge drawn early needs no slowing, and nothing would bring the speed back if it
/// slowed: the stroke that ends the slow motion has already been made.
/// </summary>
public sealed class SlowMotionCue : Component
{
    readonly List<SceneObject> startPads = [];
    bool fired;

    protected override void OnFirstFrame()
    {
        startPads.Clear();
        foreach (Collider pad in (Object.Parent ?? Object).GetComponentsInChildren<Collider>(includeInactive: true))
            if (pad.Object.Layer == GameScene.START_PAD_LAYER)
                startPads.Add(pad.Object);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (fired)
            return;
        fired = true;
        TouchController? touch = Scene.FindComponent<TouchController>();
        if (touch != null && startPads.Count > 0 && startPads.TrueForAll(touch.HasDrawnFrom))
            return;
        Scene.FindComponent<SlowdownActivator>()?.Slowdown();
    }
}
