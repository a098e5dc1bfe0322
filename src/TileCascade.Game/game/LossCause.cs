using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Presentation;

namespace TileCascade.Flow;

/// <summary>
/// Says on the lost screen why the chain stopped, as far as the game can tell when the run is lost:
/// the chain's front fell off the track; it stopped at a start pad whose bridge was never drawn, or
/// was drawn only once the chain had got there; it stopped on a bridge, at its start, partway or at
/// its end; or none of these, and nothing reached the finish. A run in which no bridge was drawn is
/// not told it came close.
/// </summary>
public sealed class LossCause : Component
{
    public enum Cause { FellOff, NoBridge, TooLate, BridgeStart, BridgeMiddle, BridgeEnd, NotReached }

    /// <summary>
    /// How near the front must have stopped to a start pad for its gap to be the reason: the chain
    /// before a gap ends half a spacing short of its pad, and its last domino may fall onto the pad.
    /// </summary>
    public const float PAD_REACH = 2f;

    /// <summary>
    /// How far below a struck domino's centre its track may lie: a standing domino's centre is half its
    /// height above the ground, a flat one's half its thickness, so a longer drop means it left the track.
    /// </summary>
    public const float TRACK_DEPTH = 1f;

    /// <summary>The title of a run that drew no bridge: the others may say it came close.</summary>
    public const string PLAIN_TITLE = "The chain stopped";

    static readonly int TrackMask = Layers.Mask(GameScene.GROUND_LAYER, GameScene.START_PAD_LAYER, GameScene.END_PAD_LAYER, GameScene.LEVEL_LAYER);

    /// <summary>
    /// A start pad as the run was lost. <paramref name="Bridge"/> is null while its gap has no bridge;
    /// otherwise how many of the bridge's dominoes the chain took, counted from the start up to the
    /// farthest struck, of how many; and whether it was drawn once the chain had reached the pad.
    /// </summary>
    public readonly record struct Gap(float Z, (int Taken, int Count, bool Late)? Bridge = null);

    public Label? text;

    /// <summary>The dialog's title, made plain for a run that drew no bridge.</summary>
    public Label? title;

    /// <summary>
    /// Why a chain whose front (the farthest struck domino laid with the level, or where the run began)
    /// stopped at <paramref name="frontZ"/>, on the track or not, given the level's start pads. A gap is
    /// the reason only where the chain stopped at it: one further on was never reached. On a bridge, a
    /// chain that took no more than the dominoes of the run across the start pad stopped at its start.
    /// </summary>
    public static Cause Of(bool onTrack, float frontZ, IEnumerable<Gap> gaps)
    {
        if (!onTrack)
            return Cause.FellOff;
        Gap? at = null;
        foreach (Gap gap in gaps)
            if (MathF.Abs(gap.Z - frontZ) < PAD_REACH && (at == null || MathF.Abs(gap.Z - frontZ) < MathF.Abs(at.Value.Z - frontZ)))
                at = gap;
        if (at is not Gap stopped)
            return Cause.NotReached;
        if (stopped.Bridge is not (int taken, int count, bool late))
            return Cause.NoBridge;
        if (taken <= StartRunDominoes)
            return late ? Cause.TooLate : Cause.BridgeStart;
        return taken < count ? Cause.BridgeMiddle : Cause.BridgeEnd;
    }

    /// <summary>The dominoes of a bridge's straight run across its start pad.</summary>
    static int StartRunDominoes => (int)(BridgeFit.LEAD / Domino.SPACING) + 1;

    public static string Line(Cause cause) => cause switch
    {
        Cause.FellOff => "The chain fell off the track.",
        Cause.NoBridge => "A gap had no bridge drawn.",
        Cause.TooLate => "The bridge came too late.",
        // Short enough for the line under the title at its full size.
        Cause.BridgeStart => "Stopped at the bridge's start.",
        Cause.BridgeMiddle => "Stopped partway on the bridge.",
        Cause.BridgeEnd => "Stopped at the bridge's end.",
        _ => "Nothing reached the finish.",
    };

    /// <summary>Looks at the run as it was lost and sets the lines.</summary>
    public void Tell()
    {
        TouchController? touch = Scene.FindComponent<TouchController>();
        IReadOnlyList<TouchController.Bridge> bridges = touch?.Bridges ?? [];
        if (title != null && bridges.Count == 0)
            title.Text = PLAIN_TITLE;
        if (text == null)
            return;
        var gaps = new List<Gap>();
        foreach (Collider pad in Scene.FindComponents<Collider>())
        {
            if (pad.Object.Layer != GameScene.START_PAD_LAYER)
                continue;
            TouchController.Bridge? bridge = null;
            foreach (TouchController.Bridge b in bridges)
                if (b.StartPad == pad.Object)
                    bridge = b;
            gaps.Add(new Gap(pad.Object.Position.Z, bridge == null ? null : (Taken(bridge.Dominoes), bridge.Dominoes.Count, bridge.Late)));
        }
        SceneObject? front = RunProgressBar.StruckFront();
        float frontZ = front?.Position.Z ?? Scene.FindComponent<FollowCamera>()?.target.Z ?? 0f;
        text.Text = Line(Of(front == null || OnTrack(front), frontZ, gaps));
    }

    /// <summary>How many of a bridge's dominoes, from its start, lie up to the farthest one struck.</summary>
    static int Taken(IReadOnlyList<SceneObject?> dominoes)
    {
        for (int i = dominoes.Count - 1; i >= 0; i--)
            if (dominoes[i] is SceneObject d && d.ActiveInHierarchy && d.Children.Count > 0 && d.Children[0].Layer == Domino.HIT_LAYER)
                return i + 1;
        return 0;
    }

    /// <summary>A domino a catch zone took away (it fell through a gap or a pit) or with no track under it has left the track.</summary>
    bool OnTrack(SceneObject body) =>
        body.ActiveSelf && Scene.Physics.Raycast(new Ray(body.Position, -Vector3.UnitY), TRACK_DEPTH, TrackMask, out _);
}
