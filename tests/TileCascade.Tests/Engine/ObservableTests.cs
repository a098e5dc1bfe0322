/*
 * Checks how an observable value tells its listeners of changes and when it lets them go. The
 * tests put numbers through a small box and compare the list its callbacks filled with the exact
 * sequence expected, so order and count matter as much as the values. Subscriptions tied to a
 * component are tried in a scene, where the end of the component, its object or the scene must end
 * them too.
 */
using TileCascade.Engine;

namespace TileCascade.Tests.Engine;

public class ObservableTests
{
    /// <summary>A value its owner sets; the owner of a real one (the profile) stores it first.</summary>
    sealed class Box(int value) : Observable<int>(value)
    {
        public void Put(int value) => Set(value);
    }

    sealed class View : Component;

    [Fact]
    public void AChangeIsToldWithTheOldAndTheNewValueAndAnEqualOneIsNot()
    {
        var box = new Box(3);
        var told = new List<(int, int)>();
        box.Changed += (old, now) => told.Add((old, now));
        // The first 3 and the second 5 equal the value already held and add nothing, so five puts
        // leave three entries.
        foreach (int v in (int[])[3, 5, 5, 0, 3])
            box.Put(v);
        Assert.Equal([(3, 5), (5, 0), (0, 3)], told);
        Assert.Equal(3, box.Value);
    }

    [Fact]
    public void BindShowsTheValueAtOnceAndAfterEveryChange()
    {
        using var scene = new Scene { RethrowErrors = true };
        View view = scene.CreateObject("Label").AddComponent<View>();
        var box = new Box(7);
        var shown = new List<int>();
        var pairs = new List<(int, int)>();
        box.Bind(view, shown.Add);
        box.Bind(view, (old, now) => pairs.Add((old, now)));
        // 7 is already held, so neither list grows; the pair (7, 7) comes from binding, which
        // passes the current value as both old and new.
        box.Put(7);
        box.Put(8);
        Assert.Equal([7, 8], shown);
        Assert.Equal([(7, 7), (7, 8)], pairs);
    }

    [Theory]
    [InlineData(true, false)]  // a view that ran, its object destroyed
    [InlineData(false, false)] // a view on a screen never shown, so never created
    [InlineData(true, true)]   // the component destroyed alone
    [InlineData(false, true)]
    public void ASubscriptionEndsWhenItsViewIsDestroyed(bool shown, bool componentOnly)
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject screen = scene.CreateObject("Screen");
        screen.SetActive(shown);
        View view = scene.CreateObject("Label", screen).AddComponent<View>();
        View stays = scene.CreateObject("Other").AddComponent<View>();
        var box = new Box(0);
        var told = new List<string>();
        box.Subscribe(view, (_, now) => told.Add("view " + now));
        box.Subscribe(stays, (_, now) => told.Add("stays " + now));
        scene.Step(1 / 60f);
        box.Put(1);

        if (componentOnly)
            scene.Destroy(view);
        else
            scene.Destroy(screen);
        // The step after Destroy closes the frame, so the next put comes when the removal is
        // complete.
        scene.Step(1 / 60f);
        box.Put(2);

        Assert.Equal(["view 1", "stays 1", "stays 2"], told);
    }

    [Fact]
    public void AViewLeftInASceneThatIsDisposedIsLetGo()
    {
        var box = new Box(0);
        var told = new List<int>();
        // The scene is disposed when this statement ends, before the put below, while the box
        // lives on.
        using (var scene = new Scene { RethrowErrors = true })
            box.Subscribe(scene.CreateObject("Label").AddComponent<View>(), (_, now) => told.Add(now));
        box.Put(1);
        Assert.Empty(told);
    }
}
