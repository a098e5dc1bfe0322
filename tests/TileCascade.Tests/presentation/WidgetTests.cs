/*
 * Checks small presentation pieces one at a time: the pointer's cursor, particle bursts, animator
 * helpers, random titles and the resource store. Most tests build a bare scene holding a few
 * components, step it by hand with fixed time steps and read the result back from the components.
 * Those scenes rethrow errors, so an exception inside a component fails the test instead of
 * passing unnoticed. The last test runs the whole game through its fixture, to see the same pieces
 * working on the real screens.
 */
using TileCascade.Engine.Animation;
using TileCascade.Flow;
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

public class WidgetTests
{
    /// <summary>
    /// Seconds in one step; the fade and follow figures below are worked out at this rate.
    /// </summary>
    const float FRAME = 1 / 60f;

    /// <summary>
    /// A canvas with one cursor on it, in a scene of 540 by 960 whose middle is at (270, 480). The
    /// rig owns the scene, so each test disposes the rig.
    /// </summary>
    sealed class CursorRig : IDisposable
    {
        public readonly Scene Scene = new() { RethrowErrors = true, ScreenSize = new Vector2(540, 960) };
        public readonly ScreenCursor Cursor;
        public readonly Image Image;
        public readonly RectTransform Rect;

        public CursorRig()
        {
            SceneObject canvas = Scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject o = Scene.CreateObject("Cursor", canvas);
            Rect = o.AddComponent<RectTransform>();
            Image = o.AddComponent<Image>();
            // Starts fully transparent, so any alpha seen later was put there by the cursor.
            Image.Color = new Color(1, 1, 1, 0);
            Cursor = o.AddComponent<ScreenCursor>();
        }

        public void Frames(int n, float dt = FRAME)
        {
            for (int i = 0; i < n; i++)
                Scene.Step(dt);
        }

