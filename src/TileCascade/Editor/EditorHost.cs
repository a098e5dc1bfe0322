/*
 * Runs the tile editor inside the running game. Run opens the window, starts the game, loads the
 * tile into an EditSession and enters Loop. Each turn rebuilds the level if the session's text
 * changed, steps the game, sets the camera, reads input, collects a finished proof and draws the
 * game, the marks over it and the interface on top. The session's text, written to a scratch file,
 * is what the view, Play and Prove all read. Play and Prove start the program again as a separate
 * process; a task waits for the proof, and the loop picks up its result.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TileCascade.Editor;
using TileCascade.Engine;
using TileCascade.Engine.Content;
using TileCascade.Levels;
using TileCascade.Progress;
using RColor = Raylib_cs.Color;

namespace TileCascade.Desktop.Editor;

/// <summary>
/// The tile editor's window: the tile on its platform as the game builds it, seen from above or from
/// the game's camera, the palette of parts, the laid chain's points, the rules it breaks, and Play,
/// Prove and Save. What it does to the tile is the <see cref="EditSession"/>'s; this only reads the
/// mouse and keys and draws.
/// </summary>
public sealed class EditorHost : IDisposable
{
    const int WIDTH = 1200, HEIGHT = 860;
    // The panels' sizes as the editor's screen (content/screens/editor.yaml) lays them out, for the view between them.
    const int PALETTE_W = 190, SIDE_W = 330, BAR_H = 34, ROW_H = 22;
    /// <summary>
    /// Text draws and Measure measures at this one size, so wrapped lines come out as wide as they
    /// were measured.
    /// </summary>
    const float FONT = 17f;
    // How near a chain's point the pointer must be, in pixels, to take it.
    const float HANDLE_REACH = 10f;

    readonly GameApp app;
    readonly DesktopWindow window;
    readonly HostOptions options;
    readonly EditSession session;
    readonly LevelSpawner spawner;
    /// <summary>
    /// The spawner's templates for each kind as they stood before the first draft was installed;
    /// ShowTile puts them back ahead of every install.
    /// </summary>
    readonly Dictionary<LevelSpawner.Type, SceneObject[]> shipped = [];
    /// <summary>
    /// A temporary folder for the copies of the text that the game reads; Dispose deletes it.
    /// </summary>
    readonly string scratch;
    readonly Font font;
    readonly EditorScreen screen;

    bool topView = true;
    /// <summary>
    /// The path of the palette part that the next click places, or null for none. PickPart and
    /// StartChain each switch the other's mode off.
    /// </summary>
    string? placing;
    bool drawingChain;
    /// <summary>
    /// The way being drawn, in the tile's own space; HandleInput hands over a copy on release and
    /// clears it.
    /// </summary>
    readonly List<Vector3> stroke = [];
    /// <summary>
    /// The entry being dragged: an index into the tile's children, the same numbering as the
    /// session's selection.
    /// </summary>
    int? dragging;
    /// <summary>
    /// The index of the point being dragged within the selected chain.
    /// </summary>
    int? draggingPoint;
    Vector3 dragOffset;
    /// <summary>
    /// The note as typed so far. Not null means typing mode, in which the tile gets neither keys
    /// nor mouse.
    /// </summary>
    string? noteText;
    string message = "";
    bool messageBad;
    /// <summary>
    /// The text last handed to the game to build; ShowTile compares against it to avoid rebuilding
    /// each frame.
    /// </summary>
    string shown = "";
    /// <summary>
    /// The world position of the tile's middle. Adding it turns the tile's own coordinates into
    /// world ones, and subtracting it does the reverse.
    /// </summary>
    Vector3 tileOrigin;
    // Where the game puts its camera from a level's start and how it turns it, kept from before the view from above moved it.
    readonly Vector3 gamePlace;
    readonly Quaternion gameTurn;
    /// <summary>
    /// The proof under way, or null. It yields the exit status and the output lines, and CheckProof
    /// clears it.
    /// </summary>
    Task<(int Status, List<string> Lines)>? proving;
    /// <summary>
    /// The text as it was when the proof began, since editing goes on meanwhile and the result
    /// holds for that text only.
    /// </summary>
    string provingText = "";

    /// <summary>
    /// Must run before the first turn of the loop: it records the camera and the templates that
    /// LookDown and ShowTile will change. The game's scene must already be entered, because the
    /// spawner's single instance is read from it.
    /// </summary>
    EditorHost(GameApp app, DesktopWindow window, HostOptions options, EditSession session, ContentLoader loader)
    {
        this.app = app;
        this.window = window;
        this.options = options;
        this.session = session;
        spawner = LevelSpawner.instance!;
        gameTurn = app.Scene.MainCamera?.Object.Rotation ?? Quaternion.Identity;
        // Kept relative to the spawner's offset, so that LookAsTheGame can apply it from the
        // tile's near edge.
        gamePlace = (app.Scene.MainCamera?.Object.Position ?? Vector3.Zero) - spawner.offset;
        foreach (LevelSpawner.Type kind in TileFile.Kinds)
            shipped[kind] = spawner.TemplatesOf(kind);
        scratch = Directory.CreateTempSubdirectory("tile-cascade-edit-").FullName;
        font = window.Fonts.Get(false);
        // In the palette's order, because PickPart uses the chosen index directly on
        // Palette.Parts.
        string[] names = [.. session.Palette.Parts.Select(p => System.IO.Path.GetFileNameWithoutExtension(p.Path) + (p.Scalable ? "  (sizes)" : ""))];
        screen = new EditorScreen(loader, names, Command, PickPart);
    }

    /// <returns>The exit status.</returns>
    public static int Run(HostOptions options, string dataDir)
    {
        // The caller must have set options.Edit; it is not checked here.
        string path = Path.GetFullPath(options.Edit!);
        var gameOptions = new GameOptions(dataDir);
        using DesktopWindow? window = DesktopWindow.Open();
        if (window == null)
        {
            Console.Error.WriteLine("error: cannot open a window");
            return 1;
        }
        using GameApp app = GameApp.Start(gameOptions);
        // The tile's game runs on this thread: its single instances are read from its scene.
        using Scene.Entered running = app.Scene.Enter();
        // Comes after the scene is entered, as SkinManager.instance is read from that scene.
        var loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        EditSession session;
        try
        {
            session = EditSession.Open(path, loader, TilePalette.Load(loader));
        }
        catch (Exception e) when (e is YamlDotNet.Core.YamlException or FormatException or IOException or UnauthorizedAccessException)
        {
            // A tile that cannot be read or parsed ends the run with status 1 and a message,
            // before any editor window is set up.
            Console.Error.WriteLine($"error: {path}: {e.Message}");
            return 1;
        }
        Raylib.SetWindowTitle($"Tile Cascade: editing {Path.GetFileName(path)}");
        Raylib.SetWindowSize(WIDTH, HEIGHT);
        // Declared last and so disposed first, while the game and the window it uses are still
        // there.
        using var host = new EditorHost(app, window, options, session, loader);
        return host.Loop();
    }

    public void Dispose()
    {
        screen.Dispose();
        // Recursive, because ScratchFile may have made folders inside it.
        Directory.Delete(scratch, recursive: true);
    }

    int Loop()
    {
        Scene scene = app.Scene;
        // Making the editor's own screen made its scene the thread's; the tile's game is the one the loop runs.
        using Scene.Entered running = scene.Enter();
        Raylib.SetTargetFPS(options.Fps ?? 60);
        int frame = 0;
        Image? shot = null;
        try
        {
            // A frame limit of 3 gives three turns and 0 gives none; closing the window also ends
            // the loop.
            while (frame != options.Frames && !Raylib.WindowShouldClose())
            {
                frame++;
                scene.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                // Ahead of the game's step, so a rebuilt level is stepped in the same turn.
                ShowTile();
                // The game steps with no input of its own: its dominoes stand and its parts wake, while the editor has the mouse.
                app.Frame(Raylib.GetFrameTime());
                // Set after the game's step, so that this placement is the one in force, and
                // before the input, because Ground and Screen work through the camera.
                if (topView)
                    LookDown(scene);
                else
                    LookAsTheGame(scene);
                HandleInput(scene);
                CheckProof();
                // After the input and the proof check, so the interface shows what they changed in
                // this very turn.
                ShowScreen();
                Raylib.BeginDrawing();
                window.Renderer.Draw(scene);
                DrawTile(scene);
                window.Painter.Draw(screen.Scene);
                if (options.Screenshot != null)
                {
                    // Raylib batches its draws; they must be flushed to the back buffer before it
                    // is read. Only the newest picture is kept, so the one before is freed first.
                    Rlgl.DrawRenderBatchActive();
                    if (shot is Image old)
                        Raylib.UnloadImage(old);
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            // Writes the last frame's picture. A failed export gives status 1; if no frame was
            // drawn there is no picture and the status is 0.
            if (options.Screenshot is string file && shot is Image image)
                return Raylib.ExportImage(image, Path.GetFullPath(file)) ? 0 : 1;
            return 0;
        }
        finally
        {
            // Frees the last picture on every way out, including an exception.
            if (shot is Image image)
                Raylib.UnloadImage(image);

        }
    }

    // ---- the tile in the game's scene ----

    /// <summary>Where a draft is written for the game to read: in a folder of its kind's name when the file is in one, so the same checks apply.</summary>
    string ScratchFile()
    {
        // For a dealt tile the path ends in tiles, then the kind in lower case, then the file's
        // name. FolderKind must give a kind whenever Dealt is true.
        string dir = session.Dealt ? Path.Combine(scratch, "tiles", TileFile.FolderKind(session.Path)!.Value.ToString().ToLowerInvariant()) : scratch;
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, Path.GetFileName(session.Path));
        File.WriteAllText(file, session.Text);
        return file;
    }

    /// <summary>Builds the level of the tile alone once its text has changed, as the game will build it.</summary>
    void ShowTile()
    {
        // A text that does not load, or has no kind yet, leaves the last good level in view.
        if (session.Text == shown || session.Tile == null || session.Kind == LevelSpawner.Type.Undefined)
            return;
        // Noted before the attempt, so a text the game refuses is tried once and not again every
        // frame.
        shown = session.Text;
        // Puts the game's own templates back, so that earlier drafts do not pile up in the
        // spawner.
        foreach ((LevelSpawner.Type kind, SceneObject[] tiles) in shipped)
            TileFile.SetTemplates(spawner, kind, tiles);
        string file = ScratchFile();
        try
        {
            (LevelSpawner.Type kind, int index) = TileFile.Install(file, spawner, SkinManager.instance!);
            // Makes the level consist of the edited tile alone.
            spawner.tilesOverride = [(kind, index)];
            spawner.SpawnLevel(0);
            // The level starts at the offset and runs along z, so the middle lies half a length
            // on: for a length of 20, at z + 10.
            tileOrigin = spawner.offset + new Vector3(0, 0, LevelSpawner.LengthOf(kind) / 2f);
        }
        catch (ContentException e)
        {
            // Said of the file being edited, not of the copy the game read.
            Say((e.Errors.Count > 0 ? e.Errors[0].ToString() : e.Message).Replace(file, session.Path, StringComparison.Ordinal), bad: true);
        }
    }

    /// <summary>The game's camera as it stands behind a level's start, behind the tile's.</summary>
    void LookAsTheGame(Scene scene)
    {
        if (scene.MainCamera is not Engine.Rendering.Camera camera)
            return;
        camera.Object.Rotation = gameTurn;
        // Steps back from the middle to the near edge, then adds the camera's place relative to a
        // level's start.
        camera.Object.Position = tileOrigin - new Vector3(0, 0, session.Half) + gamePlace;
    }

    void LookDown(Scene scene)
    {
        if (scene.MainCamera is not Engine.Rendering.Camera camera)
            return;
        // High enough that the whole length shows, a little past each edge, in the middle of the view between the panels.
        float length = Math.Max(2 * session.Half, 10) + 3;
        // Half the length over the tangent of half the view angle; dividing by 360 both halves the
        // angle and turns degrees to radians. With Half 10 the length is 23, and a 60 degree view
        // needs a height of about 19.9.
        float height = length / 2 / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float unitsPerPixel = length / Math.Max(1, Raylib.GetRenderHeight());
        // The side panel is 140 pixels wider than the palette, so the free view's middle is 70
        // pixels off the window's. The camera moves by that much in world units, and by half the
        // bar's height along z.
        float across = (SIDE_W - PALETTE_W) / 2f * unitsPerPixel;
        camera.Object.Position = tileOrigin + new Vector3(across, height, BAR_H / 2f * unitsPerPixel);
        // A quarter turn about x tips the view from along z to straight down.
        camera.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    /// <summary>Where the pointer meets the ground plane of the tile, in the tile's own space; null off it.</summary>
    Vector3? Ground(Scene scene, Vector2 mouse)
    {
        if (scene.MainCamera is not Engine.Rendering.Camera camera)
            return null;
        Engine.Ray ray = camera.ScreenPointToRay(mouse);
        // A ray almost level with the ground would divide by nearly zero.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
            return null;
        // Solves origin.Y + t * direction.Y = tileOrigin.Y. A t of zero or less means the plane is
        // not in front of the camera.
        float t = (tileOrigin.Y - ray.Origin.Y) / ray.Direction.Y;
        return t <= 0 ? null : ray.GetPoint(t) - tileOrigin;
    }

    /// <summary>
    /// The reverse of Ground: a point in the tile's space to its pixel. It needs a main camera,
    /// where Ground answers null without one.
    /// </summary>
    Vector2 Screen(Scene scene, Vector3 local)
    {
        Vector3 p = scene.MainCamera!.WorldToScreenPoint(local + tileOrigin);
        return new Vector2(p.X, p.Y);
    }

    // ---- input ----

    void HandleInput(Scene scene)
    {
        // The pointer comes in window units but the picture may have more pixels, as on a
        // high-density display: in a window 1200 wide drawn at 2400, x = 300 becomes 600. The
        // lower limit of 1 avoids dividing by zero.
        Vector2 mouse = Raylib.GetMousePosition() * new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
            / new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The interface gets the pointer every turn, even while a note is being typed.
        this.screen.Step(mouse, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetFrameTime(), size);
        if (noteText != null)
        {
            // Letters belong to the note here; passing them on to Keys would run commands such as
            // V or S.
            TypeNote();
            return;
        }
        Keys();
        // A part's drag does not ask for this after its press, so it carries on when the pointer
        // crosses a panel.
        bool inView = !this.screen.IsOver(mouse);
        Vector3? ground = Ground(scene, mouse);
        if (ground is not Vector3 at)
            return;
        if (drawingChain)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && inView)
                stroke.Clear();
            // A point is added only when over 0.1 units from the last, so a pointer held still
            // does not pile up copies.
            if (Raylib.IsMouseButtonDown(MouseButton.Left) && (stroke.Count == 0 || Vector3.Distance(stroke[^1], at) > 0.1f))
                stroke.Add(at);
            // A way needs two points; a mere click leaves the drawing mode on for another try.
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) && stroke.Count >= 2)
            {
                if (session.Selected is int pad && session.IsStartPad(pad))
                {
                    // The stroke is passed as a copy because the same list is cleared just below.
                    session.DrawHint(pad, [.. stroke]);
                    Say("the finger's way from this start pad is drawn", bad: false);
                }
                else
                {
                    // A selected entry that already has chain points is the one redrawn; otherwise
                    // null is passed, naming no chain to replace.
                    int? chain = session.Selected is int s && session.ChainPoints(s).Count > 0 ? s : null;
                    session.DrawChain(chain, [.. stroke]);
                    Say("chain laid: drag its points to change it, I adds one, X takes the nearest away", bad: false);
                }
                stroke.Clear();
                drawingChain = false;
            }
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && inView)
        {
            if (placing != null)
            {
                session.Place(placing, at);
                Say($"placed {System.IO.Path.GetFileNameWithoutExtension(placing)}: drag moves it, Q/E turn it, the arrows size it, Delete takes it away", bad: false);
                // Shift keeps the part in hand for further clicks.
                if (!Raylib.IsKeyDown(KeyboardKey.LeftShift))
                    placing = null;
                return;
            }
            // The selected chain's points are tried before picking, so grabbing one keeps the
            // chain selected even where another part lies under the pointer.
            if (session.Selected is int chain && NearestPoint(scene, chain, mouse) is int point)
            {
                draggingPoint = point;
                return;
            }
            // A click on nothing gives null and so clears the selection.
            session.Selected = session.Pick(at);
            if (session.Selected is int picked && session.Tile != null)
            {
                dragging = picked;
                // Keeps the grip where the part was taken. A part at x = 2 grabbed at 2.3 has
                // offset -0.3, so with the pointer at 5.3 it stands at 5 and does not jump.
                dragOffset = session.Tile.Children[picked].LocalPosition - at;
                session.BeginDrag();
            }
        }
        // Only when the mouse has moved, so that a plain click selects without shifting the part.
        if (Raylib.IsMouseButtonDown(MouseButton.Left) && dragging is int moved && Raylib.GetMouseDelta() != Vector2.Zero)
            session.DragTo(moved, at + dragOffset);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            if (dragging != null)
                session.EndDrag();
            // A chain's point is moved once, on release, to where the pointer is then; a part
            // follows the pointer throughout.
            if (draggingPoint is int point && session.Selected is int chain)
                session.MovePoint(chain, point, at);
            dragging = null;
            draggingPoint = null;
        }
    }

    int? NearestPoint(Scene scene, int chain, Vector2 mouse)
    {
        IReadOnlyList<Vector3> points = session.ChainPoints(chain);
        int? best = null;
        // The search starts at the reach itself, so a point must be nearer than 10 pixels; among
        // equals the first wins. Null means none was close enough.
        float least = HANDLE_REACH;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector2.Distance(Screen(scene, points[i]), mouse);
            if (d < least)
                (least, best) = (d, i);
        }
        return best;
    }

    /// <summary>
    /// Commands that need no selection come first and are tested one by one; those that act on the
    /// selected entry follow.
    /// </summary>
    void Keys()
    {
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (Raylib.IsKeyPressed(KeyboardKey.V))
            topView = !topView;
        if (Raylib.IsKeyPressed(KeyboardKey.G))
            session.Snap = !session.Snap;
        if (Raylib.IsKeyPressed(KeyboardKey.Z))
            Say(session.Undo() ? "undone" : "nothing to undo", bad: false);
        if (Raylib.IsKeyPressed(KeyboardKey.Y))
            Say(session.Redo() ? "redone" : "nothing to redo", bad: false);
        if (Raylib.IsKeyPressed(KeyboardKey.C))
            StartChain();
        if (Raylib.IsKeyPressed(KeyboardKey.K))
            NextKind();
        // A tile with no note starts from empty text, as null would mean that nothing is being
        // typed.
        if (Raylib.IsKeyPressed(KeyboardKey.N))
            noteText = session.Document.Tag("note") ?? "";
        if (Raylib.IsKeyPressed(KeyboardKey.P))
            Play();
        if (Raylib.IsKeyPressed(KeyboardKey.R))
            Prove();
        if (Raylib.IsKeyPressed(KeyboardKey.S) || (ctrl && Raylib.IsKeyPressed(KeyboardKey.S)))
            Save();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            placing = null;
            drawingChain = false;
            session.Selected = null;
        }
        // The index is read once and the tests below form one else chain, so only one edit runs
        // per frame and none uses the index after Delete has removed its entry.
        if (session.Selected is not int selected)
            return;
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
            session.Delete(selected);
        else if (Raylib.IsKeyPressed(KeyboardKey.Q))
            session.Rotate(selected, -1);
        else if (Raylib.IsKeyPressed(KeyboardKey.E))
            session.Rotate(selected, 1);
        else if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Left))
            Sized(session.Scale(selected, new Vector3(Raylib.IsKeyPressed(KeyboardKey.Right) ? 1 : -1, 0, 0)));
        else if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.Down))
            Sized(session.Scale(selected, new Vector3(0, 0, Raylib.IsKeyPressed(KeyboardKey.Up) ? 1 : -1)));
        else if (Raylib.IsKeyPressed(KeyboardKey.I) && session.ChainPoints(selected).Count > 0)
            session.InsertPoint(selected, NearestIndex(selected));
        else if (Raylib.IsKeyPressed(KeyboardKey.X) && session.ChainPoints(selected).Count > 0)
            session.RemovePoint(selected, NearestIndex(selected));
    }

    /// <summary>
    /// Unlike NearestPoint it has no reach limit and always gives an index, so callers first check
    /// that the chain has points.
    /// </summary>
    int NearestIndex(int chain)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        IReadOnlyList<Vector3> points = session.ChainPoints(chain);
        int best = 0;
        for (int i = 1; i < points.Count; i++)
            if (Vector2.Distance(Screen(app.Scene, points[i]), mouse) < Vector2.Distance(Screen(app.Scene, points[best]), mouse))
                best = i;
        return best;
    }

    /// <summary>
    /// Takes the answer of session.Scale; false means the part cannot be sized, which is worth
    /// telling the user.
    /// </summary>
    void Sized(bool scaled)
    {
        if (!scaled)
            Say("this part keeps its size", bad: true);
    }

    void TypeNote()
    {
        // Several characters can be queued within one frame; 0 marks the end of the queue. They
        // arrive as code points, which may need two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            noteText += char.ConvertFromUtf32(c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) && noteText!.Length > 0)
            noteText = noteText[..^1];
        if (Raylib.IsKeyPressed(KeyboardKey.Enter))
        {
            // Enter hands the text to the session and Escape drops it; setting noteText to null
            // ends typing mode either way.
            session.SetNote(noteText!);
            noteText = null;
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            noteText = null;
    }

    void StartChain()
    {
        // Only switches the mode on. The way itself is gathered by HandleInput, which also decides
        // between a chain and a start pad's hint.
        drawingChain = true;
        placing = null;
        Say(session.Selected is int pad && session.IsStartPad(pad)
            ? "draw the way the finger shows, from this start pad to its end pad"
            : "draw the chain's way: press, draw, release (from the near edge to the far one)", bad: false);
    }

    void NextKind()
    {
        LevelSpawner.Type[] kinds = TileFile.Kinds;
        // A kind not in the list gives -1, so the step leads to the first one. With three kinds,
        // index 2 wraps round to 0.
        int at = Array.IndexOf(kinds, session.Kind);
        session.SetKind(kinds[(at + 1) % kinds.Length]);
    }

    /// <summary>
    /// Does for the interface's buttons what Keys does for the keyboard, so a change to one usually
    /// belongs in both. Any name not listed saves.
    /// </summary>
    void Command(string name)
    {
        switch (name)
        {
            case "View": topView = !topView; break;
            case "Grid": session.Snap = !session.Snap; break;
            case "Undo": Say(session.Undo() ? "undone" : "nothing to undo", bad: false); break;
            case "Redo": Say(session.Redo() ? "redone" : "nothing to redo", bad: false); break;
            case "Chain": StartChain(); break;
            case "Kind": NextKind(); break;
            case "Note": noteText = session.Document.Tag("note") ?? ""; break;
            case "Play": Play(); break;
            case "Prove": Prove(); break;
            default: Save(); break;
        }
    }

    void PickPart(int index)
    {
        placing = session.Palette.Parts[index].Path;
        drawingChain = false;
        Say($"click on the tile to place {session.Palette.Parts[index].Name} (hold Shift to place more)", bad: false);
    }

    // ---- play, prove, save ----

    static ProcessStartInfo Game(params string[] args)
    {
        // Starting directly, not through the shell, is what lets Prove redirect the output.
        // ArgumentList does its own quoting, so paths with spaces stay whole.
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Run through the dotnet host, the game is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(EditorHost).Assembly.Location);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The tile in a window of its own, the autoplayer first and then the mouse: the editor's game keeps its singletons for the view.</summary>
    void Play()
    {
        if (session.Tile == null)
        {
            Say("the tile does not load", bad: true);
            return;
        }
        // A new empty data folder, so the test game does not share the one the editor was started
        // with.
        string data = Directory.CreateTempSubdirectory("tile-cascade-play-").FullName;
        // Not waited for: the editor carries on while the game plays.
        Process.Start(Game("--play-tile", ScratchFile(), "--data-dir", data));
        Say("playing in its own window: the autoplayer plays the first run, then the mouse has it", bad: false);
    }

    void Prove()
    {
        // One proof at a time; a second request is ignored while one runs.
        if (proving != null)
            return;
        if (session.Tile == null)
        {
            Say("the tile does not load", bad: true);
            return;
        }
        provingText = session.Text;
        // Taken into locals so that the task does not read the session, which the loop goes on
        // changing.
        string file = ScratchFile(), named = session.Path;
        Say("proving at 20, 30, 60 and 144 frames a second…", bad: false);
        proving = Task.Run(() =>
        {
            ProcessStartInfo start = Game("--prove-tile", file);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            using Process p = Process.Start(start)!;
            // Read alongside the standard output: if this pipe filled up while only the other was
            // being read, both processes would wait on each other for ever.
            Task<string> errors = p.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            // Drops each line's first word: "a result=won" becomes "result=won". With no space
            // IndexOf gives -1, the cut starts at 0 and the line stays whole.
            for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
                lines.Add(line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..]);
            p.WaitForExit();
            // Error lines name the scratch copy; the user is shown the path of the file being
            // edited.
            lines.AddRange(errors.Result.Replace(file, named, StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            return (p.ExitCode, lines);
        });
    }

    void CheckProof()
    {
        // Asked every turn instead of using a callback, so that the session is changed on the
        // loop's thread alone. The task is complete by here, so reading its result does not wait.
        if (proving is not { IsCompleted: true } done)
            return;
        proving = null;
        (int status, List<string> lines) = done.Result;
        session.Proved(provingText, lines, status == 0);
        Say(status == 0 ? "proved: won at every rate" : "not proved: see why on the right", bad: status != 0);
    }

    void Save()
    {
        try
        {
            session.Save();
            // A refusal or a disk error becomes a message, and the editor stays open with the
            // edits.
            Say($"saved {session.Path}" + (session.Dealt ? "; rebuild the game to deal it" : " (a draft: the levels do not deal it)"), bad: false);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Say("not saved: " + e.Message, bad: true);
        }
    }

    /// <summary>
    /// The message stays until the next one, as ShowScreen passes it on every turn.
    /// </summary>
    void Say(string text, bool bad)
    {
        message = text;
        messageBad = bad;
    }

    // ---- drawing ----

    static readonly RColor Dim = new(150, 156, 170, 255);
    static readonly RColor Bad = new(255, 95, 90, 255);
    /// <summary>
    /// Used for the selected part, its points and the stroke while it is drawn.
    /// </summary>
    static readonly RColor Pick = new(255, 210, 60, 255);
    static readonly RColor Way = new(60, 220, 255, 255);
    static readonly RColor Hint = new(255, 230, 140, 200);

    /// <summary>Writes what the interface shows: the commands' states, the palette's pick, the tile's state on the right, the line at the bottom.</summary>
    void ShowScreen()
    {
        screen.Caption("View", topView ? "Above (V)" : "Camera (V)");
        screen.Caption("Grid", session.Snap ? "Grid on (G)" : "Grid off (G)");
        screen.Caption("Kind", $"Kind: {session.Kind} (K)");
        screen.Caption("Prove", proving != null ? "Proving…" : "Prove (R)");
        screen.Dim("Prove", proving != null);
        screen.Dim("Save", session.SaveRefusal() != null);
        // Both no part in hand and a path not found in the palette give -1, which becomes null: no
        // entry highlighted.
        int picked = placing == null ? -1 : session.Palette.Parts.ToList().FindIndex(p => p.Path == placing);
        screen.Picked(picked < 0 ? null : picked);
        screen.Say(message, messageBad);
        screen.Info = Info();
    }

    string Info()
    {
        // The first, second and fourth match the Dim, Bad and Pick colours drawn over the tile;
        // change them together.
        const string dim = "#969caa", bad = "#ff5f5a", good = "#78dc82", pick = "#ffd23c";
        var text = new System.Text.StringBuilder();
        void Line(string line, string? color = null) =>
            text.Append(color == null ? line : $"<color={color}>{line}</color>").Append('\n');
        Line(System.IO.Path.GetFileName(session.Path) + (session.Dealt ? "" : "  (draft)"));
        Line($"{session.Document.Name}: {session.Kind}, order {session.Document.Tag("order") ?? "-"}", dim);
        // While the note is typed, the trailing underscore stands for a cursor.
        Line(noteText != null ? $"note: {noteText}_" : $"note: \"{session.Document.Tag("note") ?? ""}\"", noteText != null ? pick : dim);
        // The range check leaves these lines out when the index lies past the end of the list.
        if (session.Selected is int s && s < session.Objects.Count)
        {
            Line("");
            Line($"selected {s}: {Describe(s)}", pick);
            Line("drag moves · Q/E turn · arrows size · Del", dim);
        }
        Line("");
        // Load errors take the place of the rules. Only the first four are listed, to fit the
        // panel's space.
        if (session.Errors.Count > 0)
        {
            Line("does not load:", bad);
            foreach (ContentError e in session.Errors.Take(4))
                Line(e.ToString(), bad);
        }
        else if (session.Marks.Count == 0)
            Line("keeps every rule", good);
        else
        {
            Line($"{session.Marks.Count} rule{(session.Marks.Count == 1 ? "" : "s")} broken:", bad);
            // The line above counts all the marks, but only eight are listed. A negative entry
            // belongs to no single part, so it gets no "[3]" style prefix.
            foreach (TileRules.Mark mark in session.Marks.Take(8))
                Line((mark.Entry >= 0 ? $"[{mark.Entry}] " : "") + mark.Text, bad);
        }
        Line("");
        Line(session.IsProved ? "proved as it is" : session.ProofLines.Count > 0 ? "changed since the proof, or not proved:" : "not proved yet", session.IsProved ? good : dim);
        foreach (string line in session.ProofLines)
            Line(line, line.Contains("result=won", StringComparison.Ordinal) ? good : bad);
        // Left out when there are load errors, which are already listed above.
        if (session.SaveRefusal() is string why && session.Errors.Count == 0)
        {
            Line("");
            Line("Save: " + why, dim);
        }
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Joins the entry's name and use, leaving out whichever is empty or not a plain value. The
    /// entry must be a YAML mapping, or the cast throws.
    /// </summary>
    string Describe(int entry)
    {
        var map = (YamlDotNet.RepresentationModel.YamlMappingNode)session.Objects[entry];
        string name = (TileDocument.Get(map, "name") as YamlDotNet.RepresentationModel.YamlScalarNode)?.Value ?? "";
        string use = (TileDocument.Get(map, "use") as YamlDotNet.RepresentationModel.YamlScalarNode)?.Value ?? "";
        return string.Join(" ", new[] { name, use }.Where(t => t.Length > 0));
    }

    /// <summary>
    /// One index runs through the children, the chain and hint points, the marks' entries and the
    /// selection, so all of them must keep the same order.
    /// </summary>
    void DrawTile(Scene scene)
    {
        if (session.Tile == null)
            return;
        float half = session.Half;
        if (half > 0)
        {
            // The tile's edges, where its neighbours meet it, and the middle line the chain enters and leaves on.
            Segment(scene, new(-4, 0, -half), new(4, 0, -half), Dim, 2);
            Segment(scene, new(-4, 0, half), new(4, 0, half), Dim, 2);
            Segment(scene, new(0, 0, -half), new(0, 0, -half + 1), Dim, 1);
            Segment(scene, new(0, 0, half - 1), new(0, 0, half), Dim, 1);
        }
        // Marks with no entry of their own have nothing to frame here; Info still lists them.
        var marked = session.Marks.Where(m => m.Entry >= 0).Select(m => m.Entry).ToHashSet();
        for (int i = 0; i < session.Tile.Children.Count; i++)
        {
            SceneObject child = session.Tile.Children[i];
            IReadOnlyList<Vector3> points = session.ChainPoints(i);
            for (int p = 1; p < points.Count; p++)
                Segment(scene, points[p - 1], points[p], Way, 2);
            IReadOnlyList<Vector3> hint = session.HintPoints(i);
            for (int p = 1; p < hint.Count; p++)
                Segment(scene, hint[p - 1], hint[p], Hint, 2);
            if (session.Selected == i)
                foreach (Vector3 point in points)
                    Raylib.DrawCircleV(Screen(scene, point), 5, Pick);
            bool selected = session.Selected == i;
            if (!selected && !marked.Contains(i))
                continue;
            // The selection's colour wins over the broken rule's when a part has both.
            if (EditSession.Footprint(child) is (Vector3 min, Vector3 max))
                Box(scene, min, max, selected ? Pick : Bad);
            if (marked.Contains(i))
            {
                // Only the entry's first mark is written on the tile, to keep the view readable.
                string text = session.Marks.First(m => m.Entry == i).Text;
                // The text is anchored at the middle of the footprint's edge with the greatest z,
                // or at the part's own position when it has no footprint.
                Vector2 at = Screen(scene, EditSession.Footprint(child) is (Vector3 a, Vector3 b) ? new Vector3((a.X + b.X) / 2, 0, b.Z) : child.LocalPosition);
                // One width for all the wrapped lines, at most 300 pixels, so their boxes line up
                // with 4 pixels to spare on each side.
                float width = Math.Min(Measure(text), 300);
                float ty = at.Y - 4;
                foreach (string part in Wrap(text, 300))
                {
                    Raylib.DrawRectangle((int)(at.X - width / 2 - 4), (int)ty - 2, (int)width + 8, ROW_H, new RColor(60, 10, 10, 220));
                    Text(part, at.X - width / 2, ty, Bad);
                    ty += ROW_H;
                }
            }
        }
        // Shows the way while it is still being drawn, before the session has it.
        for (int p = 1; p < stroke.Count; p++)
            Segment(scene, stroke[p - 1], stroke[p], Pick, 3);
    }

    void Box(Scene scene, Vector3 min, Vector3 max, RColor color)
    {
        // The outline lies flat on the ground: the heights of min and max are ignored.
        Vector3 a = new(min.X, 0, min.Z), b = new(max.X, 0, min.Z), c = new(max.X, 0, max.Z), d = new(min.X, 0, max.Z);
        Segment(scene, a, b, color, 2);
        Segment(scene, b, c, color, 2);
        Segment(scene, c, d, color, 2);
        Segment(scene, d, a, color, 2);
    }

    /// <summary>
    /// Both ends are projected separately and the thickness is in pixels, so lines look equally
    /// thick at any camera height.
    /// </summary>
    void Segment(Scene scene, Vector3 from, Vector3 to, RColor color, float thick) =>
        Raylib.DrawLineEx(Screen(scene, from), Screen(scene, to), thick, color);

    void Text(string text, float x, float y, RColor color) => Raylib.DrawTextEx(font, text, new Vector2(x, y), FONT, 0, color);

    float Measure(string text) => Raylib.MeasureTextEx(font, text, FONT, 0).X;

    /// <summary>
    /// Fills each line with words until the next would pass the width. A single word wider than
    /// that still gets a line to itself, and empty text gives no lines.
    /// </summary>
    IEnumerable<string> Wrap(string text, float width)
    {
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (Measure(next) > width && line.Length > 0)
            {
                yield return line;
                line = word;
            }
            else
                line = next;
        }
        if (line.Length > 0)
            yield return line;
    }
}
