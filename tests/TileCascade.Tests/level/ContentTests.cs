using TileCascade.Chain;
using TileCascade.Engine.Content;
using TileCascade.Engine.Paths;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Levels;

public class ContentTests
{
    [Fact]
    public void EveryShippedContentFileLoads()
    {
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        Assert.True(content.Curves.Length >= 6);
        Assert.True(content.Uniques.Length >= 14);
        Assert.True(content.Epics.Length >= 6);
        Assert.True(content.PreInteractives.Length >= 10);
        Assert.True(content.Interactives.Length >= 11);
        Assert.True(content.Fillers.Length >= 2);
        // Every file under the content folder, parts included, not only those the levels use.
        var loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        Assert.Empty(loader.Validate());
    }

    [Fact]
    public void EachTileSaysWhatKindItIsAndKeepsToItsFolder()
    {
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        (SceneObject[] Tiles, string Kind)[] folders =
        [
            (content.Curves, "Curve"), (content.Uniques, "Unique"), (content.Epics, "Epic"),
            (content.PreInteractives, "Pre"), (content.Interactives, "Interactive"), (content.Fillers, "Filler"),
        ];
        foreach ((SceneObject[] tiles, string kind) in folders)
            Assert.All(tiles, t => Assert.Equal(kind, t.GetComponent<TemplateInfo>()!.Tags["kind"]));
        // Each tile's idea, in a sentence of its own.
        string[] notes = [.. folders.SelectMany(k => k.Tiles).Select(t => t.GetComponent<TemplateInfo>()!.Tags.GetValueOrDefault("note") ?? "")];
        Assert.DoesNotContain("", notes);
        Assert.Equal(notes.Length, notes.Distinct().Count());
    }

