using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// Which car this is and how it is dressed: identity and catalogue data, its body and window renderers,
/// chassis and wheel models. Applies the player's saved paint, glass, decal, wheels and upgrade level to
/// a spawned car, dresses opponents from a preset, and records the per-car purchases.
/// </summary>
public sealed class CarInfo : Component
{
    public const string BodyColor0 = "_Color0", BodyColor1 = "_Color1", BodyColor2 = "_Color2";
    public const string DecalTex1 = "_DecalTex1", DecalColor1 = "_DecalColor1", DecalTex2 = "_DecalTex2";
    /// <summary>The car that carries no race number.</summary>
    public const int NoNumberId = 80;

    public int saveID;
    public string carName = "CarName";
    public int carCost;
    public int carAdsNum;
    public VCK_CarControllerV3? cc;
    public CarType typeCar;
    /// <summary>Catalogue icon, by resource path.</summary>
    public string? iconCar;
    public float carStrength = 1f;
    public int nitroUnlockCost = 1000;
    public MeshRenderer? bodyMR;
    public int bodyMatIndex;
    public MeshRenderer? windowMR;
    public int windowMatIndex;
    public bool switchChassisModel = true;
    public bool defaultEngineUpgrade = true;
    public bool switchableWheelModels = true;
    public SceneObject? chassis;
    public SceneObject? wheelFL;
    public SceneObject? wheelFR;
    public SceneObject? wheelRL;
    public SceneObject? wheelRR;
    public ObjectTemplate?[] engineUpgrades = [];
    public Texture? aiTex;

    string Key(string what) => "Car_" + saveID + what;

    protected override void OnWake() => cc = GetComponent<VCK_CarControllerV3>();

    static CarCustomization? Db
    {
        get
        {
            var db = CarCustomization.I;
            if (db == null || db.colors.Length == 0) LogOnce.Warning("[CarInfo] The customisation database is not loaded; cars stay as built.");
            return db != null && db.colors.Length > 0 ? db : null;
        }
    }

    Material? BodyMaterial => bodyMR?.GetMaterial(bodyMatIndex);

    // ---------- dressing ----------

    /// <summary>Dresses a player car from its saved values; writes nothing.</summary>
    public void ApplyCustomization()
    {
        var db = Db;
        if (db == null) return;
        var first = db.colors[0].color;
        SetBodyColor(GetBodyColor(first), false);
        SetWindowColor(GetWindowColor(first), false);
        SetWheels(GetWheels(), -1);
        SetDecalColor(GetDecalColor(first), false);
        SetDecal(GetDecalIndex(), false);
        // The player's race number is one livery texture shared by every player car.
        if (saveID != NoNumberId) BodyMaterial?.SetTexture(DecalTex2, db.sponsorTexturePlayer);
        GetComponent<WheelMeshMerger>()?.CombineWheelMeshes();
        ApplyUpgrade(GetCurrentUpgradeLevel());
    }

    /// <summary>Dresses an opponent from a preset; its upgrade level is drawn up to the difficulty. Writes nothing.</summary>
    public void SetupAI(AIRacer r, int difficulty) => SetupAI(r, difficulty, null);

    /// <summary>
    /// Dresses an opponent with the upgrade draw (0..1) given: the level is the draw × the difficulty,
    /// rounded. Null draws it from the world's gameplay stream, as a match does.
    /// </summary>
    public void SetupAI(AIRacer r, int difficulty, float? upgradeDraw)
    {
        var db = Db;
        if (db == null) return;
        Owner.Name = r.name;
        SetWheels(WheelTemplate(db, r.indexWheels), -1);
        if (db.ColorAt(r.indexBodyColor) is { } body) SetBodyColor(body.color, false);
        if (saveID != NoNumberId) BodyMaterial?.SetTexture(DecalTex2, r.aiTex);
        if (db.ColorAt(r.indexWindowColor) is { } window) SetWindowColor(window.color, false);
        if (db.decals.Length > 0) SetDecal(World.Randoms.Cosmetic.Range(0, db.decals.Length), false);
        if (db.ColorAt(r.indexDecalColor) is { } decal) SetDecalColor(decal.color, false);
        GetComponent<WheelMeshMerger>()?.CombineWheelMeshes();
        ApplyUpgrade(Mathf.RoundToInt((upgradeDraw ?? World.Randoms.Gameplay.Value) * difficulty));
    }

