using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>
/// Says on the lost screen why the chain stopped, as far as the game can tell when the run is lost:
/// the chain's front fell off the track, it stopped at a start pad whose bridge was never drawn, or
/// neither, and nothing reached the finish.
/// </summary>
public sealed class LossCause : Component
{
    public enum Cause { FellOff, NoBridge, NotReached }

    /// <summary>
    /// How near the front must have stopped to an undrawn pad for the gap to be the reason: the chain
    /// before a gap ends half a spacing short of its pad, and its last domino may fall onto the pad.
    /// </summary>
    public const float PAD_REACH = 2f;

    /// <summary>
    /// How far below a struck domino's centre its track may lie: a standing domino's centre is half its
    /// height above the ground, a flat one's half its thickness, so a longer drop means it left the track.
    /// </summary>
    public const float TRACK_DEPTH = 1f;

    static readonly int TrackMask = Layers.Mask(GameScene.GROUND_LAYER, GameScene.START_PAD_LAYER, GameScene.END_PAD_LAYER, GameScene.LEVEL_LAYER);

    public Label? text;

    /// <summary>
    /// Why a chain whose front (the farthest struck domino, or where the run began) stopped at
    /// <paramref name="frontZ"/>, on the track or not, given each start pad's z and whether its bridge
    /// was drawn. A gap is the reason only where the chain stopped at it: one further on was never reached.
    /// </summary>
    public static Cause Of(bool onTrack, float frontZ, IEnumerable<(float Z, bool Drawn)> startPads)
    {
        if (!onTrack)
            return Cause.FellOff;
        foreach ((float z, bool drawn) in startPads)
            if (!drawn && MathF.Abs(z - frontZ) < PAD_REACH)
                return Cause.NoBridge;
        return Cause.NotReached;
    }

    public static string Line(Cause cause) => cause switch
    {
        Cause.FellOff => "The chain fell off the track.",
        Cause.NoBridge => "A gap had no bridge drawn.",
        _ => "Nothing reached the finish.",
    };

    /// <summary>Looks at the run as it was lost and sets the line.</summary>
    public void Tell()
    {
        if (text == null)
            return;
        TouchController? touch = Scene.FindComponent<TouchController>();
        var pads = new List<(float, bool)>();
        foreach (Collider pad in Scene.FindComponents<Collider>())
            if (pad.Object.Layer == GameScene.START_PAD_LAYER)
                pads.Add((pad.Object.Position.Z, touch?.HasDrawnFrom(pad.Object) ?? false));
        SceneObject? front = RunProgressBar.StruckFront();
        float frontZ = front?.Position.Z ?? Scene.FindComponent<FollowCamera>()?.target.Z ?? 0f;
        text.Text = Line(Of(front == null || OnTrack(front), frontZ, pads));
    }

    /// <summary>A domino a catch zone took away (it fell through a gap or a pit) or with no track under it has left the track.</summary>
    bool OnTrack(SceneObject body) =>
        body.ActiveSelf && Scene.Physics.Raycast(new Ray(body.Position, -Vector3.UnitY), TRACK_DEPTH, TrackMask, out _);
}
