using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Content.Arenas;

/// <summary>The demolition object group the scene loader makes: the HUD with its screens, the crash judge, the match manager, the camera and the event system.</summary>
public static class DemolitionGroup
{
    public const string Name = "ObjectsDemolition";
    public static readonly Color Sky = new(0.56f, 0.7f, 0.86f);

    public static readonly ObjectTemplate Template = new(Name, Build);

    static void Build(SceneObject root)
    {
        // The HUD first: the manager finds it when it is created.
        DemolitionHud.Build(root.Transform);

        // The crash judge deals the damage of every contact of the match's cars.
        Child("CollisionManager", root.Transform).AddComponent<CollisionManager>();

        var manager = Child("GameManager", root.Transform);
        manager.AddComponent<AudioSource>();
        manager.AddComponent<GameManager>(m => m.resetHeight = DemolitionArenas.ResetHeight);

        var cam = Child("ArenaCamera", root.Transform);
        cam.AddComponent<Camera>(c =>
        {
            c.Background = Sky;
            c.FieldOfView = 62f;
            c.NearClip = 0.3f;
            c.FarClip = 900f;
        });
        cam.AddComponent<AudioListener>();
        cam.AddComponent<ArenaCamera>();

        Child("EventSystem", root.Transform).AddComponent<EventSystem>();
    }

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }
}
