using System.Numerics;
using Smashvale.Engine.App;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Input;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Prompts;

namespace Smashvale.Game.Core;

/// <summary>
/// The one persistent application object: loads the databases, applies the graphics quality, loads
/// every scene by name behind the loading bar, answers the back key in the main menu, raises the quit
/// event and keeps the weapon and nitro flags of the current run (never saved).
/// </summary>
public sealed class Utility : Component
{
    public enum GraphicsQuality { Low, Medium, High, UltraLow, None }
    public enum Store { GooglePlay, SlideMe, Amazon, Other }

    public const string MainMenuScene = "Menu1";
    const float BarSpeed = 5f;
    const float BarRelease = 0.9f;

    [ThreadStatic] static Utility? instance;

    /// <summary>Focus highlight template that navigable screen elements create (a resource path).</summary>
    public string? selectedImagePrefab;
    public (int width, int height) originalRes;
    public Store store = Store.Other;
    public int versionCode;
    /// <summary>The release notes the update-notes panel last read.</summary>
    public List<Menu.UpdateNotes> updateNotes = [];
    public ShellConfig config = new();
    public SceneObject? loadingScreen;
    /// <summary>The loading bar's image; its fill follows <see cref="LoadingBarFill"/>.</summary>
    public Image? imgLoadingBar;
    public GraphicsQuality graphicsQuality = GraphicsQuality.None;
    public int levelToLoad, gameMode;
    public bool isBuyNitro, isRocket, isBomb, isShield;

    SceneLoadOperation? async;
    UtilityData? dataCache;
    World? listening;

    /// <summary>True once the application is quitting; what would create objects during teardown checks it.</summary>
    public static bool quitting => Application.IsQuitting;

    float fill;

    /// <summary>The fill of the loading bar, 0..1.</summary>
    public float LoadingBarFill
    {
        get => fill;
        private set
        {
            fill = value;
            if (imgLoadingBar != null) imgLoadingBar.FillAmount = value;
        }
    }

    /// <summary>The scene load now pending, if any.</summary>
    public SceneLoadOperation? PendingLoad => async;

    public UtilityData data => dataCache ??= GetComponent<UtilityData>() ?? Owner.AddComponent<UtilityData>();

    /// <summary>
    /// The shell: the cached one, else the first in the loaded scenes, else a copy of the resource template
    /// "Utility" at the origin. Whenever it had to be found or made, it is kept across scene loads.
    /// </summary>
    public static Utility I
    {
        get
        {
            var world = World.Current;
            if (instance != null && instance.IsAlive && instance.Owner.World == world) return instance;
            var found = world.FindObjectOfType<Utility>(includeInactive: true) ?? Create(world);
            world.KeepAcrossScenes(found.Owner);
            return instance = found;
        }
    }

    static Utility Create(World world)
    {
        var template = Resources.LoadTemplate("Utility");
        SceneObject obj;
        if (template != null) obj = template.Instantiate(world, Vector3.Zero, Quaternion.Identity);
        else
        {
            Log.Warning("[Utility] No \"Utility\" template; making a bare shell.");
            obj = new SceneObject("Utility");
            obj.AddComponent<UtilityData>();
            obj.AddComponent<Utility>();
        }
        obj.Name = "Utility";
        return obj.GetComponent<Utility>() ?? obj.AddComponent<Utility>();
    }

    // ---------- life ----------

