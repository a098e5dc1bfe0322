/*
 * Exercises the follow camera inside a running game, and two smaller scene components,
 * FollowScript and Handshake. The camera tests hand UpdateTarget a point, as a hit would, then
 * step time and read the target, the smoothing speed and the camera's position. Trigger volumes
 * placed in the scene stand for checkpoints and focus points, which the camera finds once its
 * target lies inside them. Effects take frames to show, so the time stepped between a call and its
 * assertion is part of each test.
 */
using TileCascade.Engine.Audio;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Services;

namespace TileCascade.Tests.Flow;

public class CameraTests
{
    /// <summary>
    /// The box is 1 deep in z, so a trigger at z 50 spans 49.5 to 50.5. It must be a trigger, on
    /// the layer the camera's probe looks for.
    /// </summary>
    static SceneObject Trigger(GameFixture f, string name, int layer, Vector3 at)
    {
        SceneObject o = f.Scene.CreateObject(name);
        o.Layer = layer;
        o.Position = at;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 1);
        return o;
    }

    [Fact]
    public void TheTargetOnlyMovesForwardAndAResetJumpsAtOnce()
    {
        using var f = new GameFixture();
        f.StepSeconds(2);
        FollowCamera cam = f.Game.followCamera;
        Assert.True(cam.UpdateTarget(new Vector3(1, 0, 10)));
        // The same z is not forward, so the point is refused whole: its x and y of 5 are not taken
        // over either.
        Assert.False(cam.UpdateTarget(new Vector3(5, 5, 10)));
        Assert.False(cam.UpdateTarget(new Vector3(0, 0, 3)));
        Assert.Equal(new Vector3(1, 0, 10), cam.target);
        cam.Reset(42);
        Assert.Equal(cam.offset + new Vector3(0, 0, 42), cam.Object.Position);
        // A reset replaces only the target's z; x 1 and y 0 stay from the last accepted point,
        // while the camera itself goes to its offset at z 42.
        Assert.Equal(new Vector3(1, 0, 42), cam.target);
    }

    [Fact]
    public void TheProbeRecordsCheckpointsAndConsumesFocusPoints()
    {
        using var f = new GameFixture();
        f.StepSeconds(2);
        FollowCamera cam = f.Game.followCamera;
        SceneObject checkpoint = Trigger(f, "Checkpoint", FocusFinder.CHECKPOINT_LAYER, new Vector3(0, 0, 30));
        SceneObject focus = Trigger(f, "Focus", GameScene.FOCUS_LAYER, new Vector3(3, 1, 50));

        // A checkpoint is recorded by its z and stays active, and the target is left where it was;
        // a focus point, further down, is switched off and moves the target onto itself.
        cam.UpdateTarget(new Vector3(0, 0, 30));
        f.StepSeconds(0.2f);
        Assert.Equal(30, f.Game.checkpoint);
        Assert.True(checkpoint.ActiveSelf);
        Assert.Equal(30, cam.target.Z);

        // Kept from before any focus point, as the speed the camera must come back to. A larger
        // smoothSpeed is a slower camera.
        float follow = cam.smoothSpeed;
        // 49.8 lies within the focus box, whose near face is at z 49.5.
        cam.UpdateTarget(new Vector3(0, 0, 49.8f));
        f.StepSeconds(0.2f);
        Assert.False(focus.ActiveSelf);
        Assert.Equal(new Vector3(3, 1, 50), cam.target);
        Assert.True(cam.smoothSpeed > follow, $"a focus point slowed the camera from {follow} to {cam.smoothSpeed}");

        // A second focus point within the quick follow: afterwards the camera is back at its own speed.
        Trigger(f, "Focus2", GameScene.FOCUS_LAYER, new Vector3(0, 1, 60));
        // After this second the speed is still changed by the first focus point, so the next one
        // arrives on top of it. Were the slowed value taken as the camera's own, the last
        // assertion would not get the first speed back.
        f.StepSeconds(1);
        cam.UpdateTarget(new Vector3(0, 0, 59.8f));
        f.StepSeconds(0.2f);
        Assert.True(cam.smoothSpeed > follow);
        f.StepSeconds(1.6f);
        Assert.Equal(follow, cam.smoothSpeed);
    }

    /// <summary>
    /// The chain reaching the finish is a moment: the camera backs off along the way it looks, the
    /// finish moving towards the middle of the picture, the win cheers (as the sound player records it) and the
    /// win screen comes; back at the menu the camera stands at its pose again.
    /// </summary>
    [Fact]
    public void TheFinishPullsTheCameraBackAndCheersAndTheMenuPutsItBack()
    {
        using var f = new GameFixture();
        f.AcceptWelcome();
        // A player who has won before: no slow motion as the chain nears the first bridge.
        f.Profile.NeedsSlowdown = false;
        f.StepSeconds(1);
        AudioSystem audio = f.Scene.GetSystem<AudioSystem>()!;
        audio.Recording = true;
        f.Game.OnStart();
        FollowCamera cam = f.Game.followCamera;
        cam.UpdateTarget(new Vector3(0, 0, 40));
        f.StepSeconds(4);
        Vector3 rest = cam.Object.Position;
        Camera view = f.Scene.MainCamera!;
        // The target runs ahead of the last hit by HIT_LEAD, so taking that off gives the point
        // where the chain struck.
        Vector3 finish = cam.target - FollowCamera.HIT_LEAD;
        Vector3 seen = view.WorldToScreenPoint(finish);

        f.Game.OnWin();
        // A look part of the way in shows that the camera glides: at a third of the time its rise
        // must be above 30 percent of the full pull and below 95 percent of what it reaches. The
        // whole PULL_TIME stepped next then carries it past the end.
        f.StepSeconds(FollowCamera.PULL_TIME / 3);
        Vector3 part = cam.Object.Position - rest;
        f.StepSeconds(FollowCamera.PULL_TIME);
        Vector3 pulled = cam.Object.Position - rest;
        Assert.True(part.Y > 0.3f * FollowCamera.FINISH_PULL.Y && part.Y < 0.95f * pulled.Y, $"a third of the way in, the camera has moved {part}");
        Assert.Equal(FollowCamera.FINISH_PULL.Y, pulled.Y, 1);
        Assert.Equal(FollowCamera.FINISH_PULL.Z, pulled.Z, 1);
        // Screen y grows downwards, so a smaller y is higher in the picture, and z is the distance
        // from the camera, which must have grown by more than 4.
        Vector3 now = view.WorldToScreenPoint(finish);
        // Still in the picture, and nearer its middle, with more round it.
        Assert.True(now.Y < seen.Y && now.Y > 0.4f * f.Scene.ScreenSize.Y, $"the finish moved from {seen} to {now} on the screen");
        Assert.True(now.Z > seen.Z + 4, "the camera did not back off from the finish");
        // Exactly one start of the confetti clip is expected, so a cheer played twice fails as
        // well as a silent one.
        Assert.Equal(1, audio.Started.Count(v => v.Clip == AudioManager.instance!.clips[(int)AudioManager.AudioClips.Confetti].clip));
        Assert.True(f.Find("Canvas/Win").ActiveSelf);

        f.Game.OnMenu();
        f.StepSeconds(3);
        Assert.Equal(cam.offset, cam.Object.Position);
    }

    /// <summary>
    /// With the target at x 10 and the follower held at the origin, facing it means a turn of 90
    /// degrees about y.
    /// </summary>
    [Fact]
    public void AFollowerWithEveryAxisIgnoredStaysPutButStillTurns()
    {
        using var f = new GameFixture();
        SceneObject target = f.Scene.CreateObject("Target");
        target.Position = new Vector3(10, 0, 0);
        SceneObject follower = f.Scene.CreateObject("Follower");
        FollowScript follow = follower.AddComponent<FollowScript>();
        follow.target = target;
        follow.ignoreX = follow.ignoreY = follow.ignoreZ = true;
        follow.ignoreRotation = false;
        f.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, follower.Position);
        Assert.Equal(90, follower.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Once the stop has run out, power reads its full 0.3 again although nothing shakes. A restart
    /// climbs to it: after 0.5 seconds it is between 0.1 and 0.2, and after 1.2 seconds it is back
    /// at 0.3, so stopping has not worn the amplitude down.
    /// </summary>
    [Fact]
    public void AShakeStoppedAndStartedAgainReturnsToItsAmplitude()
    {
        using var f = new GameFixture();
        Handshake shake = f.Scene.CreateObject("Shaker").AddComponent<Handshake>();
        f.Step();
        shake.StopShake();
        f.StepSeconds(1.2f);
        Assert.False(shake.shaking);
        Assert.Equal(0.3f, shake.power);
        shake.StartShake();
        f.StepSeconds(0.5f);
        Assert.True(shake.shaking);
        Assert.InRange(shake.power, 0.1f, 0.2f);
        f.StepSeconds(0.7f);
        Assert.Equal(0.3f, shake.power);
    }
}