    [Fact]
    public void EveryChainThatMeetsATileEdgeMeetsItStraightOnTheMiddleLine()
    {
        // Any tile may follow any other: a chain leaving at an angle, or stopping short, strikes the
        // next tile's first domino too weakly to go on.
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        var faults = new List<string>();
        foreach (SceneObject tile in content.Curves.Concat(content.Uniques).Concat(content.Epics).Concat(content.PreInteractives).Concat(content.Fillers))
        {
            float half = tile.GetComponent<TemplateInfo>()!.Tags["kind"] switch { "Epic" => 20, "Filler" => 5, _ => 10 };
            foreach (PathCreator chain in tile.GetComponentsInChildren<PathCreator>(includeInactive: true))
            {
                var path = new BezierPath(chain.anchors);
                string name = $"{tile.Name}/{chain.Object.Name}";
                if (chain.anchors[0].Z < -half + 0.5f && (chain.anchors[0] != new Vector3(0, 0, -half + 0.25f) || MathF.Abs(path.GetDirectionAtDistance(0).X) > 0.1f))
                    faults.Add($"{name} does not begin straight at z {-half + 0.25f} ({path.GetDirectionAtDistance(0).X:0.00})");
                if (chain.anchors[^1].Z > half - 0.5f && (chain.anchors[^1] != new Vector3(0, 0, half) || MathF.Abs(path.GetDirectionAtDistance(path.Length).X) > 0.1f))
                    faults.Add($"{name} does not run straight to the far edge at z {half} ({path.GetDirectionAtDistance(path.Length).X:0.00})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void OnlyWhatThePlayerCanTapIsTapYellow()
    {
        // "Tap the yellow gate": yellow means tap me, so a yellow obstacle reads as a control. A
        // yellow part belongs to a contraption that has a tap zone of its own (a part below the tile).
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        var faults = new List<string>();
        foreach (SceneObject tile in content.Curves.Concat(content.Uniques).Concat(content.Epics).Concat(content.PreInteractives).Concat(content.Interactives).Concat(content.Fillers).Append(content.Finish).Append(content.End))
        {
            foreach (MeshRenderer renderer in tile.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.Material?.Name != "yellow")
                    continue;
                bool tapped = false;
                for (SceneObject? part = renderer.Object; part != null && part != tile && !tapped; part = part.Parent)
                    tapped = part.GetComponentsInChildren<Activatable>(includeInactive: true).Any(a => a.Object.Layer == GameScene.TAPPABLE_LAYER);
                if (!tapped)
                    faults.Add(renderer.Object.PathName);
            }
        }
        Assert.True(faults.Count == 0, "yellow but nothing to tap: " + string.Join(", ", faults));
    }

    [Fact]
    public void NoChainIsAWholeNumberOfSpacingsLong()
    {
        // A domino stands every spacing from a chain's start while still short of its length: on a
        // chain exactly k spacings long the last one is there or not by the rounding of the length,
        // which differs with where the tile lies in the level, and a chain that hands on to the next
        // one then stops a domino short, a gap too wide to cross.
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        var faults = new List<string>();
        foreach (SceneObject tile in content.Curves.Concat(content.Uniques).Concat(content.Epics).Concat(content.PreInteractives).Concat(content.Interactives).Concat(content.Fillers))
        {
            foreach (PathPlacer placer in tile.GetComponentsInChildren<PathPlacer>(includeInactive: true))
            {
                float length = new BezierPath(placer.pathCreator!.anchors).Length;
                float spacings = length / placer.spacing;
                if (MathF.Abs(spacings - MathF.Round(spacings)) < 0.02f)
                    faults.Add($"{tile.Name}/{placer.Object.Name}: {length:0.000} long");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// A retry from a checkpoint puts the restart hammer on the middle line just behind it, where it
    /// swings forward into the dominoes half a unit either side of the checkpoint: a laid chain must
    /// run straight along the middle line there, or the hammer swings at nothing.
    /// </summary>
    [Fact]
    public void EveryCheckpointStandsWhereAChainRunsStraightAlongTheMiddleLine()
    {
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        var faults = new List<string>();
        foreach (SceneObject tile in content.Curves.Concat(content.Uniques).Concat(content.Epics).Concat(content.PreInteractives).Concat(content.Interactives).Concat(content.Fillers))
        {
            foreach (SceneObject checkpoint in tile.GetComponentsInChildren<TileCascade.Engine.Physics.BoxCollider>(includeInactive: true)
                .Select(b => b.Object).Where(o => o.Layer == FocusFinder.CHECKPOINT_LAYER))
            {
                float z = tile.InverseTransformPoint(checkpoint.Position).Z;
                // Every tenth of a unit from half a unit before the checkpoint to half a unit after.
                bool Straight(PathCreator chain)
                {
                    var path = new BezierPath(chain.anchors);
                    Vector3 offset = tile.InverseTransformPoint(chain.Object.Position);
                    bool[] met = new bool[11];
                    for (float s = 0; s <= path.Length; s += 0.02f)
                    {
                        Vector3 p = path.GetPointAtDistance(s) + offset;
                        int at = (int)MathF.Round((p.Z - (z - 0.5f)) * 10);
                        if (at is >= 0 and <= 10 && MathF.Abs(p.X) < 0.15f && path.GetDirectionAtDistance(s).Z > 0.99f)
                            met[at] = true;
                    }
                    return met.All(m => m);
                }
                if (!tile.GetComponentsInChildren<PathCreator>(includeInactive: true).Any(Straight))
                    faults.Add($"{tile.Name}: no chain runs straight along the middle line at the checkpoint at z {z}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void ABrokenFileStopsTheStartNamingTheFileTheObjectAndTheProblem()
    {
        string root = Path.Combine(Path.GetTempPath(), "tile-cascade-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDirectory(GameContent.DefaultRoot, root);
            File.WriteAllText(Path.Combine(root, "tiles/pre/straight.yaml"), """
                name: Straight
                tags: { kind: Pre }
                objects:
                  - name: Ground
                    components:
                      BoxColider: { Size: [8, 1, 20] }
                """);
            using var f = new GameFixture(sandbox: true);
            var e = Assert.Throws<ContentException>(() => GameContent.Load(root, SkinManager.instance!));
            Assert.Contains("tiles/pre/straight.yaml:6", e.Message);
            Assert.Contains("Straight/Ground", e.Message);
            Assert.Contains("BoxColider", e.Message);
            Assert.Contains("BoxCollider", e.Message); // the suggestion
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheScreensAreContentFilesAndABrokenOneStopsTheStartAtItsPlace()
    {
        using (var f = new GameFixture())
        {
            GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
            Assert.Equal("screens/menu.yaml", content.Screens.Menu.GetComponent<TemplateInfo>()!.Source);
            // What the window shows is what the file says.
            Assert.Equal("PLAY", f.Find("Canvas/Menu/Play/Caption").GetComponent<Label>()!.Text);
            Assert.Equal(new Vector2(250, 86), f.Find("Canvas/Menu/Play").GetComponent<RectTransform>()!.SizeDelta);
        }

        string root = Path.Combine(Path.GetTempPath(), "tile-cascade-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDirectory(GameContent.DefaultRoot, root);
            string menu = Path.Combine(root, "screens/menu.yaml");
            string text = File.ReadAllText(menu);
            // A setting misspelt, and a number that is not one.
            string broken = text
                .Replace("AnchoredPosition: [0, 40], SizeDelta: [250, 86]", "AnchoredPostion: [0, 40], SizeDelta: [250, 86]")
                .Replace("Text: PLAY, FontSize: 46", "Text: PLAY, FontSize: big");
            File.WriteAllText(menu, broken);
            string Place(string token)
            {
                int at = broken.IndexOf(token, StringComparison.Ordinal);
                Assert.True(at >= 0, token);
                int line = broken.AsSpan(0, at).Count('\n') + 1;
                return $"screens/menu.yaml:{line}:{at - broken.LastIndexOf('\n', at)}: ";
            }

            using var f = new GameFixture(sandbox: true);
            var e = Assert.Throws<ContentException>(() => GameContent.Load(root, SkinManager.instance!));
            Assert.Equal(2, e.Errors.Count);
            Assert.Contains(Place("AnchoredPostion") + "Menu/Play, RectTransform.AnchoredPostion: RectTransform has no setting 'AnchoredPostion' (did you mean 'AnchoredPosition'?)", e.Message);
            Assert.Contains(Place("big") + "Menu/Play/Caption, Label.FontSize: expected a number, found 'big'", e.Message);

            // A sound file, but without a control the game binds: the start stops naming it too.
            File.WriteAllText(menu, text.Replace("- name: Play\n", "- name: Start\n"));
            GameContent renamed = GameContent.Load(root, SkinManager.instance!);
            using var scene = new Scene();
            var missing = Assert.Throws<ContentException>(() =>
            {
                using (scene.BeginBuild())
                    GameScene.BuildScreens(scene, renamed);
            });
            Assert.Equal("1 content error in screens/menu.yaml:\n  screens/menu.yaml: Menu/Play: there is no such object, which the game binds (was it renamed?)", missing.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A tile's order is a whole number of its own: one missing, one not a number and one taken twice are each named, and the start stops.</summary>
    [Fact]
    public void ATileWithoutAnOrderOfItsOwnStopsTheStartNamingIt()
    {
        string root = Path.Combine(Path.GetTempPath(), "tile-cascade-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyDirectory(GameContent.DefaultRoot, root);
            // Replaces the file's order (with nothing, when null).
            void Order(string file, string? order)
            {
                string path = Path.Combine(root, file);
                string text = File.ReadAllText(path);
                string changed = System.Text.RegularExpressions.Regex.Replace(text, @"order: \d+, ", order == null ? "" : $"order: {order}, ");
                Assert.NotEqual(text, changed);
                File.WriteAllText(path, changed);
            }
            Order("tiles/interactive/wall.yaml", null);
            Order("tiles/interactive/gate.yaml", "first");
            Order("tiles/curve/spiral.yaml", "40");
            Order("tiles/curve/weave.yaml", "40");
            using var f = new GameFixture(sandbox: true);
            var e = Assert.Throws<ContentException>(() => GameContent.Load(root, SkinManager.instance!));
            Assert.Equal(3, e.Errors.Count);
            Assert.Contains("tiles/interactive/wall.yaml: Wall, tags: there is no order tag", e.Message);
            Assert.Contains("tiles/interactive/gate.yaml: Gate, tags: order: 'first' is not a whole number", e.Message);
            // The files are read in their names' order: the second of the two is the one named.
            Assert.Contains("tiles/curve/weave.yaml: Weave, tags: order 40 is also tiles/curve/spiral.yaml's", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
