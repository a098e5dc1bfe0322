using TileCascade.Chain;
using TileCascade.Engine.Paths;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

[LongRunning]
public class TutorialFingerTests
{
    static TutorialFinger Finger(GameFixture f) => f.Find("Canvas/Run/Tutorial").GetComponent<TutorialFinger>()!;

    static TouchController Touch(GameFixture f) => f.Find("Drawing").GetComponent<TouchController>()!;

    /// <summary>A new player's run of <paramref name="level"/>, or of the given tiles, just started.</summary>
    static GameFixture Run(int level, (LevelSpawner.Type, int)[]? tiles = null)
    {
        var f = new GameFixture();
        f.AcceptWelcome();
        f.Step(90);
        LevelSpawner.instance!.tilesOverride = tiles;
        f.Game.SpawnLevel(level, useCheckpoint: false);
        f.Step(30);
        f.Game.OnStart();
        return f;
    }

    static bool OnScreen(GameFixture f, Vector3 world)
    {
        Vector3 s = f.Scene.MainCamera!.WorldToScreenPoint(world);
        return s.Z > 0 && s.X > 0 && s.Y > 0 && s.X < f.Scene.ScreenSize.X && s.Y < f.Scene.ScreenSize.Y;
    }

    /// <summary>Draws the hint's way through the pointer as a player copies the finger, at its pace, seeing the ground afresh each tick.</summary>
    static void Draw(GameFixture f, BridgeHint hint)
    {
        BezierPath path = hint.WorldPath(hint.Object.Position.Y);
        Input input = f.Scene.Input;
        float pace = Finger(f).speed;
        for (float s = 0; ; s = MathF.Min(s + pace * GameFixture.FRAME, path.Length))
        {
            Vector3 p = f.Scene.MainCamera!.WorldToScreenPoint(path.GetPointAtDistance(s));
            input.SetMousePosition(new Vector2(p.X, p.Y));
            input.SetMouseButton(0, true);
            f.Step();
            if (s >= path.Length)
                break;
        }
        input.SetMouseButton(0, false);
        f.Step();
    }

    /// <summary>Level 2's first bridge is far off as the run begins: the finger waits until both its pads show, and never shows with one of them off the screen.</summary>
    [Fact]
    public void TheFingerShowsABridgeOnlyWhileBothItsPadsAreInView()
    {
        using GameFixture f = Run(1);
        TutorialFinger finger = Finger(f);
        double? first = null;
        while (f.Scene.Time.GameTime < 20 && finger.Showing == null)
            f.Step();
        first = f.Scene.Time.GameTime;
        for (int i = 0; i < 90; i++)
        {
            BridgeHint hint = finger.Showing!;
            Assert.True(OnScreen(f, hint.Object.TransformPoint(hint.way[0])) && OnScreen(f, hint.Object.TransformPoint(hint.way[^1])));
            Assert.True(finger.finger!.Object.ActiveSelf);
            f.Step();
        }
        Assert.InRange(first.Value, 4, 19);
        // By now it has pressed and drawn part of the way, its line behind it.
        Assert.True(finger.trail!.PositionCount > 1);
    }

    [Fact]
    public void TheFingerStepsAsideWhileThePlayerDrawsAndLeavesABridgeOnceItIsDrawn()
    {
        using GameFixture f = Run(0);
        TutorialFinger finger = Finger(f);
        f.StepUntil(() => finger.Showing != null, 5);
        BridgeHint first = finger.Showing!;

        // A press on the pad begins a stroke: the finger makes way for it.
        Vector3 pad = f.Scene.MainCamera!.WorldToScreenPoint(first.Object.Position);
        f.Scene.Input.SetMousePosition(new Vector2(pad.X, pad.Y));
        f.Scene.Input.SetMouseButton(0, true);
        f.Step(2);
        Assert.Equal(TouchController.TouchState.Dragging, Touch(f).state);
        Assert.Null(finger.Showing);
        Assert.False(finger.finger!.Object.ActiveSelf);
        Assert.Equal(0, finger.trail!.PositionCount);
        // Lifted short of the end pad: a wrong stroke, and the finger shows the way again.
        f.Scene.Input.SetMouseButton(0, false);
        f.Step(3);
        Assert.Same(first, finger.Showing);

        Draw(f, first);
        Assert.True(Touch(f).HasDrawnFrom(first.Object));
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            Assert.NotSame(first, finger.Showing);
        }

