using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

public class ChainDustTests
{
    [Fact]
    public void DustRisesWhereTheChainIsStruckFollowsItsFrontAndSettlesWhenItStops()
    {
        using var f = new GameFixture(sandbox: true);
        // The laid path stands up at ten units a second.
        f.StepSeconds(5);
        ParticleSystem dust = ChainDust.instance!.particles!;
        Assert.Equal(0, dust.ParticleCount);
        List<Domino> laid = f.Scene.FindComponents<Domino>().Where(d => d.Object.Position.Z > 15).OrderBy(d => d.Object.Position.Z).ToList();
        Assert.True(laid.Count > 40, $"{laid.Count} laid");

        SceneObject firstBody = laid[0].Object;
        firstBody.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(0, 0, 2), firstBody.Position + new Vector3(0, 0.4f, 0));
        var fronts = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            f.StepSeconds(0.5f);
            float front = laid.Where(d => d.isHit).Max(d => d.Object.Position.Z);
            Assert.InRange(dust.ParticleCount, 1, dust.MaxParticles - 1);
            // Puffs start at the foot of the newest struck domino; in their short life the front runs
            // a few units on and they drift a couple, but none is left along the fallen chain behind.
            Assert.InRange(dust.Object.Position.Z, front - 1f, front + 0.5f);
            Assert.InRange(dust.Object.Position.Y, -0.1f, 0.3f);
            foreach (Particle p in dust.Particles)
                Assert.True(p.Position.Z > front - 6f && p.Position.Z < front + 3f, $"a puff at {p.Position}, the front at z {front}");
            fronts.Add(front);
        }
        Assert.True(fronts[^1] > fronts[0] + 5, $"the front went {string.Join(", ", fronts)}");

        f.StepUntil(() => laid.All(d => d.isHit), 30);
        f.StepSeconds(1f);
        Assert.Equal(0, dust.ParticleCount);
        f.StepSeconds(1f);
        Assert.Equal(0, dust.ParticleCount);
    }
}
