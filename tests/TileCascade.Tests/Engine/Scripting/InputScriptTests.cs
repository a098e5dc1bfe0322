/*
 * Checks the text scripts that play input into a scene, and the recorder that writes input out. A
 * script is parsed, and ScriptPlayer.BeforeFrame then sets the input for the Step that follows;
 * Watcher notes what a component sees of it in that step's update. The order matters: BeforeFrame
 * has to run once before each Step, or the script and the frames drift apart. The recorder is
 * tested with a writer that can be made to fail.
 */
using TileCascade.Engine.Rendering;
using TileCascade.Engine.Scripting;

namespace TileCascade.Tests.Engine.Scripting;

public class InputScriptTests
{
    /// <summary>
    /// Comment lines count in the line number. Numbers and comma lists are forms that .NET's own
    /// enum parsing accepts, so the key cases show that only a single key's name will do.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1: unknown command 'jump'")]
    [InlineData("wait\n", "line 1: wait takes 1 value")]
    [InlineData("# fine\nmove 1 x", "line 2: 'x' is not a number")]
    [InlineData("down world 1 2", "line 1: a world position needs x y z")]
    [InlineData("key Banana", "line 1: unknown key 'Banana'")]
    [InlineData("key 99999", "line 1: unknown key '99999'")]
    [InlineData("key -3", "line 1: unknown key '-3'")]
    [InlineData("key 1", "line 1: unknown key '1'")]
    [InlineData("key A,B", "line 1: unknown key 'A,B'")]
    [InlineData("key None", "line 1: unknown key 'None'")]
    [InlineData("wait -3", "line 1: wait needs a number of frames or seconds")]
    public void ABadLineIsNamed(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "t.txt"));
        Assert.StartsWith("t.txt, " + message, e.Message);
    }

    /// <summary>Records the pointer as the scene saw it on each frame.</summary>
    sealed class Watcher : Component
    {
        public List<(Vector2 Position, bool Held, bool Down, bool Up)> frames = [];
        public List<Key> keys = [];
        protected internal override void OnUpdate()
        {
            frames.Add((Input.MousePosition, Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0)));
            // True only on the frame the key goes down, so one press adds one entry.
            if (Input.GetKeyDown(Key.S))
                keys.Add(Key.S);
        }
    }

    [Fact]
    public void AStrokeIsPlayedThroughTheInputFrameByFrame()
    {
        using var scene = new Scene { RethrowErrors = true };
        Watcher w = scene.CreateObject("w").AddComponent<Watcher>();
        // Frame 0 presses, frames 1 to 4 move by (50 - 10) / 4 = 10 each, the key and the wait
        // take frames 5 and 6 together, frame 7 releases, and the click takes 8 and 9.
        var player = new ScriptPlayer(InputScript.Parse("down 10 20\nmove 50 20 4\nkey S\nwait 2\nup\nclick 5 5\nquit"));
        // A script that never quits ends in a failed assertion instead of a hang.
        int guard = 0;
        while (!player.QuitRequested && guard++ < 50)
        {
            player.BeforeFrame(scene);
            scene.Step(1 / 60f);
        }
        Assert.Equal((new Vector2(10, 20), true, true, false), w.frames[0]);
        Assert.Equal([20f, 30f, 40f, 50f], w.frames.Skip(1).Take(4).Select(f => f.Position.X));
        Assert.All(w.frames.Skip(1).Take(6), f => Assert.True(f.Held));
        Assert.Equal([Key.S], w.keys);
        Assert.Equal((new Vector2(50, 20), false, false, true), w.frames[7]);
        Assert.Equal((new Vector2(5, 5), true, true, false), w.frames[8]);
        Assert.Equal((new Vector2(5, 5), false, false, true), w.frames[9]);
    }

    [Fact]
    public void AWorldPositionIsSeenThroughTheMainCamera()
    {
        using var scene = new Scene { RethrowErrors = true, ScreenSize = new Vector2(540, 960) };
        SceneObject cam = scene.CreateObject("cam");
        cam.Position = new Vector3(0, 10, -10);
        cam.EulerAngles = new Vector3(45, 0, 0);
        Camera camera = cam.AddComponent<Camera>();
        Watcher w = scene.CreateObject("w").AddComponent<Watcher>();
        var player = new ScriptPlayer(InputScript.Parse("down world 2 0 3"));
        player.BeforeFrame(scene);
        scene.Step(1 / 60f);
        Ray ray = camera.ScreenPointToRay(w.frames[0].Position);
        // Goes the other way, from the screen back to the ground: y is 0 where the distance along
        // the ray is -Origin.Y / Direction.Y.
        Vector3 onGround = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        Assert.Equal(2, onGround.X, 2);
        Assert.Equal(3, onGround.Z, 2);
        // Half of the width of 540. The round trip alone would also pass if both directions were
        // mirrored alike.
        Assert.True(w.frames[0].Position.X > 270, "a point at +x lies right of the centre");
    }

    [Fact]
    public void WaitsInSecondsFollowTheRealClock()
    {
        using var scene = new Scene { RethrowErrors = true };
        Watcher w = scene.CreateObject("w").AddComponent<Watcher>();
        // Half a real second is 30 frames. Counted in scaled time it would be 300, far beyond the
        // loop's 40.
        scene.Time.TimeScale = 0.1f;
        var player = new ScriptPlayer(InputScript.Parse("wait 0.5s\ndown 1 1"));
        for (int i = 0; i < 40 && !w.frames.Any(f => f.Down); i++)
        {
            player.BeforeFrame(scene);
            scene.Step(1 / 60f);
        }
        // FindIndex gives -1 if the press never came, which fails the range as well.
        Assert.InRange(w.frames.FindIndex(f => f.Down), 29, 32);
    }
}

public class InputRecorderTests
{
    /// <summary>A file that fills up after what it was given room for.</summary>
    sealed class FillingWriter : StringWriter
    {
        public bool Full { get; set; }

        public override void Write(char value)
        {
            if (Full)
                throw new IOException("No space left on device");
            base.Write(value);
        }

        /// <summary>
        /// Strings do not pass through the char overload, so both need the check.
        /// </summary>
        public override void Write(string? value)
        {
            if (Full)
                throw new IOException("No space left on device");
            base.Write(value);
        }
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenStopsWithOneWarningAndTheGamePlaysOn()
    {
        var log = new MemoryLogSink();
        using (Log.Listen(log))
        {
            var file = new FillingWriter();
            using var scene = new Scene { RethrowErrors = true };
            scene.AddSystem(new InputRecorder(file, ["a test"], seed: 3));
            var player = new ScriptPlayer(InputScript.Parse("down 10 20\nmove 50 20 4\nup\nclick 5 5\nwait 3\nkey S"));
            for (int i = 0; i < 20; i++)
            {
                // Full on the third frame only. Later writes would succeed again, so the single
                // warning does not depend on the writer going on failing.
                file.Full = i == 2;
                player.BeforeFrame(scene);
                scene.Step(1 / 60f);
            }
            // Disposed before the assertions, so that what the recorder writes or logs on closing
            // is counted too. The using disposes the scene a second time, which it has to bear.
            scene.Dispose();

            // The screen line shows the scene's default size, as none is set here. The trimming
            // allows for either platform's line ends.
            Assert.Equal(["# a test", "seed 3", "screen 540 960", "down 10 20"], file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(4).Select(l => l.TrimEnd('\r')));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The input recording stops here", StringComparison.Ordinal));
        }
    }
}