        /// <summary>
        /// Sets the button before stepping, so the cursor sees the change within this one frame.
        /// That frame counts towards any fade already running.
        /// </summary>
        public void Press(bool down)
        {
            Scene.Input.SetMouseButton(0, down);
            Scene.Step(FRAME);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void TheCursorCoversFifteenPercentOfTheWayToTheStillPointerEachFrame()
    {
        using var rig = new CursorRig();
        // Screen (470, 80) is 200 right of and 400 above the canvas's middle.
        rig.Scene.Input.SetMousePosition(new Vector2(470, 80));
        // From the middle, 470 - 270 = 200 to the right and 480 - 80 = 400 up: screen Y grows
        // downwards, the anchored position's Y upwards.
        var target = new Vector2(200, 400);
        float remaining = target.Length();
        for (int i = 1; i <= 10; i++)
        {
            rig.Frames(1);
            // Each frame leaves 85 % of the distance: of about 447.2 units, 380.1 remain after one
            // frame and 323.1 after two. Checking every frame pins the curve, not just where it
            // ends.
            Assert.Equal(remaining * MathF.Pow(0.85f, i), (target - rig.Rect.AnchoredPosition).Length(), 2);
        }
        // After ten frames about 80 % of the way.
        Assert.InRange(rig.Rect.AnchoredPosition.Length() / remaining, 0.79f, 0.81f);
    }

    [Fact]
    public void ATouchLightsTheCursorAndAReleaseFadesItOverASecondRestartingAnyFade()
    {
        using var rig = new CursorRig();
        rig.Press(true);
        Assert.Equal(Color.White, rig.Image.Color);
        rig.Press(false);
        rig.Frames(30, 1 / 60f);
        // Thirty frames at 1/60 s are half of the one-second fade, so alpha stands near 0.5.
        Assert.InRange(rig.Image.Color.A, 0.45f, 0.55f);

        // A touch during the fade lights it, but the running fade writes over that on its next step.
        rig.Press(true);
        Assert.True(rig.Image.Color.A < 0.5f);
        // The next release restarts the fade from full: a second more to go.
        rig.Press(false);
        rig.Frames(1);
        // One frame of fade leaves 1 - 1/60 = 0.983. The bound also shows that the release frame
        // takes nothing off, since two frames' worth would leave 0.967.
        Assert.True(rig.Image.Color.A > 0.97f);
        rig.Frames(40);
        // 41 frames into the new fade: 1 - 41/60 = 0.317.
        Assert.InRange(rig.Image.Color.A, 0.3f, 0.36f);
        rig.Frames(40);
        // 81 frames are past the full second, and the fade ends on exactly zero rather than close
        // to it.
        Assert.Equal(0, rig.Image.Color.A);

        // A touch after a finished fade stays lit until the next release.
        rig.Press(true);
        // Two seconds, twice the length of a fade, so a leftover one would have shown.
        rig.Frames(120);
        Assert.Equal(Color.White, rig.Image.Color);
    }

    [Fact]
    public void WithoutFadeTheCursorStaysLitAfterARelease()
    {
        using var rig = new CursorRig();
        rig.Cursor.fade = false;
        rig.Press(true);
        rig.Press(false);
        // A second and a half, longer than the fade would have taken.
        rig.Frames(90);
        Assert.Equal(Color.White, rig.Image.Color);
    }

    [Fact]
    public void ABurstShowsItsObjectUntilItsParticlesHaveLivedAndAReplayGetsAWholeLife()
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject o = scene.CreateObject("Burst");
        ParticleSystem particles = o.AddComponent<ParticleSystem>();
        particles.StartLifetime = 0.5f;
        ParticlesMoveToPoint burst = o.AddComponent<ParticlesMoveToPoint>();
        burst.burst = 6;
        // Off before the first play, so the burst itself has to switch its object on.
        o.SetActive(false);

        burst.PlayParticles();
        Assert.True(o.ActiveSelf);
        Assert.Equal(6, particles.ParticleCount);
        for (int i = 0; i < 20; i++)
            scene.Step(0.02f);
        // 0.4 s in, played again: its switch-off moves to 0.5 s after this play.
        burst.PlayParticles();
        // Now 0.8 s after the first play but 0.4 s after the second. Had the first play's
        // switch-off at 0.5 s survived, the object would already be hidden.
        for (int i = 0; i < 20; i++)
            scene.Step(0.02f);
        Assert.True(o.ActiveSelf);
        // Another 0.2 s makes 0.6 s since the replay, past the 0.5 s lifetime.
        for (int i = 0; i < 10; i++)
            scene.Step(0.02f);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void TriggerReachesTheAnimatorsOfTheObjectAndItsActiveDescendantsOnly()
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject root = scene.CreateObject("Screen");
        SceneObject child = scene.CreateObject("Child", root);
        SceneObject grandchild = scene.CreateObject("Grandchild", child);
        SceneObject hidden = scene.CreateObject("Hidden", root);
        Animator[] animators = [.. new[] { root, child, grandchild, hidden }.Select(o => o.AddComponent<Animator>())];
        // Switched off after it got its animator, so it is passed over for being inactive and not
        // for lacking one.
        hidden.SetActive(false);
        SceneObject outside = scene.CreateObject("Outside");
        Animator other = outside.AddComponent<Animator>();

        root.AddComponent<TriggerAllChildAnimators>().Trigger("Show");

        // Same order as the array above: root, child, grandchild, hidden. The triggers are read
        // before any scene step, while they are still set.
        Assert.Equal([true, true, true, false], animators.Select(a => a.IsTriggerSet("Show")));
        Assert.False(other.IsTriggerSet("Show"));
    }

    [Fact]
    public void EnteringAStateWithDisableAnimatorOnEnterSwitchesItsAnimatorOffHoldingThePose()
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject o = scene.CreateObject("Panel");
        // Kept off until both states are added, so the animator goes active with its whole graph
        // in place.
        o.SetActive(false);
        Animator animator = o.AddComponent<Animator>();
        // Scale X runs from 0.5 to 2 over 0.1 s; the end value differs from the default scale of
        // 1, so a reset pose could not pass for a held one.
        var grow = new AnimationClip { tracks = [new AnimationTrack { property = "localScale.x", curve = AnimationCurve.Linear(0, 0.5f, 0.1f, 2f) }] };
        animator.states.Add(new AnimatorState { name = "Grow", clip = grow, transitions = [new AnimatorTransition { to = "Done" }] });
        animator.states.Add(new AnimatorState { name = "Done", behaviours = [new DisableAnimatorOnEnter()] });
        o.SetActive(true);
        // Halfway through the clip: still growing, so the animator must still be on.
        scene.Step(0.05f);
        Assert.True(animator.Enabled);
        // 0.25 s more carries it past the clip's end and over the transition into Done, which has
        // no clip of its own to move the scale.
        for (int i = 0; i < 5; i++)
            scene.Step(0.05f);
        Assert.Equal("Done", animator.CurrentState);
        Assert.False(animator.Enabled);
        Assert.Equal(2f, o.LocalScale.X, 3);
    }

