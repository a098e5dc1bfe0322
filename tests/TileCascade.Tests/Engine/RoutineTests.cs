/*
 * Tests when routines start, resume and stop, using the frame count as the clock. NewScene gives
 * each test a scene already stepped to frame 1, and Record is the probe: it logs the frame on
 * which it starts and then the frame on which each wait ends. A test starts one or more Record
 * routines, steps the scene by hand and compares the logs with exact frame numbers, so an
 * additional Step before StartRoutine would shift the expected values.
 */
using TileCascade.Engine;

namespace TileCascade.Tests.Engine;

public class RoutineTests
{
    sealed class Host : Component;

    static (Scene, Host) NewScene()
    {
        var scene = new Scene { RethrowErrors = true };
        Host host = scene.CreateObject("host").AddComponent<Host>();
        scene.Step(1 / 60f);
        return (scene, host);
    }

    /// <summary>
    /// Adds one entry before the first yield and one after each wait, so a routine that runs to its
    /// end leaves times + 1 entries.
    /// </summary>
    static IEnumerator<Wait> Record(List<int> log, Scene scene, Wait wait, int times = 1)
    {
        log.Add(scene.Time.FrameCount);
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            log.Add(scene.Time.FrameCount);
        }
    }

    [Fact]
    public void RoutineRunsAtOnceToItsFirstYieldThenOncePerFrame()
    {
        (Scene scene, Host host) = NewScene();
        using (scene)
        {
            var log = new List<int>();
            host.StartRoutine(Record(log, scene, Wait.Frame, 3));
            // The 1 is there before any further step, which shows that StartRoutine itself runs
            // the body to its first yield. Three waits then end on frames 2, 3 and 4, and the
            // fourth step finds the routine finished and adds nothing.
            Assert.Equal([1], log);
            for (int i = 0; i < 4; i++)
                scene.Step(1 / 60f);
            Assert.Equal([1, 2, 3, 4], log);
        }
    }

    /// <summary>
    /// Half a second at 60 steps a second is 30 frames. At time scale 0.5 game time needs 60
    /// frames, while a real wait still needs 30.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(0.5f, false, 60)]
    [InlineData(0.5f, true, 30)]
    public void SecondsAreGameTimeUnlessReal(float timeScale, bool real, int frames)
    {
        (Scene scene, Host host) = NewScene();
        using (scene)
        {
            scene.Time.TimeScale = timeScale;
            var log = new List<int>();
            host.StartRoutine(Record(log, scene, real ? Wait.ForRealSeconds(0.5f) : Wait.ForSeconds(0.5f)));
            int start = scene.Time.FrameCount;
            // The cap of 500 frames keeps a wait that never ends from hanging the test; log[1]
            // then throws instead.
            while (log.Count < 2 && scene.Time.FrameCount < 500)
                scene.Step(1 / 60f);
            // One extra frame is allowed because summed float steps can fall just short of the
            // half second.
            Assert.InRange(log[1] - start, frames, frames + 1);
        }
    }

    /// <summary>
    /// Starts a routine from inside OnUpdate, then clears the field so that it happens once. The
    /// same-frame end-of-frame case needs a routine that begins while a frame is running.
    /// </summary>
    sealed class Starter : Component
    {
        public Func<IEnumerator<Wait>>? start;
        protected internal override void OnUpdate()
        {
            if (start != null)
                StartRoutine(start());
            start = null;
        }
    }

    [Fact]
    public void ZeroSecondWaitResumesOnTheNextFrameAndEndOfFrameOnTheSameFrame()
    {
        (Scene scene, Host host) = NewScene();
        using (scene)
        {
            var zero = new List<int>();
            var end = new List<int>();
            Starter starter = host.Object.AddComponent<Starter>();
            starter.start = () => Record(end, scene, Wait.EndOfFrame, 2);
            host.StartRoutine(Record(zero, scene, Wait.ForSeconds(0)));
            scene.Step(1 / 60f); // frame 2: the starter's routine begins in its update
            Assert.Equal([1, 2], zero);
            Assert.Equal([2, 2], end);
            scene.Step(1 / 60f);
            // The second end-of-frame wait begins at the end of frame 2 and must last until the
            // end of frame 3, not resume again in the same pass.
            Assert.Equal([2, 2, 3], end);
        }
    }

    [Fact]
    public void StopByNameAndDeactivationEndRoutines()
    {
        (Scene scene, Host host) = NewScene();
        using (scene)
        {
            var named = new List<int>();
            var other = new List<int>();
            host.StartRoutine("Timer", Record(named, scene, Wait.Frame, 100));
            host.StartRoutine(Record(other, scene, Wait.Frame, 100));
            host.StopRoutine("Timer");
            scene.Step(1 / 60f);
            // The named routine was stopped before any step, so it holds just the entry made at
            // its start.
            Assert.Single(named);
            Assert.Equal(2, other.Count);

            host.Object.SetActive(false);
            host.Object.SetActive(true);
            scene.Step(1 / 60f);
            // Reactivating does not revive the routine: its log stays at the entries for frames 1
            // and 2 although it had waits left.
            Assert.Equal(2, other.Count);
            Assert.Equal(0, scene.RunningRoutineCount);
        }
    }
}
