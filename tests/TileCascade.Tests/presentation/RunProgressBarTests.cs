using TileCascade.Chain;
using TileCascade.Flow;
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

public class RunProgressBarTests
{
    [Theory]
    [InlineData(0f, 0f, 100f, 0f)]
    [InlineData(0f, 25f, 100f, 0.25f)]
    [InlineData(20f, 60f, 100f, 0.5f)]
    // Behind the start (a checkpoint's respawn) and past the finish stay on the bar.
    [InlineData(20f, 10f, 100f, 0f)]
    [InlineData(0f, 130f, 100f, 1f)]
    // No finish ahead: nothing to show rather than a division by nothing.
    [InlineData(50f, 60f, 50f, 0f)]
    [InlineData(50f, 60f, 40f, 0f)]
    public void ProgressIsTheShareOfTheWayFromTheStartToTheFinish(float start, float front, float end, float expected) =>
        Assert.Equal(expected, RunProgressBar.Progress(start, front, end), 4);

    [Fact]
    public void TheBarFollowsTheFarthestStruckDominoNotTheCameraTarget()
    {
        using var f = new GameFixture();
        f.Step(60);
        f.Game.OnStart();
        f.Step(5);
        RunProgressBar bar = f.Scene.FindComponent<RunProgressBar>()!;
        float finish = f.Scene.FindComponent<Finish>()!.Object.Position.Z;
        FollowCamera follow = f.Scene.FindComponent<FollowCamera>()!;
        Assert.Equal(0f, bar.fill!.AnchorMax.X, 3);
        // A stroke drawn across the bar reaches the level: the bar takes no presses (with the first launch's question answered).
        f.Scene.Roots.First(r => r.Name == "Canvas").Find("Consent")?.SetActive(false);
        RectangleF shown = bar.Object.GetComponent<RectTransform>()!.ScreenRect;
        SceneObject? caught = f.Scene.Ui.Raycast(new Vector2(shown.X + shown.Width / 2, shown.Y + shown.Height / 2))?.Object;
        Assert.True(caught != bar.Object && caught != bar.fill.Object, "the progress bar takes presses");
        Assert.True(finish > follow.target.Z + 10, $"the finish at {finish} is not ahead of the start at {follow.target.Z}");

        float start = follow.target.Z;
        // A focus point pulling the camera far ahead moves nothing.
        follow.UpdateTarget(new Vector3(0, 0, finish - 1));
        SceneObject standing = Pools.instance!.Spawn(Pools.PoolType.DominoTemplate, new Vector3(0, 0, (start + finish) * 0.75f), Quaternion.Identity, null)!;
        f.Step();
        Assert.Equal(0f, bar.fill.AnchorMax.X, 3);

        SceneObject struck = Pools.instance.Spawn(Pools.PoolType.DominoTemplate, new Vector3(0, 0, (start + finish) / 2), Quaternion.Identity, null)!;
        f.Step();
        // As a hit marks it.
        struck.Children[0].Layer = Domino.HIT_LAYER;
        f.Step();
        Assert.Equal(0.5f, bar.fill.AnchorMax.X, 1);
        Assert.NotEqual(Domino.HIT_LAYER, standing.Children[0].Layer);
    }
}
