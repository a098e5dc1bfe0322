using TileCascade.Engine.Content;

namespace TileCascade.Editor;

/// <summary>The parts a tile may be made of: every file in the content's parts/ folder, as it stands when the editor opens.</summary>
public sealed class TilePalette
{
    public const string FOLDER = "parts";

    /// <summary>One part: its path as a use: names it, its template, and whether it may be scaled (a shape sized by its scale: a wall, a pillar, a zone).</summary>
    public sealed record Part(string Path, SceneObject Template, bool Scalable)
    {
        public string Name => Template.Name;
    }

    TilePalette(List<Part> parts) => Parts = parts;

    public IReadOnlyList<Part> Parts { get; }

    static readonly int[] ShapeLayers = [GameScene.OBSTACLE_LAYER, GameScene.LEVEL_LAYER, GameScene.ZONE_LAYER, GameScene.GROUND_LAYER];

    public static TilePalette Load(ContentLoader loader)
    {
        var parts = new List<Part>();
        foreach (SceneObject template in loader.LoadFolder(FOLDER))
        {
            string path = template.GetComponent<TemplateInfo>()!.Source;
            // A part whose root is one solid or trigger shape is sized by scaling it; a contraption, a pad or a pickup keeps its size.
            bool scalable = template.Children.Count <= 1 && ShapeLayers.Contains(template.Layer) && template.GetComponent<Engine.Physics.BoxCollider>() != null;
            parts.Add(new Part(path, template, scalable));
        }
        return new TilePalette(parts);
    }

    public Part? Find(string path) => Parts.FirstOrDefault(p => p.Path == path);
}
