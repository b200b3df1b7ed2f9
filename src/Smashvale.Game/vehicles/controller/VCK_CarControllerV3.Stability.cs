using System.Numerics;

namespace Smashvale.Game.Vehicles;

public partial class VCK_CarControllerV3
{
    public void AntiRollBars()
    {
    }

    public void DriftVariables()
    {
    }

    public void SteerHelper()
    {
    }

    public void TractionHelper()
    {
    }

    /// <summary>Stability control; the arguments are not used.</summary>
    public void ESPCheck(Vector3 velocity, float steering)
    {
    }

    /// <summary>Puts back a car that fell below the floor or lies on its roof.</summary>
    public void ResetCar()
    {
    }

    /// <summary>Wrecks the car (once).</summary>
    public void Destroy()
    {
    }
}
