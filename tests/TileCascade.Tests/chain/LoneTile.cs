using TileCascade.Chain;
using TileCascade.Engine.Content;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Chain;

/// <summary>
/// One shipped tile built on its own, far along the sandbox where nothing else is, with its laid
/// dominoes stood up: for the tests of a part where it meets the chain, as the tile uses it.
/// </summary>
sealed class LoneTile : IDisposable
{
    public const float Z = 300;

    public LoneTile(string file)
    {
        F = new GameFixture(sandbox: true);
        F.AcceptWelcome();
        F.Step();
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        SceneObject template = content.Curves.Concat(content.Uniques).Concat(content.Epics).Concat(content.PreInteractives).Concat(content.Interactives)
            .Single(t => t.GetComponent<TemplateInfo>()!.Source == file);
        Tile = F.Scene.Instantiate(template, new Vector3(0, 0, Z), Quaternion.Identity);
        // The laid chains reveal their dominoes at ten units a second.
        F.StepSeconds(2.5f);
    }

    public GameFixture F { get; }

    public SceneObject Tile { get; }

    public SceneObject Find(string path) => Tile.Find(path) ?? throw new InvalidOperationException($"no {path} in {Tile.Name}");

    /// <summary>The body of the domino standing (or lying) nearest the tile's point <paramref name="local"/> on the ground.</summary>
    public SceneObject DominoAt(Vector3 local)
    {
        Vector3 at = Tile.TransformPoint(local);
        return Pools.Dominoes.SelectMany(kind => Pools.instance!.pools[(int)kind])
            .Where(d => d.ActiveInHierarchy && d.Children.Count > 0)
            .Select(d => d.Children[0])
            .MinBy(b => Vector2.Distance(new Vector2(b.Position.X, b.Position.Z), new Vector2(at.X, at.Z)))!;
    }

    /// <summary>Knocks the tile's first domino over, along +z, as the tile before would.</summary>
    public void Knock()
    {
        float half = Tile.GetComponent<TemplateInfo>()!.Tags["kind"] switch { "Epic" => 20f, "Interactive" or "Filler" => 5f, _ => 10f };
        Rigidbody first = DominoAt(new Vector3(0, 0, -half)).GetComponent<Rigidbody>()!;
        first.AddImpulse(new Vector3(0, 0, 0.8f * first.Mass), first.Object.Position + new Vector3(0, 0.35f, 0));
    }

    /// <summary>Whether the domino nearest the tile's point <paramref name="local"/> has fallen.</summary>
    public bool Fallen(Vector3 local) => Domino.IsTilted(DominoAt(local));

    /// <summary>Whether the chain has come to the domino nearest <paramref name="local"/>: it is struck, though it may only lean on what stops it.</summary>
    public bool Struck(Vector3 local) => DominoAt(local).Layer == Domino.HIT_LAYER;

    public void Dispose() => F.Dispose();
}