    /// <summary>The paint ramp: the colour, a touch lighter, and a darker shade.</summary>
    public void SetBodyColor(Color c, bool save)
    {
        var m = BodyMaterial;
        if (m != null)
        {
            m.SetColor(BodyColor0, c);
            m.SetColor(BodyColor1, new Color(c.R + (1f - c.R) * 0.1f, c.G + (1f - c.G) * 0.1f, c.B + (1f - c.B) * 0.1f, c.A + (1f - c.A) * 0.1f));
            m.SetColor(BodyColor2, new Color(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A + (1f - c.A) * 0.5f));
        }
        if (save) SaveColor("_BodyColor", c);
    }

    /// <summary>The intact glass with this tint, keeping the glass's alpha.</summary>
    public void SetWindowColor(Color c, bool save)
    {
        if (windowMR != null)
        {
            float alpha = windowMR.GetSharedMaterial(windowMatIndex)?.Color.A ?? 1f;
            var glasses = CarEffects.I?.glassMaterials;
            windowMR.SetSharedMaterial(windowMatIndex, CarMaterials.Load(glasses is { Length: > 0 } ? glasses[0] : CarMaterials.GlassIntact));
            windowMR.GetMaterial(windowMatIndex)!.Color = new Color(c.R, c.G, c.B, alpha);
        }
        if (save) SaveColor("_WindowColor", c);
    }

    public void SetDecalColor(Color c, bool save)
    {
        BodyMaterial?.SetColor(DecalColor1, c);
        if (save) SaveColor("_DecalColor", c);
    }

    public void SetDecal(int index, bool save)
    {
        var db = Db;
        if (db == null || db.decals.Length == 0) return;
        BodyMaterial?.SetTexture(DecalTex1, db.DecalAt(index)!.Texture);
        if (save) Prefs.SetInt(Key("_Decal"), index);
    }

    void SaveColor(string what, Color c)
    {
        var db = Db;
        if (db != null) Prefs.SetInt(Key(what), db.GetColorIndex(c));
    }

    /// <summary>Swaps the four wheel models (all at the rear-right wheel's radius) and the extra wheels' models; stores the index unless it is -1.</summary>
    public void SetWheels(ObjectTemplate? template, int index)
    {
        if (!switchableWheelModels) return;
        if (template != null && cc != null)
        {
            float r = cc.RearRightWheelCollider?._wheelCollider?.Radius ?? cc.RearRightWheelCollider?.GetComponent<Engine.Physics.WheelCollider>()?.Radius ?? 1f;
            wheelFL = SwapWheel(wheelFL, template, r);
            wheelFR = SwapWheel(wheelFR, template, r);
            wheelRL = SwapWheel(wheelRL, template, r);
            wheelRR = SwapWheel(wheelRR, template, r);
            foreach (var extra in cc.extraWheels)
            {
                var model = extra?.wheelModel;
                if (model == null || model.ChildCount == 0) continue;
                float er = extra!.GetComponent<Engine.Physics.WheelCollider>()?.Radius ?? 1f;
                ReplaceWheel(model.GetChild(0).Owner, template.Instantiate(World), er);
            }
        }
        if (index != -1) Prefs.SetInt(Key("_Wheels"), index);
    }

    SceneObject? SwapWheel(SceneObject? old, ObjectTemplate template, float scale) =>
        old == null ? null : ReplaceWheel(old, template.Instantiate(World), scale);

    public void SetSkidColor(Color c, bool save) { }

    // ---------- saved values ----------

    public Color GetBodyColor(Color fallback) => SavedColor("_BodyColor", fallback);
    public Color GetWindowColor(Color fallback) => SavedColor("_WindowColor", fallback);
    public Color GetDecalColor(Color fallback) => SavedColor("_DecalColor", fallback);

    Color SavedColor(string what, Color fallback)
    {
        string key = Key(what);
        if (!Prefs.HasKey(key)) return fallback;
        int index = Prefs.GetInt(key);
        var db = Db;
        return index == -1 || db == null ? fallback : db.ColorAt(index)?.color ?? fallback;
    }

    public ObjectTemplate? GetWheels()
    {
        var db = Db;
        return db == null ? null : WheelTemplate(db, GetWheelIndex());
    }

    static ObjectTemplate? WheelTemplate(CarCustomization db, int index) =>
        db.wheels.Length == 0 ? null : Resources.LoadTemplate(db.WheelAt(index)!.prefab);

