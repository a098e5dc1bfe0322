using TileCascade.Engine.Content;

namespace TileCascade.Editor;

/// <summary>
/// The tile editor's interface, read from content/screens/editor.yaml like the game's screens, in a
/// scene of its own so that it never meets the game the editor shows the tile in. The host feeds it
/// the pointer and draws it; it binds the bar's buttons by name and writes what the editor says.
/// </summary>
public sealed class EditorScreen : IDisposable
{
    public const string FILE = "screens/editor.yaml";
    public const string PART_FILE = "screens/items/editor-part.yaml";

    /// <summary>The bar's buttons, by the names the file gives them.</summary>
    public static readonly string[] Commands = ["View", "Grid", "Undo", "Redo", "Chain", "Kind", "Note", "Play", "Prove", "Save"];

    const float ROW = 22f;

    readonly SceneObject root;
    readonly Label info, message;
    readonly List<Button> rows = [];

    /// <exception cref="ContentException">The screen's file is broken, or lacks an object the editor binds (named).</exception>
    public EditorScreen(ContentLoader loader, IReadOnlyList<string> parts, Action<string> command, Action<int> pick)
    {
        Scene = new Scene();
        root = Scene.Instantiate(loader.LoadTemplate(FILE));
        SceneObject item = loader.LoadTemplate(PART_FILE);
        foreach (string name in Commands)
            Find<Button>("Bar/" + name).OnClick.Add(() => command(name));
        info = Find<Label>("Side/Info");
        message = Find<Label>("Message/Text");
        SceneObject list = root.Find("Palette/Rows") ?? throw Missing("Palette/Rows");
        for (int i = 0; i < parts.Count; i++)
        {
            SceneObject row = Scene.Instantiate(item, list);
            row.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -i * ROW);
            (row.Find("Caption")?.GetComponent<Label>() ?? throw Missing(PART_FILE + ": Caption")).Text = parts[i];
            int index = i;
            Button button = row.GetComponent<Button>() ?? throw Missing(PART_FILE + ": Button");
            button.OnClick.Add(() => pick(index));
            rows.Add(button);
        }
    }

    public Scene Scene { get; }

    /// <summary>Whether the pointer is on the interface (a panel or a button), not on the tile.</summary>
    public bool IsOver(Vector2 screenPoint) => Scene.Ui.Raycast(screenPoint) != null;

    public void Caption(string command, string text) => Find<Label>($"Bar/{command}/Caption").Text = text;

    /// <summary>Greys a command out: it still takes the click, which says why it cannot be done.</summary>
    public void Dim(string command, bool dim) =>
        Find<Image>("Bar/" + command).Color = dim ? new Color(0.3f, 0.32f, 0.38f) : new Color(0.27f, 0.43f, 0.78f);

    /// <summary>Marks the palette's row of the part being placed, or none.</summary>
    public void Picked(int? index)
    {
        for (int i = 0; i < rows.Count; i++)
            rows[i].Object.GetComponent<Image>()!.Color = new Color(0.27f, 0.43f, 0.78f, i == index ? 1f : 0f);
    }

    /// <summary>The right panel's text, with its markup (colours).</summary>
    public string Info { set => info.Text = value; }

    public void Say(string text, bool bad) => message.Text = bad ? $"<color=#ff5f5a>{text}</color>" : text;

    /// <summary>One frame of the interface: the pointer as the window has it, then the pointer's events.</summary>
    public void Step(Vector2 pointer, bool down, float delta, Vector2 screen)
    {
        Scene.ScreenSize = screen;
        Scene.Input.SetMousePosition(pointer);
        Scene.Input.SetMouseButton(0, down);
        Scene.Step(delta);
    }

    T Find<T>(string path) where T : Component =>
        root.Find(path)?.GetComponent<T>() ?? throw Missing($"{path} ({typeof(T).Name})");

    static ContentException Missing(string what) =>
        new([new ContentError(FILE, 0, 0, "Editor", "", "", $"the editor binds {what}, which the screen does not have")]);

    public void Dispose() => Scene.Dispose();
}
