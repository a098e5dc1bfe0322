using TileCascade.Chain;

namespace TileCascade.Progress;

/// <summary>
/// The catalogue of colour schemes and costumes, and their application: a scheme recolours the shared
/// materials (so every renderer using them changes at once), the sky and the haze of the camera, and
/// rebuilds the eight-step hit gradient; a costume replaces the domino mesh.
/// </summary>
public sealed class SkinManager : Component
{
    public const int GRADIENT_COUNT = 8;

    // The pads glow faintly in their own colour, so that they read as markings, not as paint.
    const float PAD_GLOW = 0.35f;

    /// <summary>The single SkinManager of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static SkinManager? instance => Scene.Current?.Single<SkinManager>();

    /// <summary>Raised after a colour scheme has been applied: the handlers go with the colour schemes of the scene the code runs in.</summary>
    public static event Action? Changed
    {
        add
        {
            if (instance is SkinManager skins)
                skins.changed += value;
        }
        remove
        {
            if (instance is SkinManager skins)
                skins.changed -= value;
        }
    }

    Action? changed;

    public Skin[] skins = [];
    public Mesh[] costumes = [];
    public Sprite[] costumeIcons = [];

    public Material domino = new("Domino");
    public Material dominoHit = new("DominoHit");
    public Material ledge = new("Ledge");
    public Material floor = new("Floor", Shading.Matte);
    public Material path = new("Path", Shading.Matte);
    public Material hills = new("Hills", Shading.Matte);

    /// <summary>The level's parts' shared materials, by the names the content files give them.</summary>
    public readonly Dictionary<string, Material> props = Skin.PropColors.Materials.ToDictionary(name => name, name => new Material(name));

    /// <summary>The camera whose sky and distance haze take the scheme's.</summary>
    public Camera? view;

    /// <summary>The materials a struck domino runs through, from the scheme's domino colour towards its on-hit colour.</summary>
    public Material?[] OnHitGradientMaterial { get; } = new Material?[GRADIENT_COUNT];

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    /// <summary>Applies the colour scheme <paramref name="id"/>, the profile's selection (which the profile keeps within the catalogue).</summary>
    public void UpdateSkin(int id)
    {
        Skin s = skins[id];
        CreateInterpolateDominoMaterials(s.Domino, s.DominoOnHit);
        domino.SetColor(Material.COLOR, s.Domino);
        dominoHit.SetColor(Material.COLOR, s.DominoOnHit);
        ledge.SetColor(Material.COLOR, s.Ledge);
        floor.SetColor(Material.COLOR, s.Floor);
        domino.SetColor(Material.EMISSION_COLOR, s.Domino);
        dominoHit.SetColor(Material.EMISSION_COLOR, s.DominoOnHit);
        ledge.SetColor(Material.EMISSION_COLOR, s.Ledge);
        path.Color = s.Path;
        hills.Color = s.Hills;
        foreach ((string name, Color color) in s.Props.ByMaterial())
            props[name].Color = color;
        props["startPad"].SetColor(Material.EMISSION_COLOR, (s.Props.StartPad * PAD_GLOW).WithAlpha(1));
        props["endPad"].SetColor(Material.EMISSION_COLOR, (s.Props.EndPad * PAD_GLOW).WithAlpha(1));
        if (view != null)
        {
            view.SkyColor = s.Sky;
            view.ClearColor = s.Horizon;
            view.FogColor = s.Horizon;
        }
        changed?.Invoke();
    }

    /// <summary>Applies the costume <paramref name="id"/>, the profile's selection, to the two domino templates and to every domino already made from them.</summary>
    public void UpdateCostume(int id)
    {
        Mesh mesh = costumes[id % costumes.Length];
        Pools? pools = Pools.instance;
        if (pools == null)
            return;
        foreach (Pools.PoolType kind in (ReadOnlySpan<Pools.PoolType>)[Pools.PoolType.DominoTemplate, Pools.PoolType.DominoAnimatedTemplate])
        {
            if ((int)kind >= pools.poolsInfo.Count)
                continue;
            PoolInfo info = pools.poolsInfo[(int)kind];
            if (info.template is { Children.Count: > 0 } template && template.Children[0].GetComponent<MeshFilter>() is MeshFilter own)
                own.Mesh = mesh;
            if (info.parentTransform == null)
                continue;
            // Each domino's own mesh, on its first child as on the template: not the ring a drawn
            // domino pops up with, which would otherwise take the domino's shape.
            foreach (SceneObject domino in info.parentTransform.Children)
                if (domino.Children.Count > 0 && domino.Children[0].GetComponent<MeshFilter>() is MeshFilter body)
                    body.Mesh = mesh;
        }
    }

    protected override void OnUpdate()
    {
        SaveManager profile = SaveManager.Instance;
        // The selection does not change: the scheme is applied again as it stands.
        if (Input.GetKeyDown(Key.Space))
            UpdateSkin(profile.SkinSelected);
        if (Input.GetKeyDown(Key.S))
            profile.SkinSelected++;
        if (Input.GetKeyDown(Key.D))
            profile.CostumeSelected++;
    }

    void CreateInterpolateDominoMaterials(Color a, Color b)
    {
        for (int i = 0; i < GRADIENT_COUNT; i++)
        {
            Material m = OnHitGradientMaterial[i] ??= domino.Copy();
            m.Color = Color.LerpUnclamped(a, b, i * 0.125f);
            m.SetColor(Material.EMISSION_COLOR, m.Color);
        }
    }
}
