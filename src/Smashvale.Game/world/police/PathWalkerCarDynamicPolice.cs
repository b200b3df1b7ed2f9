using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;
using Smashvale.Game.Traffic;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Police;

/// <summary>
/// A police car in traffic: it walks the roads like any traffic car until the player's car touches it. Then it
/// leaves the road as a physics car under its own driver and chases the player along a path over the map's
/// navigation grid, recalculated 2 s after the chase began and then five times a second, steering for a marker
/// it moves along that path (or toward where the player is heading when there is none). Every contact while
/// chasing costs health by its speed; at 0 the car is wrecked, once, and stays where it is.
/// </summary>
public sealed class PathWalkerCarDynamicPolice : Component
{
    public Transform? target;
    public RigidBody? targetRigidbody;
    public Transform? targetPath;
    public VCK_CarControllerSimple? car;
    public float targetAngle;
    public float targetDistance;
    public Vector3 targetPos;
    public float targetPosDistance;
    public float stoppingDistance, slowingDistance;
    /// <summary>Corners of the current chase path, the car's position first; null when the last search found none.</summary>
    public List<Vector3>? path;
    public SceneObject? activeOnDynamic;
    public DrivingAI? drivingAI;
    public float health;
    public SceneObject? onDestroy;

    public const float FirstRecalc = 2f, RecalcEvery = 0.2f;
    /// <summary>Farthest the player's car may be from the navigation grid for a path to be searched.</summary>
    public const float MaxDistanceFromMesh = 100f;
    public const float HealthPerSpeed = 0.1f;
    public const float StartHealth = 100f;
    public const string MarkerName = "Target";

    /// <summary>The chase path's buffer: filled by every search, so a recalculation allocates nothing.</summary>
    readonly List<Vector3> corners = new(64);
    double nextRecalc = double.PositiveInfinity;
    bool wrecked;

    public bool Chasing => target != null && !wrecked;
    public bool Wrecked => wrecked;

    protected override void OnStart() => car = GetComponent<VCK_CarControllerSimple>();

    protected override void OnContactBegin(Contact contact) => Touched(contact.OtherRoot, contact.RelativeVelocity.Length());

    /// <summary>A contact with <paramref name="other"/>'s root at a relative speed: the player's first touch begins the chase, every later contact costs health.</summary>
    public void Touched(SceneObject other, float relativeSpeed)
    {
        if (wrecked) return;
        if (target == null && IsPlayersCar(other))
        {
            target = other.Transform;
            targetRigidbody = other.GetComponent<RigidBody>();
            Bla();
            health = StartHealth;
            return;
        }
        if (car == null || !car.IsAlive || !car.Enabled) return;
        health -= HealthPerSpeed * relativeSpeed;
        if (health <= 0f) Destroyed();
    }

    /// <summary>The player's car is the one its player drives (the player's controls, or the stand-in of a headless run).</summary>
    static bool IsPlayersCar(SceneObject root) => root.GetComponent<IPlayerCarDriver>() != null;

    /// <summary>The chase begins: off the road and onto the car's own controller and driver, the marker made, the recalculation timed.</summary>
    public void Bla()
    {
        var walker = GetComponent<PathWalkerCar>();
        if (walker != null) World.Destroy(walker);
        car ??= GetComponent<VCK_CarControllerSimple>();
        if (car != null) car.Enabled = true;
        drivingAI = GetComponent<DrivingAI>();
        if (drivingAI != null) drivingAI.Enabled = true;
        car?.Init();
        var marker = new SceneObject(MarkerName);
        targetPath = marker.Transform;
        if (drivingAI != null) drivingAI.target = targetPath;
        Owner.SetLayerRecursively(GameSettings.vehicleLayer);
        nextRecalc = FirstSearchAt(World.Clock.Time + FirstRecalc);
        if (GetComponent<RigidBody>() is { } rb)
        {
            rb.Freeze = BodyFreeze.None;
            rb.UseGravity = true;
        }
        activeOnDynamic?.SetActive(true);
        World.Events.Raise(new PoliceChaseStarted(Owner));
    }

