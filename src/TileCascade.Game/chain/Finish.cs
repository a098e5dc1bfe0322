using TileCascade.Engine.Physics;
using TileCascade.Flow;

namespace TileCascade.Chain;

/// <summary>The finish zone: the first thing to enter it wins the run.</summary>
public sealed class Finish : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        Game.instance?.ReportEvent(GameEvents.Win);
        Object.SetActive(false);
    }
}
