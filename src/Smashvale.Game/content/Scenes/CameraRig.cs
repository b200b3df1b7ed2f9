/*
 * Builds the object tree that carries the driving scenes' cameras and returns the manager at its
 * root. Each view sits on its own child and gets a separate Camera below it, so the views differ
 * in lens only by near plane. The manager is wired last, once the views exist.
 */
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;

namespace Smashvale.Game.Content.Scenes;

/// <summary>The driving scenes' camera rig: the chase, cockpit and wheel cameras and the game-over camera under one manager.</summary>
public static class CameraRig
{
    public const string ObjectName = "PlayerCameras";
    public static readonly Color Sky = new(0.55f, 0.72f, 0.92f);

    public static PlayerCameraManager Build()
    {
        var rig = new SceneObject(ObjectName);
        var manager = rig.AddComponent<PlayerCameraManager>();

        var chaseObj = Child("Camera3rdPerson", rig.Transform);
        var pivot = Child("Pivot", chaseObj.Transform);
        var chase = chaseObj.AddComponent<PlayerCamera3rdPerson>(c =>
        {
            c.pivot = pivot.Transform;
            // The camera hangs from the pivot, so turning the pivot swings the view without
            // turning the chase object.
            c.cam = EngineCamera(pivot.Transform, 0.3f);
        });

        var cockpitObj = Child("Camera1stPerson", rig.Transform);
        var cockpit = cockpitObj.AddComponent<PlayerCamera1stPerson>(c => c.cam = EngineCamera(cockpitObj.Transform, 0.05f));

        var wheelObj = Child("CameraWheel", rig.Transform);
        var wheel = wheelObj.AddComponent<PlayerCameraWheel>(c => c.cam = EngineCamera(wheelObj.Transform, 0.05f));

        var overObj = Child("CameraGameOver", rig.Transform);
        var over = overObj.AddComponent<PlayerCameraGameOver>(c => c.cam = EngineCamera(overObj.Transform, 0.3f));

        // The game-over view is left out of this array and handed over separately below.
        manager.cameras = [chase, cockpit, wheel];
        manager.gameOverCam = over;
        return manager;
    }

    static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// A smaller near plane clips less of what is close to the lens but coarsens depth: 1500 / 0.05
    /// is a ratio of 30000, against 5000 for 0.3.
    /// </summary>
    static Camera EngineCamera(Transform parent, float near)
    {
        var o = Child("Camera", parent);
        return o.AddComponent<Camera>(c =>
        {
            c.Background = Sky;
            c.NearClip = near;
            c.FarClip = 1500f;
            c.FieldOfView = 60f;
        });
    }
}
