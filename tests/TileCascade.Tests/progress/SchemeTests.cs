using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Progress;

public class SchemeTests
{
    static readonly Skin[] Schemes = Catalogue.Schemes();

    public static TheoryData<string> SchemeNames()
    {
        var data = new TheoryData<string>();
        foreach (Skin s in Schemes)
            data.Add(s.Name);
        return data;
    }

    /// <summary>Relative luminance of an sRGB colour, as the accessibility guidelines define it.</summary>
    static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void TheContrastRatioIsTheGuidelinesOne()
    {
        Assert.Equal(21, Contrast(Color.White, Color.Black), 3);
        Assert.Equal(1, Contrast(Color.Gray, Color.Gray), 6);
        // #777777 on white, the usual example of a grey just short of 4.5 : 1.
        Assert.Equal(4.48, Contrast(Color.FromHex("#777777"), Color.White), 2);
    }

    [Theory]
    [MemberData(nameof(SchemeNames))]
    public void EveryPieceStandsOutFromTheTrackAndTheFloorByLightnessAlone(string name)
    {
        Skin s = Schemes.Single(x => x.Name == name);
        // A struck domino ends on the last step of its gradient, seven eighths of the way.
        Color struck = Color.LerpUnclamped(s.Domino, s.DominoOnHit, (SkinManager.GRADIENT_COUNT - 1) / (float)SkinManager.GRADIENT_COUNT);
        foreach ((string ground, Color under) in (ReadOnlySpan<(string, Color)>)[("track", s.Path), ("floor", s.Floor)])
        {
            foreach ((string piece, Color c) in (ReadOnlySpan<(string, Color)>)[("standing domino", s.Domino), ("struck domino", struck), ("start pad", s.Props.StartPad), ("end pad", s.Props.EndPad)])
            {
                double ratio = Contrast(c, under);
                Assert.True(ratio >= 3, $"{name}: the {piece} against the {ground} is {ratio:0.00} : 1");
            }
        }
        double hit = Contrast(struck, s.Domino);
        Assert.True(hit >= 1.5, $"{name}: a struck domino against a standing one is {hit:0.00} : 1");
    }

    [Fact]
    public void NoPartOfTheSceneTakesTapYellow()
    {
        // The yellow of what the player can tap. The pads are orange and green by name ("from the
        // green pad to the orange one") and are left out.
        Color tap = new(1f, 0.85f, 0.3f);
        foreach (Skin s in Schemes)
        {
            Skin.PropColors p = s.Props;
            Color[] all = [s.Ledge, s.Floor, s.Path, s.Hills, p.Wall, p.Wood, p.Metal, p.Red, p.Blue, p.Green, p.Dark, p.White];
            Assert.All(all, c => Assert.True(Distance(c, tap) > 0.25f, $"{s.Name} uses {c}, close to tap yellow"));
        }

        static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
    }

    [Fact]
    public void ASchemeRecoloursTheWholeSceneButCoinsTapYellowGlassAndTheFinishLine()
    {
        using var f = new GameFixture();
        f.Step();
        LevelSpawner spawner = LevelSpawner.instance!;
        SkinManager skins = SkinManager.instance!;
        Camera camera = f.Scene.MainCamera!;
        Skin night = Schemes[6];
        Assert.Equal("Night", night.Name);
        // Coins and keys stay gold, tap yellow stays the yellow of what can be tapped, and the glass,
        // the finish line's checks, the white ring under a placed domino and the soft dark spot under a
        // standing one go with any scheme.
        string[] fixedLook = ["gold", "yellow", "marker", "glass", "finishLine", "Ring", "Contact"];
        var renderers = new List<MeshRenderer>();
        // The level of each pattern, its pooled pieces and the rest of the scene.
        for (int level = 0; level < 5; level++)
        {
            spawner.SpawnLevel(level);
            f.Profile.SkinSelected = 0;
            f.Step();
            renderers.Clear();
            foreach (SceneObject root in f.Scene.Roots)
                root.GetComponentsInChildren(renderers, includeInactive: true);
            var materials = renderers.Select(r => r.Material).OfType<Material>().ToHashSet();
            Dictionary<Material, Color> before = materials.ToDictionary(m => m, m => m.Color);
            f.Profile.SkinSelected = 6;
            string[] unchanged = [.. materials.Where(m => !fixedLook.Contains(m.Name) && m.Color == before[m]).Select(m => m.Name).Distinct()];
            Assert.True(unchanged.Length == 0, $"level {level}: keep their colour in another scheme: {string.Join(", ", unchanged)}");
            Assert.All(materials.Where(m => fixedLook.Contains(m.Name)), m => Assert.Equal(before[m], m.Color));
        }

        Assert.Equal(night.Path, skins.path.Color);
        Assert.Equal(night.Hills, skins.hills.Color);
        Assert.All(night.Props.ByMaterial(), p => Assert.Equal(p.Color, skins.props[p.Material].Color));
        Assert.Equal((night.Sky, night.Horizon, night.Horizon), (camera.SkyColor, camera.ClearColor, camera.FogColor));
        Assert.True(camera.FogEnd > camera.FogStart, "no haze towards the far end");
    }
}
