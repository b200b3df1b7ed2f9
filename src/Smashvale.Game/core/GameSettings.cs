using System.Numerics;
using System.Text.Json.Serialization;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Storage;

namespace Smashvale.Game.Core;

/// <summary>Catalogue group of a car.</summary>
public enum CarType { Class0, Class1, Class2, Class3, Class4, Class5, Special }

/// <summary>Kinds of player-rank reward.</summary>
public enum Reward { Cash, Token, Car, Course, Color }

/// <summary>One row of the difficulty table: how many opponents, and the coins for 1st, 2nd and 3rd place.</summary>
public sealed class DifficultySetting
{
    public int opponents;
    public Vector3 rewards;
}

/// <summary>A group of car ids from which opponents are drawn.</summary>
public sealed class RaceGroup
{
    public int[] cars = [];
}

public sealed class RankUpReward
{
    public int rank;
    public Reward reward;
}

/// <summary>How a wheel behaves on one physics material: grip, slip, damping, dust, sounds and skid marks.</summary>
public struct GroundType
{
    /// <summary>The ground's physics material (name, friction, bounce); ground colliders use these instances.</summary>
    public PhysicsMaterial? physicsMaterial;
    public float forwardStiffness;
    public float sidewaysStiffness;
    public float slip;
    public float damp;
    public int skidParticlesIndex;
    public string? wheelSound;
    public string? skidSound;
    public string? collisionPrefab;
    public bool skidmarks;
    public Vector2[] uvCoordinates;
}

/// <summary>
/// The read-only settings of matches, races, car layers, ground behaviour and the opponents' skill,
/// loaded from the data asset "GameSettings" when the shell starts.
/// </summary>
public sealed class GameSettings : IDataAsset
{
    public const float DEFORMATIONSTRENGTH = 0.00001f;
    public const float DEFORMATIONMAX = 0.025f;

    public static readonly int vehicleLayer = PhysicsLayers.Vehicle;
    public static readonly Vector2 sensAcc = new(0.55f, 1f);
    public static readonly Vector2 sensBrake = new(0.55f, 1f);
    public static readonly Vector2 sensSteer = new(0.001f, 0.03f);
    public static readonly Vector2 sensAvoid = new(0.05f, 0.15f);
    public static readonly Vector2 accWander = new(0.75f, 0f);
    public static readonly Vector2 distWander = new(10f, 0.5f);
    public static readonly Vector2 rateWander = new(0.8f, 0.1f);
    public static readonly Vector2 cautionSpeed = new(0.3f, 0.95f);
    public static readonly Vector2 cautionAngle = new(25f, 50f);
    public static readonly Vector2 boostCooldown = new(15f, 10f);
    public static readonly Vector2 boostTime = new(1f, 3f);

    public List<RankUpReward> rankRewards = [];
    /// <summary>Layer masks (bit n = layer n); the data file lists them by layer name.</summary>
    [JsonConverter(typeof(LayerMaskConverter))] public int avoidanceLayers;
    [JsonConverter(typeof(LayerMaskConverter))] public int groundLayers;
    /// <summary>Rubber band: the opponent's position relative to the player (0..1) to a skill offset.</summary>
    public AnimationCurve rbCurve = new();
    public List<RaceGroup> racingCarGroups = [];
    public List<DifficultySetting> difficulties = [];
    public int lapsMin = 1;
    public int lapsMax = 10;
    public int layerDestroyed = 17;
    public int layerNoDamage = 18;
    /// <summary>The material given to a destroyed car's colliders.</summary>
    public PhysicsMaterial? materialDestroyed;
    public int skidParticlesIndexDefault;
    public string? collisionPrefabDefault;
    public List<GroundType> groundTypes = [];
    public GroundType defaultType;
    [JsonConverter(typeof(LayerMaskConverter))] public int shadowIgnoreLayers;

    Dictionary<string, GroundType>? groundProperties;

    static readonly DataAssetSlot<GameSettings> slot = new(nameof(GameSettings));

