using System.Collections;
using System.Globalization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Services.Timing;

/// <summary>
/// Every scene load passes through here: the level-session tracker hears that a level is loading, and the
/// watchdog times the load and reports "scene_load".
/// </summary>
public static class SceneManagerInterceptor
{
    /// <summary>Also start the play time when an additive load ends.</summary>
    public static bool AutoStartOnAdditive { get; set; }

    /// <summary>Installs the interceptor on <paramref name="world"/>'s scene manager; call it before the first scene loads.</summary>
    public static void Install(World world)
    {
        world.Scenes.Override = LoadSceneAsyncByNameOrIndex;
        SceneLoadWatchdog.Ensure(world);
    }

    static SceneLoadOperation LoadSceneAsyncByNameOrIndex(SceneLoadRequest request, Func<SceneLoadRequest, SceneLoadOperation> proceed)
    {
        string levelId = string.IsNullOrEmpty(request.Name) ? string.Format(CultureInfo.InvariantCulture, "#{0}", request.BuildIndex) : request.Name;
        var world = World.Current;
        double t0 = world.Clock.RealTime;
        LevelSessionTracker.Instance.LoadLevel(levelId);
        var op = proceed(request);
        SceneLoadWatchdog.Track(world, op, levelId, request.Mode, t0);
        return op;
    }
}

/// <summary>Waits for each tracked load to finish, logs its time and the delay between "ready" and "activated", and reports it.</summary>
public sealed class SceneLoadWatchdog : Component
{
    public const string ObjectName = "[SceneLoadWatchdog]";
    const float ReadyProgress = 0.89f;

    public static SceneLoadWatchdog Ensure(World world)
    {
        var found = world.FindObjectOfType<SceneLoadWatchdog>(includeInactive: true);
        if (found != null) return found;
        var obj = new SceneObject(ObjectName);
        world.KeepAcrossScenes(obj);
        return obj.AddComponent<SceneLoadWatchdog>();
    }

    public static void Track(World world, SceneLoadOperation? op, string sceneId, SceneLoadMode mode, double startTime)
    {
        if (op == null) return;
        var watchdog = Ensure(world);
        watchdog.StartRoutine(watchdog.Watch(op, sceneId, mode, startTime));
    }

    IEnumerator Watch(SceneLoadOperation op, string sceneId, SceneLoadMode mode, double t0)
    {
        double? tAt09 = null;
        while (!op.IsDone)
        {
            if (tAt09 == null && op.Progress >= ReadyProgress) tAt09 = World.Clock.RealTime;
            yield return null;
        }
        double now = World.Clock.RealTime;
        double loadSeconds = Math.Max(0, now - t0);
        float activationDelay = tAt09 is { } ready ? MathF.Max(0f, (float)(now - ready)) : 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SceneLoad] '{0}' loaded in {1:F1} ms ({2:F3} s). ", sceneId, loadSeconds * 1000, loadSeconds)
            + string.Format(CultureInfo.InvariantCulture, "activationDelay={0:F3} s, mode={1}", activationDelay, mode));
        if (mode == SceneLoadMode.Single || SceneManagerInterceptor.AutoStartOnAdditive) LevelSessionTracker.Instance.StartLevel();
        World.Services.Get<IAnalytics>()?.LogEvent("scene_load", new Dictionary<string, object>
        {
            ["scene_id"] = sceneId,
            ["load_seconds"] = TimeFormatUtil.ToHms(loadSeconds, true),
            ["activation_delay"] = TimeFormatUtil.ToHms(activationDelay, true),
            ["mode"] = mode.ToString(),
        });
    }
}
