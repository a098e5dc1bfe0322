/*
 * Checks the cover that hides a change of view behind a screenshot, from a single call up to the
 * whole way back to the menu. SendScreenshotToShader captures the screen, shows the picture on its
 * image, gives the size to the material and sets an animator trigger. The animator then drives the
 * offset field, and the component copies it to the material as the scene steps. Rig wires these
 * parts by hand in a bare scene, while the last test uses the game's own objects. FakeScreen
 * replaces the capture in both cases and must be set on the scene before the screenshot is asked
 * for.
 */
using TileCascade.Engine.Animation;
using TileCascade.Engine.Rendering;
using TileCascade.Engine.UI;
using TileCascade.Flow;
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

public class SendScreenshotToShaderTests
{
    /// <summary>A screen that hands out pictures of a chosen size and notes whether the cover and the finger were showing when each was taken.</summary>
    sealed class FakeScreen(Image? cover, Image? finger, int width, int height) : IScreenCapture
    {
        public readonly List<bool> CoverShown = [];
        public readonly List<bool> FingerShown = [];
        public readonly List<Texture> Taken = [];

        public Texture Capture()
        {
            // Visibility has to be noted during the capture, because both images are enabled again
            // by the time Screenshot returns. A missing image counts as not showing.
            CoverShown.Add(cover?.Enabled ?? false);
            FingerShown.Add(finger?.Enabled ?? false);
            // A new texture for each call lets a test tell by reference which capture is on the
            // cover.
            var t = new Texture("screen", width, height);
            Taken.Add(t);
            return t;
        }
    }

    sealed class Rig : IDisposable
    {
        public readonly Scene Scene = new() { RethrowErrors = true };
        public readonly SendScreenshotToShader Shot;
        public readonly Animator Anim;
        public readonly Image Img;
        public readonly Image Finger;
        public readonly Material Mat = new("tiles");

        public Rig()
        {
            // The image, the animator and the component share one object, and animation tracks
            // name the component by its type, as in "SendScreenshotToShader.offset".
            SceneObject o = Scene.CreateObject("Cover");
            o.AddComponent<RectTransform>();
            Img = o.AddComponent<Image>();
            Anim = o.AddComponent<Animator>();
            Shot = o.AddComponent<SendScreenshotToShader>();
            Shot.anim = Anim;
            Shot.mat = Mat;
            Shot.img = Img;
            SceneObject finger = Scene.CreateObject("Cursor");
            finger.AddComponent<RectTransform>();
            Finger = finger.AddComponent<Image>();
            Shot.cursor = Finger;
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Two portrait sizes and one odd landscape size: the sprite's region and the material's size
    /// must follow the captured texture, not a fixed screen size.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(333, 77)]
    public void AScreenshotIsTakenWithoutTheCoverOrTheFingerAndShownWholeOnItWithItsSizeAndTheTrigger(int width, int height)
    {
        using var rig = new Rig();
        var screen = new FakeScreen(rig.Img, rig.Finger, width, height);
        rig.Scene.ScreenCapture = screen;
        rig.Scene.Step(1f / 60);

        rig.Shot.Screenshot();

        Assert.Equal([false], screen.CoverShown);
        // The finger in the picture would stay put while the live one moves on: two fingers.
        Assert.Equal([false], screen.FingerShown);
        Assert.True(rig.Img.Enabled);
        Assert.True(rig.Finger.Enabled);
        Sprite sprite = rig.Img.Sprite!;
        Assert.Same(screen.Taken[0], sprite.Texture);
        Assert.Equal(new RectangleF(0, 0, width, height), sprite.Region);
        Assert.False(sprite.IsSliced);
        Assert.Equal(width, rig.Mat.GetFloat(SendScreenshotToShader.WIDTH));
        Assert.Equal(height, rig.Mat.GetFloat(SendScreenshotToShader.HEIGHT));
        // No step has run since the call, so the animator has not had a chance to use up the
        // trigger.
        Assert.True(rig.Anim.IsTriggerSet(SendScreenshotToShader.TRIGGER));

        // A second one replaces the picture: the old one is not what shows.
        rig.Shot.Screenshot();
        Assert.Equal([false, false], screen.CoverShown);
        Assert.Same(screen.Taken[1], rig.Img.Sprite!.Texture);
    }

    [Fact]
    public void TheMaterialFollowsTheAnimatedOffsetEveryFrameAndTheComponentNeverMovesIt()
    {
        using var rig = new Rig();
        rig.Anim.useRealTime = true;
        var clip = new AnimationClip { name = "Go" };
        // The curve is a straight line from 0 to 1 over one second, so the offset equals the
        // seconds played.
        clip.tracks.Add(new AnimationTrack { property = "SendScreenshotToShader.offset", curve = AnimationCurve.Linear(0, 0, 1, 1) });
        // Idle has no clip, so it writes nothing to the offset, and the last value stays after Go
        // hands over to it.
        rig.Anim.states.Add(new AnimatorState { name = "Idle" });
        rig.Anim.states.Add(new AnimatorState { name = "Go", clip = clip, transitions = [new AnimatorTransition { to = "Idle" }] });
        // The trigger starts Go from any state, which is how the screenshot sets off the
        // animation.
        rig.Anim.anyStateTransitions.Add(new AnimatorTransition { trigger = SendScreenshotToShader.TRIGGER, to = "Go" });
        rig.Anim.Play("Idle");
        // A value other than the default shows that the component passes the field on and does not
        // reset it.
        rig.Shot.offset = 0.25f;
        rig.Scene.Step(1f / 60);
        // Without the animation the offset stays where it was put, and the material shows it.
        Assert.Equal(0.25f, rig.Shot.offset);
        Assert.Equal(0.25f, rig.Mat.GetFloat(SendScreenshotToShader.AMOUNT));

        rig.Shot.Screenshot();
        var seen = new List<(float Offset, float Shown)>();
        // 80 frames are about 1.33 s, so the one-second clip ends and about 20 frames of rest
        // follow.
        for (int i = 0; i < 80; i++)
        {
            rig.Scene.Step(1f / 60);
            seen.Add((rig.Shot.offset, rig.Mat.GetFloat(SendScreenshotToShader.AMOUNT)));
        }
        // Shown in the same frame the animation sets it, rising from 0 to 1 and resting there.
        Assert.All(seen, s => Assert.Equal(s.Offset, s.Shown));
        // The offset was left at 0.25, so a first value near 0 shows that the clip took over and
        // started from its beginning.
        Assert.InRange(seen[0].Offset, 0f, 0.05f);
        // Index 29 is the 30th frame, half a second in, where the line stands at about 0.5.
        Assert.InRange(seen[29].Offset, 0.45f, 0.55f);
        Assert.Equal(1f, seen[^1].Offset);
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i].Offset >= seen[i - 1].Offset, $"offset fell at frame {i}");
    }

