using TileCascade.Flow;
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

public class ConfettiTests
{
    [Fact]
    public void AWinThrowsConfettiAboveTheChainsFrontAndItFallsAway()
    {
        using var f = new GameFixture();
        f.Step(60);
        f.Game.OnStart();
        f.Step(5);
        ParticleSystem confetti = f.Scene.Roots.First(r => r.Name == "Confetti").GetComponent<ParticleSystem>()!;
        Assert.Equal(0, confetti.ParticleCount);

        // The win is paid, and the confetti thrown, a second after the finish is reached.
        f.Game.ReportEvent(GameEvents.Win);
        f.StepSeconds(0.9f);
        Assert.Equal(0, confetti.ParticleCount);
        f.StepSeconds(0.2f);
        ConfettiBurst burst = f.Scene.FindComponent<ConfettiBurst>()!;
        Assert.Equal(burst.count, confetti.ParticleCount);
        Vector3 front = f.Scene.FindComponent<FollowCamera>()!.target;
        Assert.True(confetti.Object.Position.Y > front.Y + 1, $"thrown from {confetti.Object.Position}, the front being at {front}");

        f.StepSeconds(4);
        Assert.Equal(0, confetti.ParticleCount);
    }

    [Fact]
    public void ParticlesDrawNothingFromTheGamesOwnRandomness()
    {
        // Key spawns, chest prizes and throwables draw from the global generator: a burst of
        // confetti or sparks before them must not change what they get.
        using var scene = new Scene();
        Rng.Reseed(7);
        float expected = Rng.Value;
        Rng.Reseed(7);
        ParticleSystem particles = scene.CreateObject("Burst").AddComponent<ParticleSystem>();
        particles.RandomColors = [Color.White, Color.Black];
        particles.MaxSpin = 90;
        particles.Emit(200);
        Assert.Equal(200, particles.ParticleCount);
        Assert.Equal(expected, Rng.Value);
    }
}
