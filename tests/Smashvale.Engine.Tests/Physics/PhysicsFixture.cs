/*
 * Gives physics tests a world without a display, a clock that advances in fixed steps, and
 * builders for a ground and for boxes. Scene objects are made without being handed a world, so a
 * test creates the fixture before its objects and disposes it at the end. The contact log is added
 * to an object to record its callbacks, which the test reads after stepping.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>A headless world with small builders for physics scenes; one frame is one physics step.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;
    public readonly HeadlessHost Host = new();
    public World World => Host.World;
    public PhysicsWorld Physics => PhysicsWorld.For(World);

    public void Steps(int n) { for (int i = 0; i < n; i++) Host.Frame(Step); }
    /// <summary>
    /// Rounds because the float division can land just under a whole number, where a plain cast
    /// would lose a step: 1.2 s gives 60 steps.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    /// <summary>A static box whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 200f, int layer = 0)
    {
        var g = new SceneObject("Ground") { Layer = layer };
        // The box is 1 thick, so its centre lies half a unit below the top: top 0 spans y -1 to 0.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        return g.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
    }

    /// <summary>
    /// The position is the box's centre, and no size means a unit cube. The collider comes first,
    /// then the extra action, which can therefore find and change it, and the body last.
    /// </summary>
    public RigidBody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, int layer = 0, Action<SceneObject>? extra = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        extra?.Invoke(o);
        return o.AddComponent<RigidBody>(b => b.Mass = mass);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Keeps a copy of every contact and trigger callback its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(string kind, Contact contact)> Contacts = [];
    public readonly List<(string kind, Collider other)> Triggers = [];

    protected internal override void OnContactBegin(Contact contact) => Contacts.Add(("begin", contact.Clone()));
    protected internal override void OnContactStay(Contact contact) => Contacts.Add(("stay", contact.Clone()));
    protected internal override void OnContactEnd(Contact contact) => Contacts.Add(("end", contact.Clone()));
    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other));
    protected internal override void OnTriggerStay(Collider other) => Triggers.Add(("stay", other));
    protected internal override void OnTriggerExit(Collider other) => Triggers.Add(("exit", other));

    public int Count(string kind) => Contacts.Count(c => c.kind == kind);
    public int TriggerCount(string kind) => Triggers.Count(c => c.kind == kind);
    /// <summary>
    /// Throws when no contact of that kind was recorded.
    /// </summary>
    public Contact First(string kind) => Contacts.First(c => c.kind == kind).contact;
}
