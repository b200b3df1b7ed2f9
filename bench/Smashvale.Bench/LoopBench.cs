/*
 * Times headless frames over 1000 objects whose component does a little work in the frame,
 * late-frame and physics hooks. Run builds the objects, lets the host run untimed warm-up frames,
 * then times frames of a fixed 1/60 s and prints the median and the allocation.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;

namespace Smashvale.Bench;

/// <summary>The bare engine loop: many objects with frame and physics steps, headless.</summary>
public sealed class LoopBench : IBenchMode
{
    public string Name => "loop";

    sealed class Spinner : Component
    {
        float angle;
        Vector3 velocity = new(0.1f, 0, 0);
        protected override void OnFrame() => angle += World.Clock.DeltaTime * 90f;
        protected override void OnLateFrame() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        protected override void OnPhysicsStep() => Transform.LocalPosition += velocity * World.Clock.DeltaTime;
    }

    public void Run(string[] args)
    {
        const int objects = 1000, frames = 1000, warmup = 100;
        using var host = new HeadlessHost();
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject("Obj" + i);
            o.AddComponent<Spinner>();
            // Every fourth object gets a bare child, 250 in all, so that moving a parent also
            // involves a hierarchy; the printed object count leaves these out.
            if (i % 4 == 0) new SceneObject("Child").Transform.SetParent(o.Transform, false);
        }
        host.Frames(warmup);
        var (times, allocated) = BenchStats.TimeFrames(frames, () => host.Frame(1f / 60f));
        Console.WriteLine($"bench loop objects={objects} median_frame_ms={BenchStats.Median(times):F3} alloc_bytes_per_frame={allocated}");
    }
}