    [Fact]
    public void AFieldTheAnimatorCannotDriveIsLeftAloneWithAWarning()
    {
        using var rig = new Rig();
        var clip = new AnimationClip { name = "Go" };
        // Not a float field, and a field of no such component: neither is touched.
        clip.tracks.Add(new AnimationTrack { property = "SendScreenshotToShader.mat", curve = AnimationCurve.Constant(3) });
        clip.tracks.Add(new AnimationTrack { property = "Missing.offset", curve = AnimationCurve.Constant(3) });
        rig.Anim.states.Add(new AnimatorState { name = "Go", clip = clip });
        rig.Anim.Play("Go");
        var log = new MemoryLogSink();
        // Listening starts after Play and covers just the one step, so the two warnings counted
        // below come from applying the tracks.
        using (Log.Listen(log))
        {
            rig.Scene.Step(1f / 60);
        }
        Assert.Same(rig.Mat, rig.Shot.mat);
        // The second track names a field that this component does have. An offset of 0 and not 3
        // shows that the component name has to match too.
        Assert.Equal(0f, rig.Shot.offset);
        string[] warned = [.. log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Animator on 'Cover': cannot animate", StringComparison.Ordinal)).Select(l => l.Message)];
        Assert.Equal(2, warned.Length);
        Assert.Contains(warned, w => w.Contains("SendScreenshotToShader.mat", StringComparison.Ordinal));
        Assert.Contains(warned, w => w.Contains("Missing.offset", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWayToTheMenuCoversTheOldViewWithAScreenshotThatBreaksAwayAndClears()
    {
        using var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        SceneObject cover = f.Find("Canvas/Transition");
        var shot = cover.GetComponent<SendScreenshotToShader>()!;
        Image img = cover.GetComponent<Image>()!;
        Image finger = f.Find("CursorCanvas/Cursor").GetComponent<Image>()!;
        var screen = new FakeScreen(img, finger, 540, 960);
        f.Scene.ScreenCapture = screen;
        // The cover stays in the scene between transitions and is hidden by its alpha, which is
        // why alpha is checked here and not whether it is active.
        Assert.Equal(0f, img.Color.A);

        f.Game.OnStart();
        f.Step();
        f.Game.OnMenu();
        // The fake was in place before OnStart, so one picture means that starting took none.
        // OnMenu took it at once, before any further step, while the old view was still up.
        Assert.Single(screen.Taken);
        Assert.Equal([false], screen.CoverShown);
        Assert.Equal([false], screen.FingerShown);
        Assert.True(finger.Enabled);
        f.Step();
        // Held whole while the menu comes up under it, then gone.
        Assert.Equal(1f, img.Color.A);
        Assert.Equal(0f, shot.offset);
        f.StepSeconds(0.6f);
        Assert.True(f.Find("Canvas/Menu").ActiveSelf);
        // The breaking away has begun after the hold, but is not past halfway.
        Assert.InRange(shot.offset, 0.01f, 0.5f);
        f.StepSeconds(1f);
        Assert.Equal(1f, shot.offset);
        Assert.Equal(0f, img.Color.A);
        // An image with zero alpha could still catch presses, so the cover must also stop being a
        // raycast target for the menu under it to get them.
        Assert.False(img.RaycastTarget);
    }
}