    protected override void OnWake()
    {
        instance = this;
        loadingScreen?.SetActive(false);
        if (!Prefs.HasKey("currentUpgrade")) Prefs.SetInt("currentUpgrade", -1);
        listening = World;
        listening.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnStart()
    {
        originalRes = (Application.DisplayWidth, Application.DisplayHeight);
        World.KeepAcrossScenes(Owner);
        Init();
        RaceChoices.Load(World.Prefs, GameSettings.I?.lapsMin ?? 1, GameSettings.I?.lapsMax ?? 1);
        graphicsQuality = GraphicsQuality.None;
        ApplyGraphicsQuality();
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.Scenes.SceneLoaded -= OnSceneLoaded;
        listening = null;
        if (instance == this) instance = null;
    }

    /// <summary>Loads the customisation, car, car-effects and game-settings databases, then clears the run's nitro, bomb and rocket.</summary>
    public void Init()
    {
        CarCustomization.InitializeFromDefault();
        Cars.InitializeFromDefault();
        CarEffects.InitializeFromDefault();
        GameSettings.InitializeFromDefault();
        isBuyNitro = isBomb = isRocket = false;
    }

    protected override void OnFrame()
    {
        UpdateLoadingBar(World.Clock.FrameDelta);
        if (Input.GetKeyDown(Key.Escape) && !(loadingScreen?.ActiveSelf ?? false) && GetSceneName() == MainMenuScene)
            QuitDialog();
    }

    void UpdateLoadingBar(float dt)
    {
        if (async == null) { LoadingBarFill = 0f; return; }
        // A held load reports 0.9 at most, so the bar heads for 1 and lets the scene in at 0.9.
        LoadingBarFill = Mathf.MoveTowards(LoadingBarFill, async.Progress + 0.1f, BarSpeed * dt);
        if (LoadingBarFill >= BarRelease) async.AllowActivation = true;
    }

    // ---------- scene loading ----------

    /// <summary>Hides the rectangle ad, resets time scale and volume, shows the loading bar, applies the graphics quality and loads the scene, held until the bar lets it in.</summary>
    public void LoadLevel(string scene)
    {
        if (async != null)
        {
            Log.Warning($"[Utility] LoadLevel(\"{scene}\") ignored: \"{async.Request.Name}\" is still loading.");
            return;
        }
        if (World.Scenes.Definition(scene) == null)
        {
            Log.Error($"[Utility] LoadLevel: there is no scene \"{scene}\"; staying in \"{GetSceneName()}\".");
            return;
        }
        World.Services.Get<IAdService>()?.HideMREC();
        World.Clock.TimeScale = 1f;
        AudioListener.Volume = 1f;
        loadingScreen?.SetActive(true);
        ApplyGraphicsQuality();
        levelToLoad = World.Scenes.Definition(scene)!.BuildIndex;
        var op = World.Scenes.LoadAsync(scene);
        if (op == null)
        {
            Log.Error($"[Utility] Loading \"{scene}\" did not start.");
            loadingScreen?.SetActive(false);
            return;
        }
        op.AllowActivation = false;
        async = op;
    }

    void OnSceneLoaded(GameScene scene, SceneLoadMode mode)
    {
        if (scene.BuildIndex is 0 or 1) Application.SleepTimeout = AppServices.SleepTimeoutSystemSetting;
        async = null;
        LoadingBarFill = 1f;
        AudioListener.Volume = 1f;
        loadingScreen?.SetActive(false);
    }

    public static string GetSceneName() => World.Current.Scenes.ActiveScene.Name;
    public static int GetSceneIndex() => World.Current.Scenes.ActiveScene.BuildIndex;
    public bool IsSingleplayer() => true;

    // ---------- graphics quality ----------

    /// <summary>Applies the saved "Graphics" level when it differs from the one last applied.</summary>
    public void ApplyGraphicsQuality()
    {
        int saved = Prefs.GetInt("Graphics", 1);
        if (saved == (int)graphicsQuality) return;
        graphicsQuality = (GraphicsQuality)saved;
        var name = QualityLevelName(graphicsQuality);
        if (name != null) Application.SetQualityLevel(name, applyExpensiveChanges: true);
        if (name != null) Engine.Graphics.GraphicsScene.Of(World).Quality = GraphicsLevels.For(graphicsQuality);
        else LogOnce.Warning($"[Utility] \"Graphics\" holds {saved}, not a quality level 0 to 3; the quality level stays.");
        Application.VSync = false;
        Application.TargetFrameRate = 60;
        var (w, h) = ResolutionFor(graphicsQuality, originalRes);
        Application.SetResolution(w, h, fullScreen: true);
    }

    /// <summary>The engine's quality level for a setting: UltraLow runs as "Low"; null for none.</summary>
    public static string? QualityLevelName(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low or GraphicsQuality.UltraLow => "Low",
        GraphicsQuality.Medium => "Medium",
        GraphicsQuality.High => "High",
        _ => null,
    };

    /// <summary>Share of the display's width and height UltraLow renders at.</summary>
    public const float UltraLowResolutionScale = 0.6f;

    /// <summary>UltraLow renders at 0.6 of the display's width and height, truncated; every other level at the display's own.</summary>
    public static (int width, int height) ResolutionFor(GraphicsQuality q, (int width, int height) original) =>
        q == GraphicsQuality.UltraLow ? ((int)(original.width * UltraLowResolutionScale), (int)(original.height * UltraLowResolutionScale)) : original;

    // ---------- quit ----------

    /// <summary>Outside a test drive: the cross-promotion dialog, or quit when there is none. During one: the quit-test-drive panel.</summary>
    public void QuitDialog()
    {
        if (World.Services.Get<ITestDriveQuit>() is { testDriveActive: true } menu)
        {
            menu.ShowQuitTestDrivePanel();
            return;
        }
        if (World.Services.Get<IQuitDialog>()?.Show() != true) Application.Quit();
    }

    // ---------- flags of the run ----------

    public void BuyNitro() => isBuyNitro = true;
    public void UseNitro() => isBuyNitro = false;
    public void BuyRocket() => isRocket = true;
    public void UseRocket() => isRocket = false;
    public void BuyBomb() => isBomb = true;
    public void UseBomb() => isBomb = false;
    public void BuyShield() => isShield = true;
    public void UseShield() => isShield = false;
}
