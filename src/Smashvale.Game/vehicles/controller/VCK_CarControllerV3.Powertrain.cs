using System.Collections;
using Smashvale.Engine.MathX;

namespace Smashvale.Game.Vehicles;

public partial class VCK_CarControllerV3
{
    /// <summary>Builds one torque curve and one shift speed per gear from the top speed.</summary>
    public void TorqueCurve()
    {
    }

    /// <summary>The automatic gearbox: reverse, up and down shifts (frame step, under control).</summary>
    public void GearBox()
    {
    }

    /// <summary>A timed gear change; -1 is reverse.</summary>
    public IEnumerator ChangingGear(int gear)
    {
        yield break;
    }

    public void Clutch()
    {
    }

    /// <summary>Engine speed, steering lock and motor torque (physics step).</summary>
    public virtual void Engine()
    {
    }

    public virtual void ApplyMotorTorque(VCK_WheelCollider? wc, float torque)
    {
    }

    public virtual void ApplyBrakeTorque(VCK_WheelCollider? wc, float brake)
    {
    }

    public virtual void Braking()
    {
    }

    public void RevLimiter()
    {
    }

    public void NOS()
    {
    }

    public void ApplyEngineSound(float input) => sounds?.ApplyEngineSound(input);

    public void Turbo() => sounds?.Turbo();
}
