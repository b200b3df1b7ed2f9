using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Cameras;
using Smashvale.Game.Navigation;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Garage;

/// <summary>A car of the showroom was unlocked on the car screen (with coins or with rewarded ads).</summary>
public readonly record struct CarUnlockedInGarage(int CarIndex);

/// <summary>
/// Where the reveal show plays in the menu: a car unlocked on the car screen is presented by the show in its
/// own corner of the showroom, seen by the show's camera, with a button that opens the containers and one
/// that goes back to the car screen. The unlock is saved before the show; the show itself saves nothing.
/// </summary>
public sealed class CarReveal : Component
{
    /// <summary>The ring of containers; its <see cref="CarUnlock"/> is given the unlocked car to present.</summary>
    public ObjectTemplate? showTemplate;
    public Transform? spot;
    /// <summary>The show's camera, with the <see cref="SmoothFollow"/> the show aims at the opened container.</summary>
    public SmoothFollow? revealCamera;
    public Transform? ringView;
    public SceneObject? panel, continueButton;
    public UICarUnlock? opener;
    public Text? txtCarName;
    /// <summary>Opens the reveal panel in the menu's place (hiding the car screen).</summary>
    public Action<SceneObject>? openPanel;
    /// <summary>Back to the car screen when the player continues.</summary>
    public Action? backToCarScreen;
    /// <summary>The garage camera, hidden while the show's camera looks.</summary>
    public SceneObject? garageCamera;

    public CarUnlock? show;
    EventSubscription unlocked;
    bool presenting;

    protected override void OnEnable() => unlocked = World.Events.Subscribe<CarUnlockedInGarage>(OnUnlocked);
    protected override void OnDisable() => unlocked.Dispose();

    void OnUnlocked(in CarUnlockedInGarage e)
    {
        // A reward paid after the car screen has gone unlocks the car with no show.
        if (UICars.I is not { IsActiveAndEnabled: true } || show != null) return;
        var cars = Cars.I?.playerCars ?? [];
        if ((uint)e.CarIndex >= (uint)cars.Length || cars[e.CarIndex].Template is not { } template || showTemplate == null) return;
        Play(cars[e.CarIndex].carName, template);
    }

    /// <summary>Builds a fresh ring at the spot, to present <paramref name="car"/> once the player opens it.</summary>
    public void Play(string carName, ObjectTemplate car)
    {
        var at = spot ?? Transform;
        show = showTemplate!.Instantiate<CarUnlock>(World, at.Position, at.Rotation);
        if (show == null) { Log.Error("[CarReveal] The show template has no CarUnlock."); return; }
        show.cars = [car.With(car.Name + "Revealed", o => o.AddComponent<ParkedCar>())];
        presenting = false;
        if (txtCarName != null) txtCarName.Value = carName;
        opener?.btnUnlock?.SetActive(true);
        continueButton?.SetActive(false);
        if (panel != null) openPanel?.Invoke(panel);
        garageCamera?.SetActive(false);
        if (revealCamera != null)
        {
            revealCamera.Owner.SetActive(true);
            revealCamera.target = ringView;
            revealCamera.LookAtTarget();
        }
        opener?.btnUnlock?.GetComponent<UINavigationElement>()?.Select(UINavigationElement.Direction.None);
    }

    protected override void OnFrame()
    {
        if (show == null || presenting || show.inProgress || show.presented == null) return;
        presenting = true;
        continueButton?.SetActive(true);
        continueButton?.GetComponent<UINavigationElement>()?.Select(UINavigationElement.Direction.None);
    }

    /// <summary>The continue button: the show is cleared away and the car screen comes back.</summary>
    public void Continue()
    {
        if (show != null) Destroy(show.Owner);
        show = null;
        presenting = false;
        revealCamera?.Owner.SetActive(false);
        garageCamera?.SetActive(true);
        backToCarScreen?.Invoke();
    }
}

/// <summary>A car put on show rather than driven: parked as the showroom parks its cars, the moment it wakes.</summary>
public sealed class ParkedCar : Component
{
    protected override void OnWake() => CarsGarage.Park(Owner);
}
