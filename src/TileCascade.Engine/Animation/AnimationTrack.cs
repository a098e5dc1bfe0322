namespace TileCascade.Engine.Animation;

/// <summary>
/// One animated number. <see cref="path"/> names a descendant of the animator's object ("" for the
/// object itself); <see cref="property"/> is one of "localPosition.x|y|z", "localEulerAngles.x|y|z",
/// "localScale.x|y|z", "color.r|g|b|a" (the colour of the first <see cref="IColored"/> component there)
/// or "Kind.field", a public float field of the component of that kind (its type's name) there.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public string property = "";
    public AnimationCurve curve = new();
}
