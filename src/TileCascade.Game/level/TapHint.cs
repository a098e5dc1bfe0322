using TileCascade.Engine.Physics;
using TileCascade.Presentation;

namespace TileCascade.Levels;

/// <summary>
/// Says what to tap as the chain comes near a contraption the player must work: its zone reaches
/// back along the chain, and the first thing the chain sets moving into it puts the text up on the
/// run's hint line, which shows each text only the first time it comes in a session.
/// </summary>
public sealed class TapHint : Component
{
    public string text = "";

    bool fired;

    protected override void OnActivate() => fired = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (fired)
            return;
        fired = true;
        Scene.FindComponent<TapHintBoard>()?.Show(text);
    }
}