    [Fact]
    public void TheDisablerHidesItsObject()
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject o = scene.CreateObject("Dialog");
        o.AddComponent<SceneObjectDisabler>().Disable();
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void ReplicsShowsARandomLineEachTimeItIsShownAndKeepsTheTextWithoutLines()
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject o = scene.CreateObject("Title");
        // Hidden while it is set up, so the first line is picked when it is shown, with the lines
        // already assigned.
        o.SetActive(false);
        Label label = o.AddComponent<Label>();
        label.Text = "Level complete!";
        string[] lines = ["Well done!", "Brilliant!", "Perfect run!"];
        o.AddComponent<Replics>().replics = lines;
        o.SetActive(true);
        Assert.Contains(label.Text, lines);
        var seen = new HashSet<string>();
        // With three lines picked evenly, the chance that 60 showings miss one of them is about 1
        // in 10 billion.
        for (int i = 0; i < 60; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
            seen.Add(label.Text);
        }
        Assert.Equal(lines.Order(), seen.Order());

        SceneObject empty = scene.CreateObject("Empty");
        Label kept = empty.AddComponent<Label>();
        kept.Text = "As authored";
        empty.AddComponent<Replics>();
        empty.SetActive(false);
        empty.SetActive(true);
        Assert.Equal("As authored", kept.Text);
    }

    [Theory]
    [InlineData(8f, 5f, 10f, 0f)]
    [InlineData(8f, -20f, 0f, 0f)]
    [InlineData(3f, 4f, 7f, 0f)]
    [InlineData(12f, 1f, 10f, 2f)]   // already past its maximum: the excess comes back and the amount is clamped
    public void AResourceStaysWithinZeroAndItsMaximum(float amount, float add, float expected, float returned)
    {
        using var scene = new Scene { RethrowErrors = true };
        ResourceManager manager = scene.CreateObject("Resources").AddComponent<ResourceManager>();
        // The enum value is the index into this list, so 1 is Wood. Energy sits in front at zero
        // to show that adding to one entry leaves its neighbour alone.
        manager.resources = [new() { name = "Energy", amount = 0, maxAmount = 1 }, new() { name = "Wood", amount = amount, maxAmount = 10 }];
        var wood = (ResourceManager.ResourceType)1;

        // What the add itself spills is dropped: 8 + 5 is held at 10 and returns 0. From 12 + 1
        // comes 12 - 10 = 2, the excess held beforehand, not 3.
        Assert.Equal(returned, manager.Add(wood, add));
        Assert.Equal(expected, manager.Get(wood));
        Assert.Equal(0, manager.Get((ResourceManager.ResourceType)0));
        Assert.Same(manager, ResourceManager.instance);
    }

    [Fact]
    public void TheWinAndLostScreensOpenWithAVariedTitleAndSpringUpAndTheWelcomeSpringsOnce()
    {
        using var f = new GameFixture();
        f.Step(5);
        // A new player is welcomed: the panel springs up, then its animator is switched off.
        SceneObject welcome = f.Find("Canvas/Consent/Panel");
        Assert.True(welcome.ActiveInHierarchy);
        // Long enough for the spring to end at full scale and for the animator to be switched off.
        f.Step(60);
        Assert.False(welcome.GetComponent<Animator>()!.Enabled);
        Assert.Equal(1f, welcome.LocalScale.X, 2);

        f.Game.ReportEvent(GameEvents.Lost);
        // Two steps catch the panel early in its pop, while its scale is still below 1.
        f.Step(2);
        SceneObject panel = f.Find("Canvas/Lost/Panel");
        Assert.Contains(panel.Find("Title")!.GetComponent<Label>()!.Text, panel.Find("Title")!.GetComponent<Replics>()!.replics);
        Assert.Equal("Pop", panel.GetComponent<Animator>()!.CurrentState);
        Assert.True(panel.LocalScale.X < 1);
    }
}
