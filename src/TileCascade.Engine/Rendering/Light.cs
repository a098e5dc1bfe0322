namespace TileCascade.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis, with the scene's ambient light.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface whatever its direction.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);

    /// <summary>Whether things in the light cast shadows on what lies behind them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How much of the light a shadow takes away: 0 none, 1 all but the ambient light.</summary>
    public float ShadowStrength { get; set; } = 0.7f;

    protected internal override void OnActivate() => Scene.Lights.Add(this);

    protected internal override void OnDeactivate() => Scene.Lights.Remove(this);
}
