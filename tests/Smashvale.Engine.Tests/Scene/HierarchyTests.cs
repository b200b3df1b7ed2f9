/*
 * Checks where objects sit in a scene and how they are found: matrices and poses under parents,
 * lookups by name, tag and type, copies made from templates, and the answers that lookups
 * remember. A test opens its own HeadlessHost first, because objects made with new SceneObject
 * then join that host's world, while World.CreateDetached and template builders keep theirs out of
 * it. Linker is the shared probe: it notes its wake and holds the kinds of field that a copy must
 * carry over. The lookup tests ask the same question again after each change, so their order of
 * steps is part of the test.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Scene;

public class HierarchyTests
{
    [Fact]
    public void A_transforms_matrix_is_its_scale_then_rotation_then_translation_under_its_parents()
    {
        using var host = new HeadlessHost();
        // The fixed seed gives the same 50 cases in each run, so a failure can be repeated.
        var rng = new Rng(7);
        Vector3 Any(float range) => new(rng.Range(-range, range), rng.Range(-range, range), rng.Range(-range, range));
        Quaternion AnyTurn() => Rotation.Euler(Any(180f));
        for (int n = 0; n < 50; n++)
        {
            var parent = new SceneObject("P");
            var child = new SceneObject("C");
            child.Transform.SetParent(parent.Transform, false);
            parent.Transform.SetLocalPositionAndRotation(Any(100f), AnyTurn());
            // Uneven and mirrored scales as well as none: rows and columns must not be mixed up.
            parent.Transform.LocalScale = n % 3 == 0 ? Vector3.One : Any(3f);
            child.Transform.SetLocalPositionAndRotation(Any(5f), AnyTurn());
            child.Transform.LocalScale = n % 2 == 0 ? Vector3.One : new Vector3(0.5f, 2f, -1f);

            // System.Numerics multiplies row vectors from the left, so the leftmost factor acts
            // first: scale, then rotation, then translation. For the same reason the child's
            // matrix stands left of its parent's below.
            static Matrix4x4 Local(Transform t) =>
                Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            // Compared without tolerance, so a formula that is equal on paper but rounds
            // differently fails here.
            Assert.Equal(Local(parent.Transform), parent.Transform.LocalToWorldMatrix);
            Assert.Equal(Local(child.Transform) * Local(parent.Transform), child.Transform.LocalToWorldMatrix);
            var point = Any(10f);
            Assert.Equal(Vector3.Transform(point, Local(child.Transform) * Local(parent.Transform)), child.Transform.TransformPoint(point));
        }
    }

    [Fact]
    public void World_and_local_poses_convert_both_ways()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // parent faces +x, so its local forward of 1 (scaled by 2) lands 2 m to the right
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // Forward stays one unit long although the parent scales by 2.
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // Undoes the parent's steps in reverse: (12, 0, 0) less (10, 0, 0) is (2, 0, 0), turned
        // back by 90 degrees it is (0, 0, 2), and halved it is (0, 0, 1).
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        // With true the world pose is kept, so the parent's scale of 2 has to move into the
        // child's own LocalScale, which was 1 until now.
        child.Transform.SetParent(null, true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void Lookups_by_type_name_tag_children_and_parents()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("Car") { Tag = "Player" };
        var body = new SceneObject("Body");
        body.Transform.SetParent(car.Transform);
        var glass = new SceneObject("Glass");
        glass.Transform.SetParent(body.Transform);
        var r = glass.AddComponent<Recorder>();

        Assert.Same(r, car.GetComponentInChildren<Recorder>());
        // Find takes a path with each level named, while FindDeep reaches the grandchild by its
        // bare name.
        Assert.Same(glass.Transform, car.Transform.Find("Body/Glass"));
        Assert.Same(glass.Transform, car.Transform.FindDeep("Glass"));
        Assert.Same(car, host.World.FindWithTag("Player"));
        Assert.Same(car, host.World.Find("Car"));

        // Only the middle object is switched off; the glass drops out of the lookups because an
        // ancestor is inactive, not through a flag of its own.
        body.SetActive(false);
        Assert.Null(car.GetComponentInChildren<Recorder>());
        Assert.Same(r, car.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(host.World.Find("Glass"));
        Assert.Same(glass, host.World.Find("Glass", includeInactive: true));
        Assert.Null(host.World.FindObjectOfType<Recorder>());

        body.SetActive(true);
        // The search begins at the object itself: the only Recorder sits on the glass, not on a
        // parent.
        var found = glass.GetComponentInParent<Recorder>();
        Assert.Same(r, found);
    }

    [Fact]
    public void Instantiate_copies_values_and_remaps_references_inside_the_tree()
    {
        using var host = new HeadlessHost();
        var template = World.CreateDetached("Crate");
        var lid = World.CreateDetached("Lid");
        lid.Transform.SetParent(template.Transform, false);
        // Gives the copy a plain value, a reference into the tree, a list with content and a
        // reference that is null here, as no object is called "none".
        var link = template.AddComponent<Linker>(l => { l.Speed = 7; l.Target = lid.Transform; l.Points.Add(3); l.Outside = host.World.Find("none"); });
        Assert.False(link.Woken); // templates never wake

        var copy = host.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.True(cl.Woken);
        Assert.Equal(7, cl.Speed);
        // The reference must lead to the copy's own lid; one left on the template's lid would tie
        // all copies to the same part.
        Assert.Same(copy.Transform.Find("Lid"), cl.Target);
        // A new list with equal content, so that adding to the copy's list cannot change the
        // template's.
        Assert.NotSame(link.Points, cl.Points);
        Assert.Equal([3], cl.Points);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Code_templates_set_values_before_wake()
    {
        using var host = new HeadlessHost();
        var t = new ObjectTemplate("Thing", root =>
        {
            var child = new SceneObject("Part"); // inside a builder this stays detached
            child.Transform.SetParent(root.Transform, false);
            // Speed is set after AddComponent returns, so this works only if adding inside a
            // builder does not wake the component; an early wake would have noted 0 instead of 5.
            root.AddComponent<Linker>().Speed = 5;
        });
        var a = t.Instantiate(host.World, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(5, a.GetComponent<Linker>()!.SpeedAtWake);
        Assert.NotNull(a.Transform.Find("Part"));
        // The copy's root and its part make two; the objects the builder made are not counted.
        Assert.Equal(2, host.World.ObjectCount);
    }

    /// <summary>
    /// Allows for rounding in the sines and products of a turn, which rarely give whole numbers.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public sealed class Linker : Component
{
    public int Speed;
    /// <summary>
    /// Starts at -1 to tell "never woken" from "woken while Speed was 0".
    /// </summary>
    public int SpeedAtWake = -1;
    public Transform? Target;
    public SceneObject? Outside;
    public List<int> Points = [];
    public bool Woken;

    protected internal override void OnWake()
    {
        Woken = true;
        SpeedAtWake = Speed;
    }
}

public class SceneLookupTests
{
    /// <summary>
    /// One cache per thread, so a test on another thread cannot put its object here. It is passed
    /// by ref, which lets the lookup replace what it holds.
    /// </summary>
    [ThreadStatic] static Linker? cache;

    [Fact]
    public void A_cached_accessor_finds_again_when_its_object_is_gone()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<Linker>();
        Assert.Same(first, SceneLookup.Find(ref cache));
        host.World.Destroy(first.Owner);
        // No frame has run since the destroy, so the lookup must notice by itself that the cached
        // object is dead.
        Assert.Null(SceneLookup.Find(ref cache));
        var second = new SceneObject("b").AddComponent<Linker>();
        // The null answer before this must not stick, or the new object would stay unseen.
        Assert.Same(second, SceneLookup.Find(ref cache));

        using var other = new HeadlessHost(); // a new world never sees the old world's object
        // The second Linker is still alive in the first host, so a check for life alone would
        // wrongly return it; the world has to match too.
        Assert.Null(SceneLookup.Find(ref cache));
    }
}

public class TypeLookupTests
{
    // The world remembers its last by-type answer; each step changes what the first answer must be.
    [Fact]
    public void A_remembered_answer_follows_every_change_that_can_alter_it()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        // Asked while there is nothing to find, so that "none" is the remembered answer which the
        // later joins must overturn.
        Assert.Null(world.FindObjectOfType<Linker>());

        var sleeper = new SceneObject("sleeper");
        sleeper.SetActive(false);
        var asleep = sleeper.AddComponent<Linker>();
        Assert.Null(world.FindObjectOfType<Linker>());
        // Asking with inactive objects included is a separate question, and its answer must not
        // leak into the plain lookup.
        Assert.Same(asleep, world.FindObjectOfType<Linker>(includeInactive: true));

        var late = new SceneObject("late").AddComponent<Linker>();
        Assert.Same(late, world.FindObjectOfType<Linker>());

        sleeper.SetActive(true); // an earlier object wakes: it answers first again
        Assert.Same(asleep, world.FindObjectOfType<Linker>());

        // A disabled component is passed over even though its object stays active, and it regains
        // its first place when enabled.
        asleep.Enabled = false;
        Assert.Same(late, world.FindObjectOfType<Linker>());
        asleep.Enabled = true;
        Assert.Same(asleep, world.FindObjectOfType<Linker>());

        world.Destroy(asleep.Owner); // gone at once, before the frame ends
        Assert.Same(late, world.FindObjectOfType<Linker>());
        // Destroys the component alone; its object stays in the world.
        world.Destroy(late);
        Assert.Null(world.FindObjectOfType<Linker>());

        var templ = World.CreateDetached("template");
        templ.AddComponent<Linker>();
        var copy = world.Instantiate(templ).GetComponent<Linker>();
        // The template holds a Linker too, but it is detached, so only the copy can answer.
        Assert.Same(copy, world.FindObjectOfType<Linker>());
    }

    /// <summary>
    /// Gives one component three types to be asked by: its own, its base class and an interface
    /// that only the base class names.
    /// </summary>
    interface IKind { }
    class BaseKind : Component, IKind { }
    sealed class DerivedKind : BaseKind { }

    // Joins of other types (a lamp flashing on and off) leave an answer as it was; a join of its kind, by a
    // derived type or through an interface, and more joins than are noted, send the lookup over the world again.
    [Fact]
    public void An_answer_outlives_joins_of_other_types_but_not_of_its_own_kind()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        Assert.Null(world.FindObjectOfType<IKind>());
        Assert.Null(world.FindObjectOfType<BaseKind>());
        var lamp = new SceneObject("lamp");
        lamp.AddComponent<Linker>();
        // The lamp is already on, so the first pass changes nothing; the last, i = 9, leaves it
        // off.
        for (int i = 0; i < 10; i++) lamp.SetActive(i % 2 == 0);
        Assert.Null(world.FindObjectOfType<IKind>());

        var sleeper = new SceneObject("sleeper");
        sleeper.SetActive(false);
        var derived = sleeper.AddComponent<DerivedKind>();
        Assert.Null(world.FindObjectOfType<BaseKind>());
        Assert.Same(derived, world.FindObjectOfType<BaseKind>(includeInactive: true));
        sleeper.SetActive(true);
        Assert.Same(derived, world.FindObjectOfType<IKind>());
        Assert.Same(derived, world.FindObjectOfType<BaseKind>());

        // The lamp is off here, so this answer is null, and it must be the same after the
        // switching below, which also ends with the lamp off.
        var first = world.FindObjectOfType<Linker>();
        var later = new SceneObject("later").AddComponent<BaseKind>();
        // Starting from off, 600 switches make the lamp's Linker join 300 times.
        for (int i = 0; i < 600; i++) lamp.SetActive(i % 2 == 0);
        Assert.Same(derived, world.FindObjectOfType<BaseKind>());
        derived.Enabled = false;
        Assert.Same(later, world.FindObjectOfType<IKind>());
        Assert.Same(first, world.FindObjectOfType<Linker>());
    }
}
