using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>
/// Makes the time trial's ghost: a see-through copy of the car that passes through everything and only
/// replays the recording it was copied with; none of the car's own driving, racing or sound pieces run on it.
/// </summary>
public static class GhostCopy
{
    public static SceneObject Make(SceneObject racer, string name, float alpha, Material? ghostMaterial)
    {
        var world = racer.World!;
        var ghost = world.Instantiate(racer, Vector3.Zero, Quaternion.Identity);
        ghost.Name = name;
        ghost.Tag = "Untagged";
        var player = ghost.GetComponent<GhostVehicle>() ?? ghost.AddComponent<GhostVehicle>();
        player.record = false;
        player.play = true;
        player.progress = 0;
        player.Enabled = true;
        RaceManager.ChangeLayer(ghost.Transform, RespawnGrace.GraceLayer);
        SeeThrough(ghost.Transform, alpha, ghostMaterial);

        if (ghost.GetComponent<RigidBody>() is { } body)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        foreach (var c in ghost.Components)
            if (c != player && IsBehaviour(c)) world.Destroy(c);
        foreach (var child in ghost.Transform.Children.ToArray()) Strip(world, child);
        if (racer.GetComponent<GhostVehicle>() is { } source)
        {
            // The copy starts from the first sample, where the lap began.
            if (source.vehiclePosition.Count > 0) ghost.Transform.SetPositionAndRotation(source.vehiclePosition[0].pos, source.vehiclePosition[0].rot);
        }
        return ghost;
    }

    static void SeeThrough(Transform t, float alpha, Material? ghostMaterial)
    {
        foreach (var r in t.Owner.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            for (int slot = 0; slot < r.MaterialCount; slot++)
            {
                if (ghostMaterial != null) { r.SetSharedMaterial(slot, ghostMaterial); continue; }
                var m = r.GetMaterial(slot);
                if (m == null) continue;
                m.Blend = BlendMode.Transparent;
                m.Color = m.Color with { A = alpha };
            }
        }
    }

    /// <summary>Below the root every game behaviour goes, wheel physics is off, sounds go, and particle and camera objects go whole.</summary>
    static void Strip(World world, Transform t)
    {
        var o = t.Owner;
        if (o.GetComponent<ParticleSystem>() != null || o.GetComponent<Camera>() != null) { world.Destroy(o); return; }
        foreach (var c in o.Components)
            if (IsBehaviour(c)) world.Destroy(c);
        if (o.GetComponent<WheelCollider>() is { } wc) wc.Enabled = false;
        foreach (var a in o.GetComponents<AudioSource>()) world.Destroy(a);
        foreach (var child in t.Children.ToArray()) Strip(world, child);
    }

    static bool IsBehaviour(Component c) => c.IsAlive && c.GetType().Assembly == typeof(GhostCopy).Assembly;
}
