/*
 * Places a camera each late frame from the state of the current match: a fixed overview without a
 * living car, a chase view while driving, an orbit after the end. Place picks an eye and a target,
 * then eases towards the eye; OnStart skips the easing.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// The arena's own camera while the scene has no driving-camera rig: above the arena during the
/// countdown, behind the player's car while it drives, slowly circling it once the match is over.
/// </summary>
public sealed class ArenaCamera : Component
{
    public float distance = 8.5f, height = 3.6f, lookHeight = 1.1f;
    public float orbitDistance = 12f, orbitHeight = 6f, orbitSpeed = 14f;
    public Vector3 overview = new(0f, 38f, -52f);

    Vector3 velocity;
    float orbitYaw;

    protected override void OnStart() => Place(snap: true);

    protected override void OnLateFrame() => Place(snap: false);

    void Place(bool snap)
    {
        var match = GameManagerBase.Instance;
        var car = match?.playerCarTransform;
        Vector3 eye, look;
        if (car == null || !car.Owner.IsAlive)
        {
            eye = overview;
            look = Vector3.Zero;
        }
        else if (match!.gameOver)
        {
            // Unscaled time keeps the circle turning when the game clock is slowed; at 14 degrees
            // a second a round takes about 26 seconds.
            orbitYaw += orbitSpeed * World.Clock.UnscaledDelta;
            var round = Vector3.Transform(-Vector3.UnitZ, Rotation.Euler(0f, orbitYaw, 0f));
            eye = car.Position + round * orbitDistance + Vector3.UnitY * orbitHeight;
            look = car.Position + Vector3.UnitY * lookHeight;
        }
        else
        {
            var flat = car.Forward with { Y = 0f };
            // A car pointing straight up or down has no flat heading, and normalizing a zero
            // vector would give NaN.
            flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            eye = car.Position - flat * distance + Vector3.UnitY * height;
            look = car.Position + Vector3.UnitY * lookHeight;
            // Keeps the orbit angle at the car's heading, so the orbit starts from behind it:
            // forward +X gives -90 + 180 = 90.
            orbitYaw = MathF.Atan2(-flat.X, -flat.Z) * Mathf.Rad2Deg + 180f;
        }
        float dt = World.Clock.UnscaledDelta;
        var pos = snap ? eye : Mathf.SmoothDamp(Transform.Position, eye, ref velocity, 0.18f, dt);
        Transform.Position = pos;
        if (Vector3.DistanceSquared(pos, look) > 1e-6f) Transform.LookAt(look);
    }
}
