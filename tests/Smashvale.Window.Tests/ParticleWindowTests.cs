/*
 * Renders particle systems in a real window and judges them by the pixels read back. Each test
 * builds its scene inside `window.Run`, captures a frame before emitting as the baseline, then
 * emits by hand and compares later frames with it. One test samples a single pixel over the
 * emitter, while the other compares whole frames after the run has returned.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Scene;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class ParticleWindowTests(WindowFixture window)
{
    [WindowFact]
    public void A_burst_of_particles_appears_around_the_emitter_and_fades_away()
    {
        window.Run(host =>
        {
            var cam = Basic();
            // With an emission rate of zero, particles come only from the explicit `Emit` call, so
            // the first sample shows the bare scene. Equal start colours leave no colour range
            // that could upset the yellow check.
            var fire = new SceneObject("Burst").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
            {
                EmissionRate = 0f, Lifetime = 0.5f, StartSpeed = 0.5f, StartSize = 0.5f, Shape = ParticleShape.Sphere, Radius = 0.4f,
                StartColor = new Color(1f, 0.85f, 0.1f), StartColor2 = new Color(1f, 0.85f, 0.1f), MaxParticles = 400,
            });
            fire.Transform.Position = new Vector3(0f, 1f, 0f);
            var (x, y) = ScreenOf(cam, fire.Transform.Position);

            var before = host.Frames().At(x, y);
            fire.Emit(400);
            var frame = host.Frames(1);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("particle-burst.png"));
            var during = frame.At(x, y);
            // These frames must outlast the 0.5 s lifetime: at 60 frames a second, 40 of them take
            // about 0.67 s.
            var after = host.Frames(40).At(x, y);

            Assert.False(IsYellow(before), $"before: {before}");
            Assert.True(IsYellow(during), $"during: {during}");
            Assert.Equal(before, after);
            Assert.Equal(0, fire.ParticleCount);
        });
    }

    // The particles' own dot is worked out at every pixel rather than fetched from its texture: it must look as the texture does,
    // blended over the scene either way.
    [WindowTheory]
    [InlineData(BlendMode.Transparent)]
    [InlineData(BlendMode.Additive)]
    public void A_particle_without_a_texture_of_its_own_looks_as_the_soft_dot_texture_does(BlendMode blend)
    {
        var (empty, workedOut, fetched) = window.Run(host =>
        {
            Basic();
            var colour = new Color(0.9f, 0.55f, 0.3f, 0.85f);
            var material = new Material("Dot", Shading.Unlit) { Blend = blend };
            // One motionless particle with a 1000 s lifetime stays the same across the captures,
            // so swapping the texture is the only intended change between the last two.
            var puff = new SceneObject("Puff").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
            {
                EmissionRate = 0f, Lifetime = 1000f, StartSpeed = 0f, StartSize = 3f, StartRotation = 20f, MaxParticles = 1,
                StartColor = colour, StartColor2 = colour, Material = material,
            });
            puff.Transform.Position = new Vector3(0f, 1f, 0f);
            var empty = host.Frames().Pixels.ToArray();
            puff.Emit(1);
            var workedOut = host.Frames().Pixels.ToArray();
            ScreenCapture.Save(HostTestExtensions.ArtifactPath($"particle-dot-{blend}.png"));
            material.MainTexture = ParticleDot.MakeTexture();
            return (empty, workedOut, host.Frames().Pixels.ToArray());
        });
        int covered = 0, coveredFetched = 0, most = 0, byMoreThanOne = 0;
        for (int i = 0; i < empty.Length; i++)
        {
            // Coverage is counted against the empty frame, separately for each way of drawing, so
            // a dot that failed to draw cannot pass merely because both frames match.
            if (Differ(workedOut[i], empty[i]) > 0) covered++;
            if (Differ(fetched[i], empty[i]) > 0) coveredFetched++;
            int d = Differ(workedOut[i], fetched[i]);
            most = Math.Max(most, d);
            if (d > 1) byMoreThanOne++;
        }
        Assert.True(covered > 5_000, $"the dot covers {covered} pixels");
        // The allowance scales with the dot: at 6000 covered pixels the two counts must differ by
        // less than 120.
        Assert.True(Math.Abs(covered - coveredFetched) < covered / 50, $"worked out the dot covers {covered} pixels, fetched {coveredFetched}");
        // Filtering between texels bends the rim a little differently along the texture's diagonals: a few pixels there by 2 or 3.
        Assert.True(most <= 3 && byMoreThanOne < covered / 100, $"worked out and fetched differ by up to {most}, {byMoreThanOne} of {covered} pixels by more than 1");
    }

    /// <summary>
    /// Gives the largest gap in any one colour channel, ignoring alpha: (10, 20, 30) against (12,
    /// 20, 25) gives 5.
    /// </summary>
    static int Differ(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>
    /// The emitted colour is roughly (255, 217, 26) in bytes, so these bounds leave room for
    /// blending with the background.
    /// </summary>
    static bool IsYellow(Color32 c) => c.R > 170 && c.G > 140 && c.B < 110;
}
