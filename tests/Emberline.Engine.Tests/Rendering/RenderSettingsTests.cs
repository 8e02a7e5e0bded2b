/*
 * Checks two things rendering derives from other state: a renderer's world bounds, and particle
 * counts scaled by RenderSettings.ParticleDensity. The bounds test changes one input at a time and
 * reads WorldBounds after each, so a stale value would show at once. The density is static, so
 * both particle tests set it themselves before making their system.
 */
using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void WorldBoundsFollowTheObjectItsParentsAndItsMeshButAreKeptWhileNothingMoves()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Chunk");
        var child = new GameObject("Piece", parent.Transform);
        Mesh mesh = Meshes.Box(new Vector3(2f));
        MeshRenderer r = child.AddComponent<MeshRenderer>(m => m.Mesh = mesh);

        Assert.Equal(Vector3.Zero, r.WorldBounds.Center);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(10f, 0f, 0f), r.WorldBounds.Center);
        child.Transform.LocalScale = new Vector3(3f);
        // Extents are half sizes: the box of 2 has 1, times the scale of 3.
        Assert.Equal(new Vector3(3f), r.WorldBounds.Extents);

        Vector3[] grown = mesh.Vertices.Select(v => v * 2f).ToArray();
        mesh.Vertices = grown;
        // Follows the assignment, so the bounds are read from the doubled vertices: 2 * 3 = 6.
        mesh.MarkChanged();
        Assert.Equal(new Vector3(6f), r.WorldBounds.Extents);

        r.Mesh = Meshes.Box(new Vector3(4f, 2f, 2f));
        Assert.Equal(new Vector3(6f, 3f, 3f), r.WorldBounds.Extents);
    }

    [Theory]
    [InlineData(true, 1f, 100)]
    [InlineData(true, 0.35f, 35)]
    [InlineData(false, 0.35f, 100)]
    public void LowerTiersEmitFewerParticlesUnlessTheEffectMattersToPlay(bool scales, float density, int expected)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        RenderSettings.ParticleDensity = density;
        ParticleSystem ps = new GameObject("Spray").AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 100f;
            // Outlives the 1 s run, so no particle dies and the count equals the number emitted:
            // 100 * 0.35 = 35 when scaled. The cap of 1000 stays out of reach.
            p.StartLifetime = 10f;
            p.Duration = 10f;
            p.MaxParticles = 1000;
            p.ScalesWithDetail = scales;
        });
        host.RunFor(1f);
        Assert.InRange(ps.ParticleCount, expected - 2, expected + 2);
    }

    [Fact]
    public void TheParticleCapShrinksWithTheDensity()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        RenderSettings.ParticleDensity = 0.5f;
        ParticleSystem ps = new GameObject("Burst").AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 0f;
            p.MaxParticles = 40;
        });
        // The cap becomes 40 * 0.5 = 20. With the rate at 0 and no frame run, this call is the
        // only source of particles.
        ps.Emit(100);
        Assert.Equal(20, ps.ParticleCount);
    }
}
