/*
 * Checks TileProof with the shipped wall tile and altered copies of it. Run plays a tile at each
 * rate in TileProof.Rates and returns 0 when it is won, 1 when it is lost and NOT_LOADED when the
 * file has a mistake, while Prove throws for such a file. Results and errors go to separate
 * writers, so a test can show that a file which does not load prints no result. xunit makes an
 * instance for each test, so each has its own directory until Dispose.
 */
using TileCascade.Engine.Content;

namespace TileCascade.Tests.Editor;

public sealed class TileProofTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tile-proof-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Writes a copy of a shipped tile, under the same file name, with each occurrence of line
    /// changed. The assertion comes first because Replace returns the text as it is when nothing
    /// matches, and the test would then run on the intact tile.
    /// </summary>
    string Copy(string tile, string line, string changed)
    {
        string text = File.ReadAllText(Path.Combine(GameContent.DefaultRoot, tile));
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
        // Drops the first word of each line and compares the next two, so what follows the result
        // may vary.
        Assert.Equal(TileProof.Rates.Select(r => $"fps={r} result=won"), lines.Select(l => string.Join(' ', l.Split(' ').Skip(1).Take(2))));

        // The wall moved over the end pad: no stroke reaches it.
        string buried = Copy("tiles/interactive/wall.yaml", "position: [0.5, 0.5, 0]", "position: [0, 0.5, 4.6]");
        output = new StringWriter();
        Assert.Equal(1, TileProof.Run(buried, output, TextWriter.Null));
        lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The broken rule is printed before the rates, and it does not stop them: each rate still
        // reports a loss with its reason.
        Assert.Equal($"tile={buried} rule=\"the end pad EndPad lies inside Wall: a stroke cannot reach it\"", lines[0]);
        Assert.Equal(TileProof.Rates.Length, lines.Count(l => l.Contains(" result=lost ", StringComparison.Ordinal) && l.Contains("reason=\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileThatDoesNotLoadIsNotPlayedAndItsMistakeIsNamedWhereItIs()
    {
        string typo = Copy("tiles/interactive/wall.yaml", "use: parts/end-pad.yaml", "use: parts/endpad.yaml");
        var error = new StringWriter();
        var output = new StringWriter();
        Assert.Equal(TileProof.NOT_LOADED, TileProof.Run(typo, output, error));
        Assert.Equal("", output.ToString());
        Assert.Contains($"{typo}:8:10: Wall/, use: there is no file 'parts/endpad.yaml' (did you mean 'end-pad.yaml'?)", error.ToString());

        // A tile in a kind's folder keeps to it, as at a start.
        string folder = Path.Combine(dir, "tiles", "pre");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(GameContent.DefaultRoot, "tiles/interactive/wall.yaml"), Path.Combine(folder, "wall.yaml"));
        ContentException e = Assert.Throws<ContentException>(() => TileProof.Prove(Path.Combine(folder, "wall.yaml")));
        Assert.Contains("kind: Interactive does not match its folder, whose files are kind: Pre", e.Message);
    }
}
