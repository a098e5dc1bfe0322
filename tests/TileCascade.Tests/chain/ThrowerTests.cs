/*
 * Tests the object that is thrown to start the chain: which kind is drawn, whether it knocks the
 * dominoes over, and how it is put away. Throws go through the scene's ThrowControl, which holds
 * the thrower; the rule for the draw is tested on KindToThrow directly.
 */
using TileCascade.Chain;
using TileCascade.Flow;

namespace TileCascade.Tests.Chain;

public class ThrowerTests
{
    /// <summary>Every kind, thrown from the menu's control, must knock the first domino and set the chain going; the start hammer stays still.</summary>
    [Theory]
    [InlineData(0, "Ball")]
    [InlineData(1, "Brick")]
    [InlineData(2, "Pin")]
    [InlineData(3, "Duck")]
    [InlineData(4, "Crate")]
    [InlineData(5, "Tyre")]
    public void EachKindThrownStartsTheChain(int kind, string name)
    {
        using var f = new GameFixture();
        f.StepSeconds(2.5f);
        f.Profile.UnlockThrowable(kind);
        ThrowControl control = f.Scene.FindComponent<ThrowControl>()!;
        // Setting the kind by hand after the unlock replaces whatever was drawn, so each case
        // throws its own object.
        control.thrower!.kind = kind;
        control.Throw();
        f.StepSeconds(3f);
        Assert.Equal(name, control.thrower.thrown!.Name);
        // Five hit dominoes mean that the chain is running, not just that the first one was
        // touched.
        Assert.True(f.Scene.FindComponents<Domino>().Count(d => d.isHit) >= 5);
        Assert.False(f.Scene.FindComponent<StartHammer>()!.hinge!.UseMotor);
    }

    [Fact]
    public void WithMoreThanFourKindsLockedTheThrowerAlwaysThrowsTheFirst()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        ObjectThrower thrower = f.Scene.FindComponent<ObjectThrower>(includeInactive: true)!;
        f.Profile.throwablesUnlocked[0] = false;
        f.Profile.throwablesUnlocked[3] = true;
        // Kind 3 is now the only one unlocked, leaving five of the six locked, so the result is 0
        // even though kind 0 is itself locked. Forty draws are made because a single one could
        // agree by chance.
        Assert.All(Enumerable.Range(0, 40), _ => Assert.Equal(0, thrower.KindToThrow()));
        f.Profile.throwablesUnlocked[4] = true;
        Assert.Contains(Enumerable.Range(0, 40).Select(_ => thrower.KindToThrow()), k => k is 3 or 4);
        // With two kinds unlocked only four are locked, so the draw is made among the unlocked
        // ones.
        Assert.All(Enumerable.Range(0, 40).Select(_ => thrower.KindToThrow()), k => Assert.True(k is 3 or 4));
    }

    [Fact]
    public void EachThrowLaunchesTheKindTheControlShowsAndTheNextIsDrawnAgain()
    {
        // The fixed seed makes the draws repeatable, so the last check cannot fail on an unlucky
        // run of equal kinds.
        using var f = new GameFixture(sandbox: true, seed: 3);
        f.StepSeconds(1);
        for (int kind = 1; kind < 4; kind++)
            f.Profile.UnlockThrowable(kind);
        ThrowControl control = f.Scene.FindComponent<ThrowControl>()!;
        var shown = new List<int>();
        for (int run = 0; run < 8; run++)
        {
            f.Game.OnMenu();
            f.StepSeconds(1);
            // The kind is read from the icon before the throw, since the next one is drawn
            // afterwards. An icon not in the list would give -1 and fail at the lookup below.
            int kind = Array.IndexOf(control.icons, control.icon!.Sprite);
            control.Throw();
            f.Step(2);
            Assert.Equal(control.thrower!.poolsInfo[kind].template!.Name, control.thrower.thrown!.Name);
            shown.Add(kind);
        }
        Assert.All(shown, k => Assert.InRange(k, 0, 3));
        Assert.True(shown.Distinct().Count() > 1, $"every run threw kind {shown[0]}");
    }

    [Fact]
    public void BackAtTheMenuTheThrowerPutsItsThrowAway()
    {
        using var f = new GameFixture();
        f.StepSeconds(2.5f);
        ThrowControl control = f.Scene.FindComponent<ThrowControl>()!;
        control.Throw();
        f.StepSeconds(1f);
        // The reference is taken before the return to the menu, so the check does not depend on
        // what the thrower holds afterwards.
        SceneObject thrown = control.thrower!.thrown!;
        f.Game.OnMenu();
        f.StepSeconds(1f);
        Assert.False(control.thrower.Object.ActiveSelf);
        Assert.False(thrown.ActiveSelf);
    }
}
