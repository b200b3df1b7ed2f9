using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Tests.FreeDrive;

/// <summary>A kinematic car of two box colliders <paramref name="gap"/> apart along z, the way a multi-collider car meets triggers.</summary>
static class TwoColliderCar
{
    public static SceneObject Make(Vector3 at, float gap)
    {
        var car = new SceneObject("Car") { Position = at };
        car.AddComponent<RigidBody>(r => { r.UseGravity = false; r.IsKinematic = true; });
        new SceneObject("OpponentOnly").Transform.SetParent(car.Transform, false);   // the player's car hides its first child
        foreach (var z in new[] { -gap / 2f, gap / 2f })
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(0, 0, z);
            part.AddComponent<BoxCollider>();
        }
        return car;
    }
}
