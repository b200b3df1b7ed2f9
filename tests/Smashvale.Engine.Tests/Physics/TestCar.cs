using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Physics;

/// <summary>A 1 200 kg car: a chassis box, a low centre of mass and four wheels whose forces act at its height.</summary>
internal sealed class TestCar
{
    public const float WheelRadius = 0.35f;
    public readonly SceneObject Root;
    public readonly RigidBody Body;
    public readonly WheelCollider[] Wheels = new WheelCollider[4]; // FL, FR, RL, RR

    public TestCar(Vector3 position, Quaternion rotation, float mass = 1200f)
    {
        Root = new SceneObject("TestCar") { Layer = PhysicsLayers.Vehicle };
        Root.Transform.SetPositionAndRotation(position, rotation);
        var chassis = new SceneObject("Chassis") { Layer = PhysicsLayers.Vehicle };
        chassis.Transform.SetParent(Root.Transform, false);
        chassis.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        chassis.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.5f, 4.2f));
        var com = new Vector3(0, -0.1f, 0);
        Vector3[] tops = [new(-0.8f, -0.1f, 1.3f), new(0.8f, -0.1f, 1.3f), new(-0.8f, -0.1f, -1.3f), new(0.8f, -0.1f, -1.3f)];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i) { Layer = PhysicsLayers.Vehicle };
            w.Transform.SetParent(Root.Transform, false);
            w.Transform.LocalPosition = tops[i];
            Wheels[i] = w.AddComponent<WheelCollider>(wc =>
            {
                wc.Radius = WheelRadius;
                wc.Mass = mass / 10f * WheelRadius;
                wc.SuspensionDistance = 0.25f;
                wc.Spring = 35000f;
                wc.Damper = 4500f;
                wc.TargetPosition = 0.5f;
                // Rest base of the wheel is 0.125 + 0.35 below its top; lift the force point to the centre of mass.
                wc.ForceAppPointDistance = 0.475f + (com.Y - tops[0].Y);
                wc.DampingRate = 1f;
            });
        }
        Body = Root.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.CenterOfMass = com;
            b.AngularDamping = 0.25f;
            b.LinearDamping = 0.05f;
            b.MaxAngularVelocity = 8f;
        });
    }

    /// <summary>Height of the root above flat ground when the car rests.</summary>
    public const float RestHeight = 0.1f + 0.125f + WheelRadius;

    public float Speed => Body.Velocity.Length();
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);
    public float Upright => Vector3.Dot(Root.Transform.Up, Vector3.UnitY);

    public void Brake(float torque) { foreach (var w in Wheels) w.BrakeTorque = torque; }
    public void Drive(float torquePerWheel) { foreach (var w in Wheels) w.MotorTorque = torquePerWheel; }
    public void Steer(float degrees) { Wheels[0].SteerAngle = degrees; Wheels[1].SteerAngle = degrees; }
}