    public int GetBodyColorIndex() => Prefs.GetInt(Key("_BodyColor"));
    public int GetWindowColorIndex() => Prefs.GetInt(Key("_WindowColor"));
    public int GetDecalColorIndex() => Prefs.GetInt(Key("_DecalColor"));
    public int GetDecalIndex() => Prefs.GetInt(Key("_Decal"));
    public int GetWheelIndex() => Prefs.GetInt(Key("_Wheels"));

    public Color GetSkidColor() => Db is { } db ? db.colors[0].color : Color.Black;

    // ---------- upgrades ----------

    public int GetCurrentUpgradeLevel() => Prefs.GetInt(Key("_UpgradeLevel"));

    /// <summary>Stores the fitted level, sets nitro from the run flag and fits the level's chassis; no physics change.</summary>
    public void SetCurrentUpgradeLevel(int level)
    {
        Prefs.SetInt(Key("_UpgradeLevel"), level);
        if (cc != null) cc.useNOS = NitroUnlocked();
        ReplaceChassis(ChassisFor(level));
    }

    /// <summary>
    /// The level's physics multipliers on the controller's current values, nitro and chassis. The
    /// multipliers compound, so a car instance is upgraded once, right after it is spawned.
    /// </summary>
    public void ApplyUpgrade(int level)
    {
        var db = Db;
        if (db == null || db.upgrades.Length == 0) return;
        var u = db.UpgradeAt(level)!;
        if (cc != null)
        {
            cc.maxspeed *= u.topSpeedMultiplier;
            if (cc.rigid != null) cc.rigid.Mass *= u.wheightMultiplier;
            cc.engineTorque *= u.accelerationMultiplier;
            cc.tractionHelperStrength *= u.tractionMultiplier;
            cc.steerHelperAngularVelStrength *= u.steerHelperMultiplier;
            cc.useNOS = true;
        }
        ReplaceChassis(ChassisFor(level));
    }

    ObjectTemplate? ChassisFor(int level)
    {
        if (!defaultEngineUpgrade)
            return (uint)level < (uint)engineUpgrades.Length ? engineUpgrades[level] : null;
        var db = Db;
        if (db == null || db.upgrades.Length == 0) return null;
        var path = db.UpgradeAt(level)!.chassis;
        return string.IsNullOrEmpty(path) ? null : Resources.LoadTemplate(path);
    }

    public bool IsUpgradeLevelLocked(int level) => level != 0 && !Serialization.IsFlagSet(Key("_UpgradeLevel") + level);

    public void UpgradeLevelUnlock(int level) => Prefs.SetInt(Key("_UpgradeLevel") + level, 1);

    /// <summary>Nitro bought for this run (the shell's run flag; false without a shell).</summary>
    public bool NitroUnlocked() => World.FindObjectOfType<Utility>(includeInactive: true)?.isBuyNitro ?? false;

    public void NitroUnlock() => Prefs.SetInt("Car_Nitro" + saveID, 1);

    // ---------- models ----------

    /// <summary>Fits a new chassis model in the old one's place (scale 1) and removes the old one.</summary>
    public void ReplaceChassis(ObjectTemplate? template)
    {
        if (!switchChassisModel || template == null) return;
        var fitted = template.Instantiate(World);
        if (chassis != null)
        {
            var old = chassis.Transform;
            fitted.Transform.SetParent(old.Parent, false);
            fitted.Transform.SetLocalPositionAndRotation(old.LocalPosition, old.LocalRotation);
            Destroy(chassis);
        }
        else fitted.Transform.SetParent(Transform, false);
        fitted.Transform.LocalScale = Vector3.One;
        fitted.SetLayerRecursively(Owner.Layer);
        chassis = fitted;
    }

    /// <summary>Puts the new model in the old one's place at a uniform scale and removes the old one at once.</summary>
    public SceneObject ReplaceWheel(SceneObject old, SceneObject model, float scale)
    {
        var t = old.Transform;
        model.Transform.SetParent(t.Parent, false);
        model.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        model.Transform.LocalScale = new Vector3(scale);
        model.SetLayerRecursively(old.Layer);
        Destroy(old);
        return model;
    }

    public static (int d1, int d2, int d3) GetCarDigits() => RaceNumber.GetCarDigits();

    public static void SetCarDigits(string digits) => RaceNumber.SetCarDigits(digits);
}
