using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content.Weapons;
using Smashvale.Game.Hud;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;
using Smashvale.Game.Match.Replay;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Content.Arenas;

/// <summary>The demolition object group the scene loader makes: the HUD with its screens, the crash judge, the match manager, the camera rig, the driving panel, the weapons and the event system.</summary>
public static class DemolitionGroup
{
    public const string Name = "ObjectsDemolition";
    /// <summary>The fall height of a match whose level names none.</summary>
    public const float DefaultResetHeight = -10f;

    public static readonly ObjectTemplate Template = new(Name, Build);

    static void Build(SceneObject root)
    {
        // The HUD first: the manager finds it when it is created.
        var hud = DemolitionHud.Build(root.Transform);

        // The crash judge deals the damage of every contact of the match's cars.
        Child("CollisionManager", root.Transform).AddComponent<CollisionManager>();

        // The recorder first: the manager registers its cars with it as the match is set up.
        Child(ReplayBase.ObjectName, root.Transform).AddComponent<ReplayBase>();
        var manager = Child("GameManager", root.Transform);
        manager.AddComponent<AudioSource>();
        manager.AddComponent<GameManager>(m => m.resetHeight = LevelInfo.Current?.resetHeight ?? DefaultResetHeight);

        // The driving and game-over cameras (the scene's listener follows whichever of them draws).
        var rig = CameraRig.Build();
        rig.Transform.SetParent(root.Transform, false);

        // The on-screen driving panel under the HUD; its car-part icons are the HUD's part images too.
        var controls = UiBuild.Canvas("DrivingCanvas", DemolitionHud.SortOrder - 1);
        controls.Transform.SetParent(root.Transform, false);
        var panel = DrivingPanel.Build(controls);
        hud.Owner.GetComponentInChildren<PlayerUI>(includeInactive: true)!.carStatus =
        [
            Part("Body", panel.carBody), Part("Engine", panel.carEngine), Part("Wheel_FL", panel.carWheelFL),
            Part("Wheel_FR", panel.carWheelFR), Part("Wheel_RL", panel.carWheelRL), Part("Wheel_RR", panel.carWheelRR),
        ];

        // The rocket, bomb and shield buttons fire through the arena's weapon manager.
        WeaponButtons.Build(root.Transform, panel);

        Child("EventSystem", root.Transform).AddComponent<EventSystem>();
    }

    static PlayerUI.CarPartUI Part(string name, UICarPart? icon) => new() { carPart = name, image = icon?.img ?? icon?.Owner.GetComponent<Image>() };

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }
}
