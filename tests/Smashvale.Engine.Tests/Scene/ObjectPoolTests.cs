/*
 * Checks that the pool hands out copies of a template, takes them back inactive and reuses them
 * without losing or doubling any. Idle copies are kept per template and per world, and the static
 * Pool calls reach the same pool as ObjectPool.Of(host.World). A copy goes from Get to Return and
 * back to Get, while destroying it or unloading its scene takes it out of the pool for good. The
 * last tests measure memory, so there the order of warming up and measuring matters.
 */
using Smashvale.Engine.Tests.Support;
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Scene;

public class ObjectPoolTests
{
    /// <summary>Counts its enables and disables, as a projectile that resets itself when pooled does.</summary>
    sealed class Projectile : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        /// <summary>
        /// Runs inside the pool's own Return, when that deactivates the copy, so the call below
        /// re-enters the pool halfway through a return.
        /// </summary>
        protected internal override void OnDisable()
        {
            Disables++;
            Transform.Position = Vector3.Zero;
            ObjectPool.Of(World).Return(Owner); // returning again from the disable callback changes nothing
        }
    }

    /// <summary>
    /// Each call makes a new template, and the pool tells templates apart by the object, so a test
    /// must hold on to one to get its copies back.
    /// </summary>
    static SceneObject RocketTemplate()
    {
        var t = World.CreateDetached("Rocket");
        t.AddComponent<Projectile>();
        return t;
    }

    [Fact]
    public void A_returned_copy_is_deactivated_and_handed_practisedagain_at_the_new_pose()
    {
        using var host = new HeadlessHost();
        var template = RocketTemplate();
        var parent = new SceneObject("Launcher");
        parent.Transform.Position = new Vector3(0, 10, 0);

        var a = Pool.Get(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Rocket(Clone)", a.Name);
        Assert.True(a.ActiveInHierarchy);
        Pool.Return(a);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, ObjectPool.Of(host.World).IdleCount(template));
        // The zero comes from the projectile's own disable callback, which shows that it ran
        // during the return.
        Assert.Equal(Vector3.Zero, a.Position);

        var yaw = Rotation.Euler(0, 90, 0);
        // The pose is given in world terms even with a parent: under the launcher at (0, 10, 0)
        // the copy's local position has to become (5, 0, 0).
        var b = Pool.Get(template, new Vector3(5, 10, 0), yaw, parent.Transform);
        Assert.Same(a, b);
        Assert.True(b.ActiveInHierarchy);
        Assert.Same(parent.Transform, b.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 10, 0), b.Position) < 1e-5f);
        Assert.True(Rotation.Angle(yaw, b.Transform.Rotation) < 0.01f);
        // One enable for each Get; a reused copy must be enabled again, not merely moved.
        Assert.Equal(2, b.GetComponent<Projectile>()!.Enables);
        Assert.Equal(0, ObjectPool.Of(host.World).IdleCount(template));
    }

    [Fact]
    public void Returning_twice_keeps_one_entry()
    {
        using var host = new HeadlessHost();
        var template = RocketTemplate();
        var pool = ObjectPool.Of(host.World);
        var a = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        pool.Return(a);
        pool.Return(a);
        Assert.Equal(1, pool.IdleCount(template));
        Assert.Equal(1, a.GetComponent<Projectile>()!.Disables);
        // With a doubled entry both of these calls would hand out the same object to two users.
        var first = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        var second = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Templates_keep_separate_pools_and_a_code_template_is_built_once()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        // The builder only counts its runs, so building again for a second Get would show as 2.
        var bomb = new ObjectTemplate("Bomb", _ => builds++);
        var rocket = RocketTemplate();
        var pool = ObjectPool.Of(host.World);
        var b = pool.Get(bomb, Vector3.Zero, Quaternion.Identity);
        pool.Return(b);
        var r = pool.Get(rocket, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, r);
        Assert.Same(b, pool.Get(bomb, Vector3.One, Quaternion.Identity));
        Assert.Equal(1, builds);
    }

    [Fact]
    public void Destroyed_copies_leave_the_pool()
    {
        using var host = new HeadlessHost();
        var template = RocketTemplate();
        var pool = ObjectPool.Of(host.World);
        // One copy is destroyed while waiting in the pool and one while in use, as the pool has to
        // forget both.
        var idle = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        var busy = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        pool.Return(idle);
        host.World.Destroy(idle);
        host.World.Destroy(busy);
        // Gone at once: the next get makes a new copy even before the frame ends.
        var fresh = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(idle, fresh);
        host.Frame();
        // Ownership is checked after a frame, when the destroyed objects have been removed.
        Assert.False(pool.Owns(idle) || pool.Owns(busy));
        Assert.True(pool.Owns(fresh));
        pool.Return(busy); // a dead object is ignored
        Assert.Equal(0, pool.IdleCount(template));
    }

    [Fact]
    public void Copies_of_an_unloaded_scene_leave_the_pool()
    {
        using var host = new HeadlessHost();
        var template = RocketTemplate();
        var pool = ObjectPool.Of(host.World);
        SceneObject? fromArena = null;
        // The copy is made while the scene is being built and so goes with that scene, even though
        // it lies idle in a pool that outlives it.
        host.World.Scenes.Register("Arena", 1, _ =>
        {
            fromArena = pool.Get(template, Vector3.Zero, Quaternion.Identity);
            pool.Return(fromArena);
        });
        host.World.Scenes.Register("Menu1", 2, _ => { });
        host.World.Scenes.Load("Arena");
        // The scene is built during this frame, so the count is read only afterwards.
        host.Frame();
        Assert.Equal(1, pool.IdleCount(template));

        host.World.Scenes.Load("Menu1");
        host.Frame();
        Assert.Equal(0, pool.IdleCount(template));
        Assert.False(fromArena!.IsAlive);
        // The pool has to build anew here; handing out the dead copy would give the caller an
        // object that is no longer alive.
        var again = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        Assert.True(again.IsAlive && again.ActiveInHierarchy);
        Assert.NotSame(fromArena, again);
    }

    [Fact]
    public void A_delayed_return_waits_for_game_time_and_skips_a_copy_in_use_again()
    {
        using var host = new HeadlessHost();
        var template = RocketTemplate();
        var pool = ObjectPool.Of(host.World);
        var fx = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        pool.Return(fx, 5f);
        // Stops 0.1 s short of the delay, and the next run ends 0.1 s past it, so rounding in the
        // summed frames cannot decide the result.
        host.RunFor(4.9f);
        Assert.True(fx.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(fx.ActiveSelf);

        // Returned early and handed out again: the old delayed return must not pull it back.
        var again = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        // Leaves a return pending for 1 s, which is overtaken by the immediate one; the run of 2 s
        // below passes the time when it would have fired.
        pool.Return(again, 1f);
        pool.Return(again);
        Assert.Same(again, pool.Get(template, Vector3.Zero, Quaternion.Identity));
        host.RunFor(2f);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void An_object_the_pool_did_not_make_is_destroyed_with_a_warning()
    {
        using var host = new HeadlessHost();
        var stray = new SceneObject("Stray");
        // Capturing must begin before the return, or the warning would be missed.
        using var log = Log.Capture();
        Pool.Return(stray);
        Assert.False(stray.IsAlive);
        Assert.True(log.Contains("did not come from the pool", LogLevel.Warning));
    }

    [Fact]
    public void Reusing_an_idle_copy_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var template = World.CreateDetached("Spark");
        var pool = ObjectPool.Of(host.World);
        // All 20 are taken before any goes back, which forces 20 separate copies; the measured
        // loop then finds enough idle ones and never has to build.
        var copies = Enumerable.Range(0, 20).Select(_ => pool.Get(template, Vector3.Zero, Quaternion.Identity)).ToArray();
        foreach (var c in copies) pool.Return(c);
        // Allocated outside the measured code, so that the array itself does not count.
        var taken = new SceneObject[20];
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int round = 0; round < 50; round++)
            {
                for (int i = 0; i < taken.Length; i++) taken[i] = pool.Get(template, new Vector3(i, 0, 0), Quaternion.Identity);
                for (int i = 0; i < taken.Length; i++) pool.Return(taken[i]);
            }
        }));
    }

    [Fact]
    public void Prewarmed_copies_wait_idle_with_nothing_enabled_and_the_first_uses_allocate_nothing()
    {
        using var host = new HeadlessHost();
        static ObjectTemplate Blast(string name) => new(name, root =>
        {
            root.AddComponent<Projectile>();
            root.AddComponent<Smashvale.Engine.Graphics.ParticleSystem>(p => p.Settings = new Smashvale.Engine.Graphics.ParticleSettings { MaxParticles = 500 });
        });
        var pool = ObjectPool.Of(host.World);
        // Runs the code paths and grows the world's lists once, so that only the copies' own needs are measured.
        var practice = Blast("Practice");
        pool.Prewarm(practice, 3);
        // ToArray takes all three at once; returning each before the next Get would use a single
        // copy again and again.
        var practised = Enumerable.Range(0, 3).Select(_ => pool.Get(practice, Vector3.Zero, Quaternion.Identity)).ToArray();
        host.Frame();
        foreach (var o in practised) pool.Return(o);
        var blast = Blast("Blast");
        pool.Prewarm(blast, 3);
        pool.Prewarm(blast, 2); // already warm enough: nothing more is built
        Assert.Equal(3, pool.IdleCount(blast));
        // Inactive ones must be included, since the copies are waiting switched off, and the name
        // keeps out the practice copies in the same world.
        var warm = host.World.FindObjectsOfType<Projectile>(includeInactive: true).Where(p => p.Owner.Name == "Blast").ToList();
        Assert.Equal(3, warm.Count);
        // Zero enables means that prewarming did not switch the copies on and off again, which
        // would have run their callbacks early.
        Assert.All(warm, p => Assert.Equal((0, false), (p.Enables, p.Owner.ActiveSelf)));

        var taken = new SceneObject[3];
        // This counter covers the current thread only, so work on other threads does not disturb
        // it. Anything that allocates must stay outside the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < taken.Length; i++) taken[i] = pool.Get(blast, new Vector3(i, 0, 0), Quaternion.Identity);
        for (int i = 0; i < taken.Length; i++) pool.Return(taken[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each prewarmed copy has been enabled by now, so the three gets used those and built no
        // others.
        Assert.All(warm, p => Assert.True(p.Enables >= 1));
        Assert.Equal(3, pool.IdleCount(blast));
    }
}