    /// <summary>
    /// The first search of a chase: <paramref name="due"/> (2 s after it began), or a little later when other
    /// chases search in those frames, as chases begun together would every 0.2 s from then on. The period is
    /// cut into <see cref="SearchSlots"/> even steps and the chase takes the step fewest others use (the
    /// earliest of equals), so the searches spread over a few frames without filling most of them; the period
    /// itself stays 0.2 s for every car.
    /// </summary>
    double FirstSearchAt(double due)
    {
        var others = World.FindObjectsOfType<PathWalkerCarDynamicPolice>();
        int best = 0, fewest = int.MaxValue;
        for (int k = 0; k < SearchSlots; k++)
        {
            int sharing = 0;
            foreach (var o in others)
                if (o != this && o.Chasing && SamePhase(o.nextRecalc, due + k * SlotLength)) sharing++;
            if (sharing < fewest) { fewest = sharing; best = k; }
        }
        return due + best * SlotLength;
    }

    /// <summary>Steps of the period that chases spread their searches over (four frames apart at 60 frames a second).</summary>
    public const int SearchSlots = 3;
    const double SlotLength = RecalcEvery / (double)SearchSlots;

    /// <summary>True when searches every 0.2 s from <paramref name="a"/> and from <paramref name="b"/> fall within half a step of each other.</summary>
    static bool SamePhase(double a, double b)
    {
        double d = Math.Abs(a - b) % RecalcEvery;
        return Math.Min(d, RecalcEvery - d) < 0.5 * SlotLength;
    }

    protected override void OnFrame()
    {
        if (target == null || wrecked) return;
        if (World.Clock.Time >= nextRecalc - 1e-9)
        {
            nextRecalc += RecalcEvery;
            RecalcPath();
        }
        MarkerStep();
    }

    /// <summary>A new chase path to the player's car; with more than two corners the car heads for its first again.</summary>
    public void RecalcPath()
    {
        if (target == null) return;
        path = GetPath(target.Position);
        if (path is { Count: > 2 })
        {
            targetPos = path[0];
            drivingAI?.DrawLineOffset();
        }
    }

    /// <summary>The corners from the car to the player's car; null when the grid has no point within 100 m of <paramref name="v"/> (or the map has no grid); empty when no path joins them.</summary>
    public List<Vector3>? GetPath(Vector3 v)
    {
        var nav = World.Services.Get<INavigation>();
        if (nav == null || !nav.HasPointNear(v, MaxDistanceFromMesh)) return null;
        nav.CalculatePath(Transform.Position, target?.Position ?? v, corners);
        return corners;
    }

    /// <summary>Moves the marker along the path (or ahead of the player when there is none) and passes corners within 5 m.</summary>
    public void MarkerStep()
    {
        if (targetPath == null || target == null) return;
        var here = Transform.Position;
        targetPosDistance = Vector3.Distance(here, targetPos);
        targetAngle = Mathf.Angle(Transform.Forward, targetPos - here);
        Vector3 m;
        if (path is { Count: > 1 })
        {
            m = targetPos + (path[1] - targetPos) * Mathf.Clamp01(targetPosDistance > 0f ? 30f / targetPosDistance : 1f);
            var look = m - targetPath.Position;
            if (look.LengthSquared() > 1e-10f) targetPath.Rotation = Rotation.LookRotation(look);
        }
        else
        {
            var player = target.Position;
            var velocity = targetRigidbody?.Velocity ?? Vector3.Zero;
            var q = player + velocity * MathF.Min(Vector3.Distance(here, player) / 100f, 2f);
            targetPath.Rotation = Transform.Rotation;
            m = targetPos + (q - targetPos) * Mathf.Clamp01(targetPosDistance > 0f ? 10f / targetPosDistance : 1f);
        }
        targetPath.Position = m;
        if ((targetPosDistance < 5f || targetPos == Vector3.Zero) && path is { Count: > 1 })
        {
            path.RemoveAt(0);
            targetPos = path[0];
        }
    }

    /// <summary>The wreck, once: the controller wrecked, the lights off, the wreck's look on, and the chase's pieces removed.</summary>
    public void Destroyed()
    {
        if (wrecked) return;
        wrecked = true;
        car?.Destroy();
        activeOnDynamic?.SetActive(false);
        onDestroy?.SetActive(true);
        if (targetPath != null) World.Destroy(targetPath.Owner);
        World.Events.Raise(new PoliceWrecked(Owner));
        if (car != null) World.Destroy(car);
        if (drivingAI != null) World.Destroy(drivingAI);
        World.Destroy(this);
    }
}

/// <summary>A police car began to chase the player's car.</summary>
public readonly record struct PoliceChaseStarted(SceneObject Police);

/// <summary>A chasing police car ran out of health and was wrecked.</summary>
public readonly record struct PoliceWrecked(SceneObject Police);
