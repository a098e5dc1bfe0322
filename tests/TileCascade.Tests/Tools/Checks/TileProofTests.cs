/*
 * Checks that a tile file can be proved playable, by running the proof on a shipped tile, on
 * spoiled copies of it and on a tile built through the editor session. Copy takes a shipped file,
 * changes one piece of text and puts the result in a temporary folder, so the game's own content
 * is only read. The runs are judged by their status and printed lines, while Prove hands back a
 * proof or throws. The editor test must end its game fixture before it asks for a proof.
 */
using TileCascade.Editor;
using TileCascade.Engine.Content;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;
using TileCascade.Tests.Editor;
using TileCascade.Tools.Checks;

namespace TileCascade.Tests.Tools.Checks;

public sealed class TileProofTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own, deleted with its
    /// contents in Dispose.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("tile-proof-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Copy(string tile, string line, string changed)
    {
        string text = File.ReadAllText(Path.Combine(GameContent.DefaultRoot, tile));
        // Replace leaves the text as it is when nothing matches, so without this check an edited
        // wall.yaml could turn a spoiled copy into a plain one.
        Assert.Contains(line, text);
        string path = Path.Combine(dir, Path.GetFileName(tile));
        File.WriteAllText(path, text.Replace(line, changed));
        return path;
    }

    [Fact]
    public void AShippedTileIsProvedAtEveryRateAndItsEndPadInsideAWallIsRefusedWithItsReason()
    {
        var output = new StringWriter();
        Assert.Equal(0, TileProof.Run(Path.Combine(GameContent.DefaultRoot, "tiles/interactive/wall.yaml"), output, TextWriter.Null));
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first field of a line is skipped and the next two compared, which pins one winning
        // line for each rate, in the order of Rates.
        Assert.Equal(TileProof.Rates.Select(r => $"fps={r} result=won"), lines.Select(l => string.Join(' ', l.Split(' ').Skip(1).Take(2))));

        // The wall moved over the end pad: no stroke reaches it.
        string buried = Copy("tiles/interactive/wall.yaml", "position: [0.5, 0.5, 0]", "position: [0, 0.5, 4.6]");
        output = new StringWriter();
        Assert.Equal(1, TileProof.Run(buried, output, TextWriter.Null));
        lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The broken rule comes first, ahead of the lines for the rates; the tile is still played,
        // and each rate reports its loss with a reason.
        Assert.Equal($"tile={buried} rule=\"the end pad EndPad lies inside Wall: a stroke cannot reach it\"", lines[0]);
        Assert.Equal(TileProof.Rates.Length, lines.Count(l => l.Contains(" result=lost ", StringComparison.Ordinal) && l.Contains("reason=\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileThatDoesNotLoadIsNotPlayedAndItsMistakeIsNamedWhereItIs()
    {
        string typo = Copy("tiles/interactive/wall.yaml", "use: parts/end-pad.yaml", "use: parts/endpad.yaml");
        var error = new StringWriter();
        var output = new StringWriter();
        // A load failure has a status of its own and leaves the output empty: the message goes to
        // the error writer, with the line and column of the mistake (8:10).
        Assert.Equal(TileProof.NOT_LOADED, TileProof.Run(typo, output, error));
        Assert.Equal("", output.ToString());
        Assert.Contains($"{typo}:8:10: Wall/, use: there is no file 'parts/endpad.yaml' (did you mean 'end-pad.yaml'?)", error.ToString());

        // A tile in a kind's folder keeps to it, as at a start.
        string folder = Path.Combine(dir, "tiles", "pre");
        // The copy is unchanged and only its folder is wrong: an Interactive tile under tiles/pre.
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(GameContent.DefaultRoot, "tiles/interactive/wall.yaml"), Path.Combine(folder, "wall.yaml"));
        ContentException e = Assert.Throws<ContentException>(() => TileProof.Prove(Path.Combine(folder, "wall.yaml")));
        Assert.Contains("kind: Interactive does not match its folder, whose files are kind: Pre", e.Message);
    }

    [Fact]
    public void ABridgeTileMadeFromAnEmptyFileWithTheFingersWayIsProvedAndSaved()
    {
        string path = Path.Combine(dir, "hedge.yaml");
        File.WriteAllText(path, "");
        // The session reads the game's materials; the proof makes games of its own, one at a time, so this one ends first.
        var fixture = new GameFixture(sandbox: true);
        var loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        var session = EditSession.Open(path, loader, TilePalette.Load(loader));
        session.SetKind(LevelSpawner.Type.Interactive);
        Assert.Contains("{ use: parts/platform-10.yaml }", session.Text);
        // The order the new tile had among the pre-interactives would be another bridge tile's.
        string[] taken = [.. Directory.GetFiles(Path.Combine(GameContent.DefaultRoot, "tiles", "interactive")).Select(f => loader.LoadFile(f).GetComponent<TemplateInfo>()!.Tags["order"])];
        Assert.DoesNotContain(session.Document.Tag("order"), taken);
        int start = session.Place("parts/start-pad.yaml", new Vector3(0, 0, -4.75f));
        session.Place("parts/end-pad.yaml", new Vector3(0, 0, 4.75f));
        int wall = session.Place("parts/wall.yaml", new Vector3(-0.5f, 0, 0));
        Assert.True(session.Scale(wall, new Vector3(4, 0, 0)));
        Assert.Contains(session.Marks, m => m.Entry == start && m.Text.Contains("carries no BridgeHint", StringComparison.Ordinal));

        // Round the wall's right end, as a finger would draw it.
        Vector3[] stroke = [.. Enumerable.Range(0, 60).Select(i => new Vector3(3f * MathF.Sin(i / 59f * MathF.PI), 0, -4.75f + i * 9.5f / 59))];
        session.DrawHint(start, stroke);
        IReadOnlyList<Vector3> way = session.HintPoints(start);
        // The hint is not the raw stroke: it leaves the pad straight, in steps of 0.6, where the
        // stroke near z = -4.1 is already at about x = 0.63.
        Assert.Equal([new(0, 0.01f, -4.75f), new(0, 0.01f, -4.15f), new(0, 0.01f, -3.55f)], way.Take(3));
        Assert.Equal(new Vector3(0, 0.01f, 4.75f), way[^1]);
        Assert.Contains(way, p => p.X > 2.5f);
        // The mark about the missing BridgeHint has gone, and the new way has raised no other.
        Assert.Empty(session.Marks);

        session.Save();
        // Loading the saved file must give the same template as the one held in the session, so
        // the proof below plays what was edited.
        Assert.Equal(TemplateDump.Of(session.Tile!), TemplateDump.Of(loader.LoadFile(path)));
        fixture.Dispose();
        TileProof.Proof proof = TileProof.Prove(path);
        Assert.True(proof.Proved, string.Join("\n", proof.Rates));
    }

}
