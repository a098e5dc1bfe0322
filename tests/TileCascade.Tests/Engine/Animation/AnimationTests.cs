/*
 * Checks the animator, curves and tweens by stepping a scene 1/60 second at a time and reading the
 * states and poses that result. NewFade builds the state machine that the animator tests share,
 * and Run turns seconds into steps. Values on the way are checked against ranges, because they
 * depend on which step a motion starts in; end values are checked closely or exactly.
 */
using System.Numerics;
using TileCascade.Engine;
using TileCascade.Engine.Animation;
using Color = TileCascade.Engine.Color;

namespace TileCascade.Tests.Engine.Animation;

public class AnimationTests
{
    const float FRAME = 1 / 60f;

    /// <summary>
    /// Gives the clip's "color.a" track something to write to. It starts with alpha 1, while the
    /// clip starts at 0, so a clip that plays too early would show.
    /// </summary>
    sealed class Tint : Component, IColored
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>The full-screen fade's shape: idle until "Trigger", then a one-second clip that fades a child in and out and slides it, then idle again.</summary>
    static (Scene Scene, Animator Animator, SceneObject Dot, Tint Tint) NewFade(bool realTime = false)
    {
        var scene = new Scene { RethrowErrors = true };
        Scene.BuildBatch build = scene.BeginBuild(); // as content is built: fields first, then activation
        SceneObject root = scene.CreateObject("fade");
        SceneObject dot = scene.CreateObject("dot", root);
        Tint tint = dot.AddComponent<Tint>();
        var clip = new AnimationClip { name = "fade" };
        clip.tracks.Add(new AnimationTrack
        {
            path = "dot",
            property = "color.a",
            curve = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(0.5f, 1), new Keyframe(1, 0, -2, -2)),
        });
        // x rises from 0 to 10 over the clip's second, so it tells how far the clip has run: half
        // a second gives 5.
        clip.tracks.Add(new AnimationTrack { path = "dot", property = "localPosition.x", curve = AnimationCurve.Linear(0, 0, 1, 10) });
        Animator animator = root.AddComponent<Animator>();
        animator.useRealTime = realTime;
        // Idle has no clip, so nothing is written while it is current. The way back from Fade
        // names no trigger and is taken once the clip has ended.
        animator.states.Add(new AnimatorState { name = "Idle" });
        animator.states.Add(new AnimatorState { name = "Fade", clip = clip, transitions = [new AnimatorTransition { to = "Idle" }] });
        animator.anyStateTransitions.Add(new AnimatorTransition { trigger = "Trigger", to = "Fade" });
        // Closing the batch activates the objects, so the animator's states and its time setting
        // must be complete by this line.
        build.Dispose();
        scene.Step(FRAME);
        return (scene, animator, dot, tint);
    }

    /// <summary>
    /// Rounds to whole steps: 0.25 s is 15, 0.5 s is 30 and 0.75 s is 45. A bare cast would drop a
    /// step whenever the division came out just below the whole number.
    /// </summary>
    static void Run(Scene scene, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / FRAME); i++)
            scene.Step(FRAME);
    }

    [Fact]
    public void ATriggerPlaysTheClipOnceAndTheMachineReturnsToItsEntryState()
    {
        (Scene scene, Animator animator, SceneObject dot, Tint tint) = NewFade();
        using (scene)
        {
            Run(scene, 0.5f);
            Assert.Equal("Idle", animator.CurrentState);
            Assert.Equal(1f, tint.Color.A); // nothing plays before the trigger

            animator.SetTrigger("Trigger");
            Run(scene, 0.5f);
            Assert.Equal("Fade", animator.CurrentState);
            Assert.False(animator.IsTriggerSet("Trigger")); // consumed, so it does not restart the clip
            Assert.InRange(tint.Color.A, 0.95f, 1f);
            // x moves by 1/6 in a step, so this range allows three steps either way around the
            // middle of the clip.
            Assert.InRange(dot.LocalPosition.X, 4.5f, 5.5f);

            // Brings the total since the trigger to 1.25 seconds, past the end of the one-second
            // clip.
            Run(scene, 0.75f);
            Assert.Equal("Idle", animator.CurrentState);
            Assert.Equal(0f, tint.Color.A, 3); // the clip's last pose stays
            Assert.Equal(10f, dot.LocalPosition.X, 3);
        }
    }

    [Fact]
    public void AResetTriggerNeverFiresAndADisabledAnimatorHoldsItsPose()
    {
        (Scene scene, Animator animator, SceneObject dot, _) = NewFade();
        using (scene)
        {
            animator.SetTrigger("Trigger");
            animator.ResetTrigger("Trigger");
            Run(scene, 0.25f);
            Assert.Equal("Idle", animator.CurrentState);

            animator.SetTrigger("Trigger");
            Run(scene, 0.25f);
            // Disabling keeps both the pose and the state: a full second of steps changes neither,
            // and the machine can still finish once it is enabled again.
            animator.Enabled = false;
            float held = dot.LocalPosition.X;
            Run(scene, 1f);
            Assert.Equal(held, dot.LocalPosition.X);
            Assert.Equal("Fade", animator.CurrentState);

            animator.Enabled = true;
            Run(scene, 1f);
            Assert.Equal("Idle", animator.CurrentState);
        }
    }

    [Theory]
    [InlineData(false, "Fade")]
    [InlineData(true, "Idle")]
    public void OnlyARealTimeAnimatorRunsWhileTheGameIsStopped(bool realTime, string stateAfter)
    {
        (Scene scene, Animator animator, _, _) = NewFade(realTime);
        using (scene)
        {
            // At a millionth of normal speed, 90 steps advance game time by about 1.5
            // microseconds. An animator on game time stays at the start of Fade, while one on real
            // time passes its end.
            scene.Time.TimeScale = 0.000001f;
            animator.SetTrigger("Trigger");
            Run(scene, 1.5f);
            Assert.Equal(stateAfter, animator.CurrentState);
        }
    }

    [Theory]
    [InlineData(-1f, 2f)]   // held before the first key
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]  // halfway along a straight segment
    [InlineData(1f, 4f)]
    [InlineData(5f, 4f)]    // held after the last key
    public void ALinearCurveInterpolatesBetweenItsKeysAndHoldsOutside(float time, float value)
    {
        Assert.Equal(value, AnimationCurve.Linear(0, 2, 1, 4).Evaluate(time), 4);
    }

    [Fact]
    public void AMoveTweenArrivesOnTimeAndADestroyedTargetEndsIt()
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject box = scene.CreateObject("box");
        SceneObject doomed = scene.CreateObject("doomed");
        Tween move = scene.Tweens.Move(box, new Vector3(0, 0, 6), 0.5f, Ease.Linear);
        Tween orphan = scene.Tweens.Move(doomed, new Vector3(1, 0, 0), 0.5f);
        scene.Step(FRAME);
        scene.Destroy(doomed);

        Run(scene, 0.25f);
        // With the step before the destruction, 16 steps have run: 6 × (16/60) / 0.5 = 3.2. If the
        // first step did not count it would be 3.0, also in range.
        Assert.InRange(box.Position.Z, 2.7f, 3.3f);
        // 18 more steps make 34, beyond the 30 that the half-second move needs, so it must stop
        // exactly at its target and not overshoot.
        Run(scene, 0.3f);
        Assert.Equal(new Vector3(0, 0, 6), box.Position);
        Assert.False(move.IsPlaying);
        Assert.Equal(0, scene.Tweens.Count);
        Assert.True(orphan.IsPlaying); // never finished, but no longer run
    }
}