        // Once the profile no longer needs the tutorial, the next bridge is left to the player.
        f.StepUntil(() => finger.Showing != null, 20);
        f.Profile.NeedsTutorial = false;
        f.Step();
        Assert.Null(finger.Showing);
        Assert.False(finger.finger!.Object.ActiveSelf);
    }

    /// <summary>
    /// Every interactive tile's way, copied as the finger shows it (when it first shows it), is a
    /// bridge the game takes, and the chain crosses it to the finish. Each way runs from its pad's
    /// centre to its end pad's and enters the end pad straight.
    /// </summary>
    [Fact]
    public void EveryInteractiveTilesWayCopiedFromTheFingerWinsTheTile()
    {
        int count;
        using (var g = new GameFixture())
            count = LevelSpawner.instance!.interactives.Length;
        var faults = new List<string>();
        for (int t = 0; t < count; t++)
        {
            using GameFixture f = Run(0, [(LevelSpawner.Type.Pre, 0), (LevelSpawner.Type.Interactive, t)]);
            string name = LevelSpawner.instance!.interactives[t].Name;
            TutorialFinger finger = Finger(f);
            int won = 0, lost = 0;
            f.Game.onGameWin.Add(() => won++);
            f.Game.onGameLost.Add(() => lost++);
            BridgeHint[] hints = [.. f.Scene.FindComponents<BridgeHint>(includeInactive: true).OrderBy(h => h.Object.Position.Z)];
            if (hints.Length == 0)
                faults.Add($"{name}: no way to show");
            foreach (BridgeHint hint in hints)
            {
                SceneObject end = f.Scene.FindComponents<TileCascade.Engine.Physics.Collider>(includeInactive: true)
                    .Select(c => c.Object).Where(o => o.Layer == GameScene.END_PAD_LAYER && o.Position.Z > hint.Object.Position.Z)
                    .MinBy(o => o.Position.Z)!;
                BezierPath path = hint.WorldPath(0);
                Vector3 direction = path.GetDirectionAtDistance(path.Length);
                if (hint.way[0] != Vector3.Zero || Vector2.Distance(new(path.Anchors[^1].X, path.Anchors[^1].Z), new(end.Position.X, end.Position.Z)) > 0.01f)
                    faults.Add($"{name}/{hint.Object.Name}: the way does not run from its pad's centre to its end pad's");
                // As a chain enters a tile: straight out of the start pad, and straight into the end pad.
                foreach ((string where, Vector3 along, Vector3 forward) in (ReadOnlySpan<(string, Vector3, Vector3)>)[("leaves its pad", path.GetDirectionAtDistance(0), hint.Object.Forward), ("enters its end pad", direction, end.Forward)])
                    if (Vector3.Dot(along, forward) < 0.99f)
                        faults.Add($"{name}/{hint.Object.Name}: the way {where} at {MathF.Acos(Math.Clamp(Vector3.Dot(along, forward), -1, 1)) * 180 / MathF.PI:0}°");
                while (finger.Showing != hint && won + lost == 0 && f.Scene.Time.GameTime < 60)
                    f.Step();
                if (finger.Showing != hint)
                {
                    faults.Add($"{name}/{hint.Object.Name}: the finger never showed its way");
                    break;
                }
                Draw(f, hint);
                if (!Touch(f).HasDrawnFrom(hint.Object))
                    faults.Add($"{name}/{hint.Object.Name}: the way copied from the finger was not taken as a bridge");
            }
            while (won + lost == 0 && f.Scene.Time.GameTime < 90)
                f.Step();
            if (won == 0)
                faults.Add($"{name}: the chain did not cross the finger's way to the finish");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
