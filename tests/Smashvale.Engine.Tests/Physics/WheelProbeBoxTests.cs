using System.Numerics;
using Jitter2.LinearMath;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

public class WheelProbeBoxTests
{
    // The closed-form box sweep must find the ground the general sweep finds: a turned, scaled, off-centre
    // box, swept from many places and slopes, through its faces, edges and corners.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 35f, 0f)]
    [InlineData(45f, 10f, 45f)]
    public void The_closed_form_box_sweep_agrees_with_the_general_sweep(float pitch, float yaw, float roll)
    {
        using var f = new PhysicsFixture();
        var obj = new SceneObject("Block") { Position = new Vector3(1f, 0.5f, -2f) };
        obj.Transform.Rotation = Rotation.Euler(pitch, yaw, roll);
        obj.Transform.LocalScale = new Vector3(1.5f, 1f, 0.8f);
        var collider = obj.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, 1f, 2f); c.Center = new Vector3(0.2f, 0f, -0.1f); });
        f.Steps(1);
        var shape = collider.State!.Shapes[0];
        var probe = new WheelGroundProbe(f.Physics);
        probe.Gather(new JBoundingBox(new JVector(-50f), new JVector(50f)), null!);

        var rng = new Random(7);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3(Span(rng, 4f), 1.5f + Span(rng, 1.5f), -2f + Span(rng, 4f));
            var down = Vector3.Normalize(new Vector3(Span(rng, 0.6f), -1f, Span(rng, 0.6f)));
            float radius = 0.3f + (float)rng.NextDouble() * 0.3f, length = 2.5f;
            bool closed = probe.Probe(origin, down, length, radius, 0, out var got);
            bool swept = WheelGroundProbe.SweepConvex(shape, origin, down, length, radius, out float t, out var point, out var normal);
            bool general = swept && Vector3.Dot(normal, -down) >= 0.34f;
            if (swept && MathF.Abs(t - length) < 1e-3f) continue; // at the very end of the reach either may round
            if (swept && t == 0f)
            {
                // Overlapping at the start the general sweep's normal is arbitrary; ours points from the box to the centre.
                if (!closed) continue; // the side of the box, too steep to stand on
                Assert.Equal(0f, got.Distance);
                var toCentre = origin - got.Point; // a centre inside the box stands on it straight up the sweep
                var expected = toCentre.Length() > 1e-4f ? Vector3.Normalize(toCentre) : -down;
                Assert.InRange(Vector3.Dot(got.Normal, expected), 0.999f, 1.001f);
                continue;
            }
            Assert.True(closed == general, $"case {i}: closed form {closed} {got.Distance} {got.Normal}, general {swept} {general} at {t} {normal} {point}");
            if (!general) continue;
            hits++;
            Assert.Same(collider, got.Collider);
            Assert.True(MathF.Abs(got.Distance - t) < 2e-3f && Vector3.Distance(got.Point, point) < 2e-2f && Vector3.Dot(got.Normal, normal) > 0.995f,
                $"case {i}: closed form {got.Distance} {got.Point} {got.Normal}, general {t} {point} {normal}");
        }
        Assert.InRange(hits, 20, 400); // enough of the sweeps reach the box to mean something
    }

    static float Span(Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;
}
