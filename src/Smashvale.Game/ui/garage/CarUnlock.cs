/*
 * Runs the container show from a built ring to a presented car. OnStart places the containers;
 * UICarUnlock.Unlock then calls InitUnlock, and OnFrame drives the rotator until the timer runs
 * out and Open ends the show. Open takes its walls and car placement from the chosen box's
 * UnlockContainer. CarReveal fills cars before the player starts the show, and reads inProgress
 * and presented to learn when it is over.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;

namespace Smashvale.Game.Garage;

/// <summary>
/// The reveal show: a ring of containers turns faster and slower along a curve, then the one nearest a
/// marked point bursts open and presents a car drawn at random. It presents a car; it unlocks nothing.
/// </summary>
public sealed class CarUnlock : Component
{
    /// <summary>The angle between neighbours, whatever the count: twelve close the ring.</summary>
    public const float StepDegrees = 30f;

    static CarUnlock? instance;
    public static CarUnlock? I => SceneLookup.Find(ref instance, includeInactive: true);

    public int numObjects = 12;
    public float radius = 12f;
    public ObjectTemplate? containerTemplate;
    public float timeUntilUnlock = 4f;
    public float timer;
    public RotateAround? rotator;
    public AnimationCurve rotationSpeedCurve = new();
    public float maxRotationSpeed = 200f;
    public bool inProgress;
    /// <summary>
    /// Holds the containers not yet opened; Open takes the chosen one out.
    /// </summary>
    public List<Transform> containers = [];
    public Transform? unlockClosest;
    public ObjectTemplate?[] cars = [];
    /// <summary>The car presented by the last show.</summary>
    public SceneObject? presented;

    protected override void OnStart()
    {
        rotator ??= GetComponent<RotateAround>();
        var c = Transform.Position;
        for (int k = 0; k < numObjects && containerTemplate != null; k++)
        {
            // Container 0 stands on +Z and the angle grows toward +X: k = 3 is 90 degrees, so it
            // stands one radius along X from the centre.
            float a = StepDegrees * k * MathF.PI / 180f;
            var at = new Vector3(c.X + MathF.Sin(a) * radius, c.Y, c.Z + MathF.Cos(a) * radius);
            var box = containerTemplate.Instantiate(World, at, Quaternion.Identity, Transform);
            box.Transform.LookAt(c);
            containers.Add(box.Transform);
        }
        if (rotator != null) rotator.rotationSpeed = 0f;
        timer = 0f;
    }

    public void InitUnlock()
    {
        inProgress = true;
        timer = timeUntilUnlock;
    }

    protected override void OnFrame()
    {
        if (!inProgress) return;
        if (timer <= 0f) { Open(); return; }
        // Runs from 0 toward 1 as the timer falls: with 4 seconds in all and 3 left it is 0.25,
        // and the curve's value there is scaled by maxRotationSpeed.
        float t = timeUntilUnlock > 0f ? (timeUntilUnlock - timer) / timeUntilUnlock : 1f;
        if (rotator != null) rotator.rotationSpeed = rotationSpeedCurve.Evaluate(t) * maxRotationSpeed;
        timer -= World.Clock.FrameDelta;
    }

    /// <summary>The container nearest <paramref name="point"/>; the first found wins a tie.</summary>
    public static int Nearest(IReadOnlyList<Transform> list, Vector3 point)
    {
        // Stays -1 for an empty list, which Open checks. Squared distances rank the same as
        // distances and spare the root.
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            float d = Vector3.DistanceSquared(list[i].Position, point);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    void Open()
    {
        if (rotator != null) rotator.rotationSpeed = 0f;
        // Cleared before the early return below, or an empty ring would call Open again on each
        // frame.
        inProgress = false;
        int chosenAt = Nearest(containers, unlockClosest?.Position ?? Transform.Position);
        if (chosenAt < 0) return;
        var chosen = containers[chosenAt];
        // Removed first, so that the loop below makes only the other containers fall and the
        // chosen one stays to hold the car.
        containers.RemoveAt(chosenAt);
        var rng = World.Randoms.Cosmetic;
        foreach (var other in containers)
        {
            var body = other.Owner.GetComponent<RigidBody>() ?? other.Owner.AddComponent<RigidBody>();
            // The random factor varies the starting speeds, so the containers need not drop in
            // step.
            body.Velocity = new Vector3(0f, -5f * rng.Value, 0f);
        }
        var box = chosen.Owner.GetComponent<UnlockContainer>();
        if (box != null)
        {
            var centre = chosen.Position + new Vector3(0f, 2f, 0f);
            foreach (var wall in box.walls)
            {
                if (wall == null) continue;
                var body = wall.GetComponent<RigidBody>() ?? wall.AddComponent<RigidBody>();
                body.AddExplosionForce(1000f, centre, 30f, 1f);
                Destroy(wall, 2f);
            }
        }
        // An empty list or a null entry presents nothing and leaves presented as it was. CarReveal
        // supplies a single car, so its draw has one outcome.
        if (cars.Length > 0 && cars[rng.Range(0, cars.Length)] is { } template)
        {
            // The car becomes a child of the chosen container, so carOffset and carRotation are in
            // that container's space; without an UnlockContainer both are zero.
            presented = template.Instantiate(World, chosen);
            presented.Transform.LocalPosition = box?.carOffset ?? Vector3.Zero;
            var r = box?.carRotation ?? Vector3.Zero;
            presented.Transform.LocalRotation = Rotation.Euler(r.X, r.Y, r.Z);
            presented.SetActive(true);
        }
        // In the menu's reveal this moves the camera's aim from the ring view CarReveal.Play set
        // to the opened container.
        if (World.FindObjectOfType<SmoothFollow>() is { } cam) cam.target = chosen;
    }
}

public sealed class UnlockContainer : Component
{
    public SceneObject?[] walls = [];
    public Vector3 explosionOffset;
    public Vector3 carOffset;
    public Vector3 carRotation;
}

public sealed class UICarUnlock : Component
{
    public SceneObject? btnUnlock;

    /// <summary>
    /// Hiding the button first keeps a second press from restarting the countdown through
    /// InitUnlock; CarReveal.Play shows it again for the next car.
    /// </summary>
    public void Unlock()
    {
        btnUnlock?.SetActive(false);
        CarUnlock.I?.InitUnlock();
    }
}
