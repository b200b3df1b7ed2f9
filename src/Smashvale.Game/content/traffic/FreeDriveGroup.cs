/*
 * Builds the object tree a free-drive map needs around the player: camera, driving controls, HUD
 * and event system. FreeDriveScene gives Template to its SceneLoader, and Build then fills the
 * root it receives. The quit panel and both travel cards start inactive, and the components that
 * hold them, UIFreeDrive and UISceneTransition, sit on the HUD canvas, so hiding a panel does not
 * switch off its component.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Menu;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Travel.UI;

namespace Smashvale.Game.Content.Traffic;

/// <summary>The free-drive object group: the camera rig, the driving panel, the free-drive HUD with its quit panel, and the event system.</summary>
public static class FreeDriveGroup
{
    public const string Name = "ObjectsFreeDrive";
    public static readonly ObjectTemplate Template = new(Name, Build);

    static void Build(SceneObject root)
    {
        var rig = CameraRig.Build();
        rig.Transform.SetParent(root.Transform, false);
        var controls = UiBuild.Canvas("DrivingCanvas", 5);
        controls.Transform.SetParent(root.Transform, false);
        DrivingPanel.Build(controls);

        var hud = UiBuild.Canvas("FreeDriveCanvas", 10);
        hud.Transform.SetParent(root.Transform, false);
        var panel = UiBuild.Fill("QuitPanel", hud.Transform);
        // The backdrop fills the canvas and takes raycasts, so pointer presses beside the card
        // land on it.
        UiBuild.Image(panel, null, MenuKit.Dim, raycast: true);
        var card = MenuKit.CardPanel("QuitCard", panel.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(560f, 260f));
        MenuKit.Title(card.Transform, "Leave free drive?", -60f, 40f);
        var stay = MenuKit.Button("Stay", card.Transform, UiBuild.BottomCentre, new Vector2(-130f, 60f), new Vector2(220f, 70f), "DRIVE ON", MenuKit.ButtonColour, () => panel.Owner.SetActive(false));
        var leave = MenuKit.Button("Leave", card.Transform, UiBuild.BottomCentre, new Vector2(130f, 60f), new Vector2(220f, 70f), "MAIN MENU", HudKit.Flame, () => Utility.I.LoadLevel(SceneNames.Menu));
        MenuKit.Row(stay, leave);
        // Hidden only after its contents are built; DRIVE ON returns it to this same state.
        panel.Owner.SetActive(false);
        hud.Owner.AddComponent<UIFreeDrive>(f => { f.pnlQuitTestDrive = panel.Owner; f.selectedButton = stay; });
        TravelPrompt(hud.Transform);

        var events = new SceneObject("EventSystem");
        events.Transform.SetParent(root.Transform, false);
        events.AddComponent<EventSystem>();
    }

    /// <summary>The map-travel prompt: a card low on the screen, so the car can drive on out of the zone.</summary>
    static void TravelPrompt(Transform hud)
    {
        // Both cards use this size and the same anchor and offset, so they would cover each other
        // if shown together.
        var size = new Vector2(560f, 250f);
        var transit = MenuKit.CardPanel("TravelPanel", hud, UiBuild.BottomCentre, new Vector2(0f, 260f), size);
        var travelText = MenuKit.Title(transit.Transform, "", -50f, 36f);
        // The buttons need the component for their callbacks, and the component needs the buttons
        // for its fields. The lambdas capture this variable, not its present value, so they see
        // the component assigned at the end; until then a press does nothing.
        UISceneTransition? prompt = null;
        var go = MenuKit.Button("Travel", transit.Transform, UiBuild.BottomCentre, new Vector2(0f, 55f), new Vector2(260f, 64f), "TRAVEL", HudKit.Flame, () => prompt?.LoadScene());

        var locked = MenuKit.CardPanel("UnlockPanel", hud, UiBuild.BottomCentre, new Vector2(0f, 260f), size);
        var unlockText = MenuKit.Title(locked.Transform, "", -45f, 36f);
        var cost = MenuKit.Caption(locked.Transform, "Cost", "", UiBuild.TopCentre, new Vector2(0f, -95f), new Vector2(400f, 36f), 30f, MenuKit.Gold);
        var buy = MenuKit.Button("UnlockCoins", locked.Transform, UiBuild.BottomCentre, new Vector2(0f, 28f), new Vector2(300f, 56f), "UNLOCK WITH COINS", MenuKit.ButtonColour, () => prompt?.UnlockCoins(), 26f);
        transit.Owner.SetActive(false);
        locked.Owner.SetActive(false);
        // Completes the loop: from here the TRAVEL and UNLOCK WITH COINS callbacks reach a live
        // component. The titles and cost were created empty and are handed over here to be filled
        // in.
        prompt = hud.Owner.AddComponent<UISceneTransition>(u =>
        {
            u.pnlTransit = transit.Owner; u.pnlUnlock = locked.Owner;
            u.transit = go; u.unlock = buy;
            u.txtTraveTo = travelText; u.txtUnlock = unlockText; u.txtCostCoins = cost;
            u.btnUnlockCoins = buy.GetComponent<Button>();
        });
    }
}