    /// <summary>The cached asset, else the first loaded one; null when none is loaded.</summary>
    public static GameSettings? I => slot.CachedOrFirstLoaded();

    public static void InitializeFromDefault() => slot.InitializeFromDefault();

    public static void OnQuit() => slot.Unload();

    /// <summary>Uses an asset built in code instead of the data file.</summary>
    public static void Use(GameSettings? settings) => slot.Set(settings);

    void IDataAsset.OnLoaded()
    {
        if (difficulties.Count == 0) Log.Error("[GameSettings] The difficulty table is empty.");
        groundProperties = null;
    }

    /// <summary>Index of the first car group that holds the car; -1 when none does.</summary>
    public int GetCarGroup(int carId)
    {
        for (int i = 0; i < racingCarGroups.Count; i++)
            if (Array.IndexOf(racingCarGroups[i].cars, carId) >= 0) return i;
        return -1;
    }

    /// <summary>The car group of the chosen demolition difficulty: 0, 1 and 2 give themselves, 3 gives 5, anything else 0.</summary>
    public static int GetDemolitionCarGroup() => UtilityData.difficultyDemo switch
    {
        0 => 0,
        1 => 1,
        2 => 2,
        3 => 5,
        _ => 0,
    };

    /// <summary>The wheel behaviour on a physics material; <see cref="defaultType"/> for none or an unlisted one.</summary>
    public GroundType GetGroundType(PhysicsMaterial? physicsMaterial) => GetGroundType(physicsMaterial?.Name);

    /// <summary>The wheel behaviour on the material of that name (materials are known by name, so a copy finds its ground too).</summary>
    public GroundType GetGroundType(string? materialName)
    {
        if (groundProperties == null || groundProperties.Count == 0) SetupGroundProperties();
        if (materialName == null) return defaultType;
        return groundProperties!.TryGetValue(materialName, out var g) ? g : defaultType;
    }

    /// <summary>The physics material of the ground of that name, for the colliders of arenas, tracks and maps; null when none is listed.</summary>
    public PhysicsMaterial? GroundMaterial(string name)
    {
        foreach (var g in groundTypes) if (g.physicsMaterial?.Name == name) return g.physicsMaterial;
        return null;
    }

    public void SetupGroundProperties()
    {
        groundProperties = new Dictionary<string, GroundType>(StringComparer.Ordinal);
        foreach (var g in groundTypes)
        {
            if (g.physicsMaterial == null) { Log.Warning("[GameSettings] A ground type has no physics material; skipped."); continue; }
            if (!groundProperties.TryAdd(g.physicsMaterial.Name, g))
                Log.Warning($"[GameSettings] Physics material '{g.physicsMaterial.Name}' is listed twice; the first entry counts.");
        }
    }

    /// <summary>Coins for finishing a race: the place's base reward plus a fifth of it per lap beyond the first, truncated.</summary>
    public int GetRacingReward(int rank, int laps)
    {
        var d = DifficultyAt(UtilityData.difficultyRace);
        if (d == null) return 0;
        float reward = rank switch { 1 => d.rewards.X, 2 => d.rewards.Y, 3 => d.rewards.Z, _ => 0f };
        return (int)(reward + ((laps - 1) / 5f) * reward);
    }

    /// <summary>The difficulty row; an index beyond the table gives row 0, logged.</summary>
    public DifficultySetting? DifficultyAt(int index)
    {
        if (difficulties.Count == 0) return null;
        if ((uint)index < (uint)difficulties.Count) return difficulties[index];
        LogOnce.Warning($"[GameSettings] Difficulty {index} is not in the table of {difficulties.Count}; using difficulty 0.");
        return difficulties[0];
    }

    public float GetPlayerRank() => Prefs.GetFloat("PlayerRank");
    public float ScaleRankProgress(float progress) => progress;
    public void IncreasePlayerRank(float amount) { }
    public void HandleRankUp(int rank) { }

    [JsonIgnore] public IReadOnlyDictionary<string, GroundType>? GroundProperties => groundProperties;
}
