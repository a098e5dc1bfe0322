namespace TileCascade;

/// <summary>
/// Keeps an obstacle looking right at any size: its body's texture keeps its density on a stretched
/// obstacle, and its nine-part outline keeps one edge width whatever the obstacle's x and z scale.
/// </summary>
public sealed class ObstacleScaler : Component
{
    public MeshRenderer? crossesRenderer;
    public SpriteRenderer? border;
    public float borderThicknessScale = 5f;

    protected override void OnActivate()
    {
        float a = Object.LocalScale.X, b = Object.LocalScale.Z;
        if (crossesRenderer?.Material != null)
        {
            crossesRenderer.Material = crossesRenderer.Material.Copy();
            crossesRenderer.Material.SetTextureScale(Material.MAIN_TEX, new Vector2(a, b));
        }
        var size = new Vector2(a * borderThicknessScale, b * borderThicknessScale);
        if (border != null)
        {
            border.Object.LocalScale = new Vector3(1 / size.X, 1 / size.Y, 0);
            border.Size = size;
        }
    }
}
