using TileCascade.Progress;

namespace TileCascade.Levels;

/// <summary>
/// Keeps an obstacle looking right at any size: its body's texture keeps its density on a stretched
/// obstacle, and its nine-part outline keeps one edge width whatever the obstacle's x and z scale.
/// The body's material is its own copy, for its texture scale; it takes the colour of the shared
/// one it was copied from again whenever a colour scheme is applied.
/// </summary>
public sealed class ObstacleScaler : Component
{
    public MeshRenderer? crossesRenderer;
    public SpriteRenderer? border;
    public float borderThicknessScale = 5f;

    Material? shared;

    protected override void OnActivate()
    {
        float a = Object.LocalScale.X, b = Object.LocalScale.Z;
        if (crossesRenderer?.Material != null)
        {
            shared ??= crossesRenderer.Material;
            crossesRenderer.Material = shared.Copy();
            crossesRenderer.Material.SetTextureScale(Material.MAIN_TEX, new Vector2(a, b));
            SkinManager.Changed += Recolour;
        }
        var size = new Vector2(a * borderThicknessScale, b * borderThicknessScale);
        if (border != null)
        {
            border.Object.LocalScale = new Vector3(1 / size.X, 1 / size.Y, 0);
            border.Size = size;
        }
    }

    protected override void OnDeactivate() => SkinManager.Changed -= Recolour;

    void Recolour()
    {
        if (shared != null && crossesRenderer?.Material is Material own)
            own.Color = shared.Color;
    }
}
