using System.Collections;
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Game.Match;

/// <summary>
/// A respawned racer's collision grace: the car is put back on the route, everything below it passes
/// through other cars for a while (scaled time, so a pause holds it), then each object gets back the
/// layer it had. A respawn during a grace restarts its clock and keeps the layers saved first.
/// </summary>
public sealed class RespawnGrace : Component
{
    public const string GraceLayer = "IgnoreCollision";

    readonly List<(SceneObject obj, int layer)> saved = [];
    Routine? running;

    public bool InGrace => running != null;

    public void Begin(Vector3 position, Vector3 lookAt, float seconds)
    {
        Place(position, lookAt);
        if (running == null) SaveLayers(Transform);
        else StopRoutine(running);
        RaceManager.ChangeLayer(Transform, GraceLayer);
        running = StartRoutine(Grace(seconds));
    }

    void Place(Vector3 position, Vector3 lookAt)
    {
        var t = Transform;
        var flat = lookAt - position;
        flat.Y = 0f;
        float yaw = flat.LengthSquared() > 1e-8f ? Rotation.ToEuler(Rotation.LookRotation(flat)).Y : t.EulerAngles.Y;
        var rotation = Rotation.Euler(0f, yaw, 0f);
        if (GetComponent<RigidBody>() is { } body && body.IsAlive)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Teleport(position, rotation);
        }
        else t.SetPositionAndRotation(position, rotation);
    }

    void SaveLayers(Transform t)
    {
        saved.Clear();
        Collect(t);
    }

    void Collect(Transform t)
    {
        foreach (var c in t.Children)
        {
            saved.Add((c.Owner, c.Owner.Layer));
            Collect(c);
        }
    }

    IEnumerator Grace(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Restore();
    }

    void Restore()
    {
        foreach (var (obj, layer) in saved)
            if (obj.IsAlive) obj.Layer = layer;
        saved.Clear();
        running = null;
    }

    protected override void OnDestroy()
    {
        if (running != null) Restore();
    }
}
