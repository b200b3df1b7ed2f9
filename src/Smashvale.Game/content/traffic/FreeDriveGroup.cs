using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Menu;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;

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
        UiBuild.Image(panel, null, MenuKit.Dim, raycast: true);
        var card = MenuKit.CardPanel("QuitCard", panel.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(560f, 260f));
        MenuKit.Title(card.Transform, "Leave free drive?", -60f, 40f);
        var stay = MenuKit.Button("Stay", card.Transform, UiBuild.BottomCentre, new Vector2(-130f, 60f), new Vector2(220f, 70f), "DRIVE ON", MenuKit.ButtonColour, () => panel.Owner.SetActive(false));
        var leave = MenuKit.Button("Leave", card.Transform, UiBuild.BottomCentre, new Vector2(130f, 60f), new Vector2(220f, 70f), "MAIN MENU", HudKit.Flame, () => Utility.I.LoadLevel(SceneNames.Menu));
        MenuKit.Row(stay, leave);
        panel.Owner.SetActive(false);
        hud.Owner.AddComponent<UIFreeDrive>(f => { f.pnlQuitTestDrive = panel.Owner; f.selectedButton = stay; });

        var events = new SceneObject("EventSystem");
        events.Transform.SetParent(root.Transform, false);
        events.AddComponent<EventSystem>();
    }
}
