using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>Turns a piece of a car into a loose physics body that deals no more crash damage (flung parts, fallen wheels).</summary>
public static class LooseParts
{
    public static readonly Vector3 ColliderSize = new(0.25f, 0.8f, 0.8f);

    /// <summary>Detaches <paramref name="part"/>, gives it a box collider and a rigid body when it lacks them, and moves it and its children to the no-damage layer.</summary>
    public static RigidBody Loosen(SceneObject part)
    {
        part.Transform.SetParent(null, true);
        if (part.GetComponent<Collider>() == null) part.AddComponent<BoxCollider>(b => b.Size = ColliderSize);
        var body = part.GetComponent<RigidBody>() ?? part.AddComponent<RigidBody>();
        part.SetLayerRecursively(GameSettings.I?.layerNoDamage ?? PhysicsLayers.NoDamage);
        return body;
    }
}
