/*
 * Tests a travel zone together with its prompt, using a player car that is placed inside or
 * outside the trigger. Entering opens the travel panel for a free zone or the unlock panel for one
 * with a price, and leaving closes the prompt. Unlocking spends the saved coins, which tests set
 * through Serialization before they drive in or pay.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Travel;
using Smashvale.Game.Travel.UI;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.FreeDrive;

public class TravelTests
{
    /// <summary>
    /// The host is a field initialiser, so its world exists before the constructor body builds
    /// objects. Both panels start hidden, so a visible one was opened by the zone.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly UISceneTransition Ui;
        public readonly SceneTransition Zone;
        public readonly SceneObject Car;

        public Scene(int cost)
        {
            var ui = new SceneObject("Prompt");
            Ui = ui.AddComponent<UISceneTransition>(u =>
            {
                u.pnlUnlock = new SceneObject("Unlock");
                u.pnlTransit = new SceneObject("Transit");
                u.pnlUnlock.SetActive(false);
                u.pnlTransit.SetActive(false);
                u.txtTraveTo = new SceneObject("TravelText").AddComponent<Text>();
                u.txtUnlock = new SceneObject("UnlockText").AddComponent<Text>();
                u.btnUnlockCoins = new SceneObject("UnlockButton").AddComponent<Button>();
            });
            var zone = new SceneObject("Travel") { Position = new Vector3(0, 1, 0) };
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(10, 4, 10); });
            Zone = zone.AddComponent<SceneTransition>(z => { z.uiName = "Harbour"; z.sceneName = "MapCoast"; z.costCoins = cost; });
            Car = TwoColliderCar.Make(new Vector3(0, 1, 40), gap: 3f);
            Car.AddComponent<CarPlayer>();
            Host.Frame();
        }

        /// <summary>
        /// The car is placed, not driven; the 0.1 s that follows lets the physics report what it
        /// entered or left.
        /// </summary>
        public void DriveTo(float z) { Car.Transform.Position = new Vector3(0, 1, z); Host.RunFor(0.1f); }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_free_zone_opens_the_travel_panel_and_leaving_closes_it_only_when_the_last_collider_is_out()
    {
        using var s = new Scene(cost: 0);
        s.DriveTo(0f);
        Assert.True(s.Ui.pnlTransit!.ActiveSelf);
        Assert.False(s.Ui.pnlUnlock!.ActiveSelf);
        Assert.Equal("Travel to Harbour?", s.Ui.txtTraveTo!.Value);
        Assert.Equal("Unlock Harbour?", s.Ui.txtUnlock!.Value);

        // The zone ends at z = 5. With the car at 6 its parts are centred on 4.5 and 7.5, so one
        // has left and one has not.
        s.DriveTo(6f);   // the rear collider still inside
        Assert.True(s.Ui.IsActive);
        s.DriveTo(40f);
        Assert.False(s.Ui.IsActive);
        Assert.Null(s.Zone.p);
    }

    [Fact]
    public void A_car_removed_inside_the_zone_closes_the_prompt()
    {
        using var s = new Scene(cost: 0);
        s.DriveTo(0f);
        // The car vanishes without driving out, so the prompt must not depend on a normal exit to
        // close.
        s.Host.World.Destroy(s.Car);
        s.Host.Frames(2);
        Assert.False(s.Ui.IsActive);
    }

    [Fact]
    public void An_unlock_is_refused_when_coins_are_short_and_charged_once_when_they_cover_it()
    {
        using var s = new Scene(cost: 2000);
        Serialization.SetCoins(1999);
        s.DriveTo(0f);
        Assert.True(s.Ui.pnlUnlock!.ActiveSelf);
        Assert.False(s.Ui.btnUnlockCoins!.Interactable);
        // The zone is called directly, past the disabled button, to show that it checks the coins
        // itself. At 1999 it is one coin short.
        Assert.False(s.Zone.UnlockCoins());
        Assert.Equal(1999, Serialization.GetCoins());
        Assert.False(s.Zone.IsUnlocked);

        Serialization.SetCoins(4500);
        s.Ui.UnlockCoins();
        Assert.Equal(2500, Serialization.GetCoins());
        Assert.True(s.Zone.IsUnlocked);
        Assert.True(s.Ui.pnlTransit!.ActiveSelf);   // reopened on travel
        Assert.False(s.Ui.pnlUnlock.ActiveSelf);

        // 4500 - 2000 leaves 2500, which would cover the price again, so this refusal comes from
        // the zone being unlocked already and not from a lack of coins.
        Assert.False(s.Zone.UnlockCoins());
        Assert.Equal(2500, Serialization.GetCoins());
    }
}
