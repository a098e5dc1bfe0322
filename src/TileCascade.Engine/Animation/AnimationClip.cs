namespace TileCascade.Engine.Animation;

/// <summary>
/// Recorded motion: tracks that each drive one number of an object (a coordinate of its local
/// position, angle or scale, or a channel of a colour) over time.
/// </summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "";
    public bool loop;
    public List<AnimationTrack> tracks = [];

    /// <summary>The time of the latest key of any track.</summary>
    public float Length
    {
        get
        {
            float length = 0;
            foreach (AnimationTrack t in tracks)
                if (t.curve.keys.Length > 0)
                    length = MathF.Max(length, t.curve.keys[^1].Time);
            return length;
        }
    }
}
