/*
 * Checks the state behind visual effects without drawing: particle pools and lifetimes, skid mark
 * geometry, and quality level changes. Particle and skid tests drive a component directly and read
 * back its data. Quality settings are static, so tests that change them save the level first and
 * restore it in a finally block, and the class joins a collection that does not run in parallel
 * with others.
 */
using System.Numerics;

namespace Kaldrix.Engine.Tests.Rendering;

[Collection("Quality")]
public sealed class EffectsModelTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(3, 400)]
    public void The_particle_pool_follows_the_quality_level(int level, int capacity)
    {
        int saved = QualitySettings.Level;
        try
        {
            // The level is set before the emitter exists. Of 400 requested particles, level 0
            // allows 100, level 1 allows 200 and level 3 all 400.
            QualitySettings.SetQualityLevel(level);
            using var host = HeadlessHost.Create();
            var emitter = new GameObject("smoke", host).AddComponent<ParticleEmitter>();
            emitter.MaxParticles = 400;
            Assert.Equal(capacity, emitter.Capacity);
            // Emit returns false once the pool is full, so the number of successes measures the
            // real room, not just the reported capacity.
            int emitted = 0;
            while (emitter.Emit(Vector3.Zero, Vector3.UnitY, 1f, Color.White, 1f)) emitted++;
            Assert.Equal(capacity, emitted);
        }
        finally
        {
            QualitySettings.SetQualityLevel(saved);
        }
    }

    [Fact]
    public void Particles_move_grow_fade_and_die_at_the_end_of_their_life()
    {
        using var host = HeadlessHost.Create();
        var emitter = new GameObject("smoke", host).AddComponent<ParticleEmitter>();
        emitter.SizeGrowth = 1f;
        emitter.FadeIn = 0f;
        emitter.FadeOut = 0.5f;
        emitter.Emit(Vector3.Zero, new Vector3(0f, 2f, 0f), 0.5f, Color.White, 1f);
        // At age 0.75 of 1 s: height 2 × 0.75 = 1.5, size 0.5 + 1 × 0.75 = 1.25, and alpha 0.25 /
        // 0.5 = 0.5, as half of the fade-out is left.
        emitter.Simulate(0.75f);
        var p = emitter.Particles[0];
        Assert.Equal(1.5f, p.Position.Y, 3);
        Assert.Equal(1.25f, p.Size, 3);
        Assert.Equal(0.5f, emitter.ColorOf(p).A, 3);
        // The age becomes 1.05 s, past the 1 s life, so the particle is removed.
        emitter.Simulate(0.3f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_skid_mark_joins_its_points_and_the_ring_reuses_the_oldest_section()
    {
        using var host = HeadlessHost.Create();
        var strip = new GameObject("marks", host).AddComponent<SkidMarkStrip>();
        strip.MaxMarks = 4;
        strip.Width = 0.4f;
        host.Step();
        // The last argument is the index of the mark to join; -1 starts a new trail.
        int first = strip.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        // A point 5 cm on is too close for a new section, so the previous index comes back.
        Assert.Equal(first, strip.AddSkidMark(new Vector3(0f, 0f, 0.05f), Vector3.UnitY, 1f, first));
        int second = strip.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 1f, first);
        var v = strip.Mesh.Vertices;
        // The section spans from the first point to the second, Width wide and laid just above the ground.
        Assert.Equal(0.4f, Vector3.Distance(v[second * 4], v[second * 4 + 1]), 3);
        Assert.Equal(1f, Vector3.Distance(v[second * 4], v[second * 4 + 2]), 3);
        Assert.Equal(strip.GroundOffset, v[second * 4].Y, 4);

        int last = second;
        // With room for four marks, the points at 0, 1, 2 and 3 m fill the ring and the one at 4 m
        // takes the first slot again.
        for (int i = 2; i <= 4; i++) last = strip.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        Assert.Equal(first, last);
    }

    [Fact]
    public void Raising_the_level_to_one_with_other_multisampling_waits_for_a_new_window()
    {
        int saved = QualitySettings.Level;
        try
        {
            QualitySettings.SetQualityLevel(0);
            // Clears any pending change, so the checks below see only what the next calls cause.
            QualitySettings.MarkExpensiveChangeApplied();
            QualitySettings.SetQualityLevel(1);
            Assert.False(QualitySettings.ExpensiveChangePending);
            // Level 9 is clamped to 3, and this step does leave an expensive change pending,
            // unlike the step to 1.
            QualitySettings.SetQualityLevel(9);
            Assert.Equal(3, QualitySettings.Level);
            Assert.True(QualitySettings.ExpensiveChangePending);
        }
        finally
        {
            QualitySettings.SetQualityLevel(saved);
            // Restoring the level may itself leave a change pending, so it is cleared last.
            QualitySettings.MarkExpensiveChangeApplied();
        }
    }
}

[CollectionDefinition("Quality", DisableParallelization = true)]
public sealed class QualityCollection;
